using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// One row of nodes, cells and spans counted by a single spacing tool, with switches to leave
/// out the first and the last node and to run the row along Z. Spans stand at their cell's
/// position.
/// </summary>
public class LinearRepeater : Repeater
{
    /// <summary>Row tools count up to 100 cells; an edge count of 99 keeps the consumer matrix from folding any index.</summary>
    public const int RowEdgeCount = 100;

    public RepeaterTool? repeaterTool;
    public PFParameter? P_DoFirstNode;
    public PFParameter? P_DoLastNode;
    public bool doFirstNode = true;
    public bool doLastNode = true;

    public override string GeneratorHandlerTypeName => "LinearRepeaterHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(DataType.Bool, "Do First Node", true);
        po.addParameter(DataType.Bool, "Do Last Node", true);
    }

    public override void initSpanParameters()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Bay SpanU"));
    }

    public override void initRepeaterTools()
    {
        var po = parametricObject;
        if (po == null) return;
        P_RepeaterU = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, "RepeaterU"));
        if (po.model == null) return;
        var tool = CreateToolNode(po);
        if (tool == null) return;
        tool.intValue("Edge_Count", RowEdgeCount);
        if (tool.getParameter("Output") is { } output) P_RepeaterU.makeDependentOn(output);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_DoFirstNode = po.getParameter("Do First Node");
        P_DoLastNode = po.getParameter("Do Last Node");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        if (zAxis) repeaterToolV = repeaterToolU;
        doFirstNode = P_DoFirstNode?.boolval ?? true;
        doLastNode = P_DoLastNode?.boolval ?? true;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || (repeaterToolU == null && repeaterToolV == null)) return null;
        preGenerate();
        repeaterTool = repeaterToolU;
        // The row is counted by the U tool alone; a V tool by itself counts nothing.
        if (RepeaterSpacing.Of(repeaterTool) is not { } s) return null;

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        var cell = pass.Source(cellSrc_p);
        var span = pass.Source(spanUSrc_p);
        if (node == null && cell == null && span == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }
        pass.MakeContainer();

        // Disposing the pass takes the prototypes and the unfinished container with it.
        if (float.IsNaN(s.ActualBay)) return null;
        int n = s.Cells;
        shiftU = s.Shift;
        var placer = pass.placer;
        for (int i = 0; i <= n; i++)
        {
            bool nodeWanted = (i > 0 && i < n) || (i == 0 && doFirstNode) || (i == n && doLastNode);
            if (node?.Meshes != null && nodeWanted)
            {
                var m = localNodeMatrixFromAddress(i, 0, 0);
                if (!float.IsNaN(m.Matrix.m00)) placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), m, node);
            }
            if (cell?.Meshes != null && i < n)
                placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, i), localCellMatrixFromAddress(i, 0, 0), cell);
            if (span?.Meshes != null && i < n)
                placer.Place(RepeaterAddress.Of(RepeaterItem.SpanU, i), localCellMatrixFromAddress(i, 0, 0), span);
        }
        return pass.Finish(po.localMatrix);
    }
}
