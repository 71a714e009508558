using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The spacing of one direction of a repeater: total size, wanted bay, cell count, the bay
/// actually used and the edge count. Expression lines on the parameters keep
/// size = cells × actual bay whichever of them is edited; repeaters read the polled fields.
/// </summary>
public class RepeaterTool : PFTool
{
    public string? sizeName;
    public string? bayName;
    public string? cellCountName;
    public string? actualBayName;
    public string? edgeCountName;

    public PFParameter? P_Size;
    public PFParameter? P_Bay;
    public PFParameter? P_Cells;
    public PFParameter? P_ActualBay;
    public PFParameter? P_EdgeCount;

    public float size;
    public float bay;
    public int cells;
    public float actualBay;
    public int edgeCount;

    public override string GeneratorHandlerTypeName => "RepeaterToolHandler";

    public virtual void initParameterNameStrings()
    {
        sizeName = "Size";
        bayName = "Bay";
        cellCountName = "Cells";
        actualBayName = "Actual_Bay";
        edgeCountName = "Edge_Count";
    }

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        initParameterNameStrings();
        SpacingParameters.Add(po, sizeName!, bayName!, cellCountName!, actualBayName!);
        // The radial tool names no edge count and so has none.
        if (edgeCountName != null) po.addParameter(DataType.Int, edgeCountName, 10);
        po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Output, "Output"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        initParameterNameStrings();
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Size = po.getParameter(sizeName);
        P_Bay = po.getParameter(bayName);
        P_Cells = po.getParameter(cellCountName);
        P_ActualBay = po.getParameter(actualBayName);
        P_EdgeCount = po.getParameter(edgeCountName);
    }

    /// <summary>Reads the spacing once per pass; a size below 0.1 or a cell count below 1 is raised and written back.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        SpacingParameters.Read(P_Size, P_Bay, P_Cells, P_ActualBay, ref size, ref bay, ref cells, ref actualBay);
        if (P_EdgeCount != null) edgeCount = P_EdgeCount.intval - 1;
        if (parametricObject != null) parametricObject.bounds = new Bounds(Vector3.zero, new Vector3(size, 0.1f, 0.1f));
    }
}
