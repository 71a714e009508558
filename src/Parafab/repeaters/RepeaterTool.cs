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
        string s = sizeName!, b = bayName!, c = cellCountName!, a = actualBayName!;

        var size = po.addParameter(DataType.Float, s, 9f);
        size.expressions = new List<string> { c + "=" + s + "/" + b, a + "=" + s + "/" + c };
        var bay = po.addParameter(DataType.Float, b, 3f, 0.1f, 1000f);
        bay.expressions = new List<string> { s + "=" + b + "*" + c };
        var cells = po.addParameter(DataType.Int, c, 3, 1, 100);
        cells.expressions = new List<string> { a + "=" + s + "/" + c, b + "=" + a };
        var actual = po.addParameter(DataType.Float, a, 3f, 0.1f, 1000f);
        actual.expressions = new List<string> { s + "=" + a + "*" + c };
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
        if (P_Size != null)
        {
            if (!(P_Size.val >= 0.1f)) P_Size.val = 0.1f;
            size = P_Size.val;
        }
        if (P_Bay != null) bay = P_Bay.val;
        if (P_Cells != null)
        {
            if (P_Cells.intval < 1) P_Cells.intval = 1;
            cells = P_Cells.intval;
        }
        if (P_ActualBay != null) actualBay = P_ActualBay.val;
        if (P_EdgeCount != null) edgeCount = P_EdgeCount.intval - 1;
        if (parametricObject != null) parametricObject.bounds = new Bounds(Vector3.zero, new Vector3(size, 0.1f, 0.1f));
    }
}
