using Engine;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class RepeaterBase
{
    // The missing counting tool is reported once, not on every pass, until it is there again.
    private bool m_missingToolLogged;

    /// <summary>
    /// The one-row generation: nodes 0..n (n − 1 when the last is left out), cells and span U
    /// pieces 0..n − 1, n the counting tool's cells clamped to 1..150, centred by shiftU.
    /// Without any tool the previous output stays; without the counting tool the output is
    /// emptied and that is logged once.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || (repeaterToolU == null && repeaterToolV == null)) return null;
        preGenerate();
        var spacing = RepeaterSpacing.Of(zAxis ? repeaterToolV : repeaterToolU);
        if (spacing is not { } s)
        {
            ReportMissingTool(po, zAxis ? "RepeaterV" : "RepeaterU");
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }
        m_missingToolLogged = false;

        if (nodeSrc_po == null && cellSrc_po == null && spanUSrc_po == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        var cell = pass.Source(cellSrc_p);
        var span = pass.Source(spanUSrc_p);
        pass.MakeContainer();

        int n = s.Cells;
        shiftU = s.Shift;
        var spanList = span?.Meshes ?? new List<PFMesh>();
        var placer = pass.placer;
        for (int i = 0; i <= n; i++)
        {
            if (node?.Meshes != null && (i < n || shouldDoLastItem(RepeaterItem.Node)))
                placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), localMatrixFromAddress(RepeaterItem.Node, i, 0, 0), node);
            if (cell?.Meshes != null && i < n)
                placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, i), localMatrixFromAddress(RepeaterItem.Cell, i, 0, 0), cell);
            if (span?.Meshes != null && i < n)
                placer.Place(RepeaterAddress.Of(RepeaterItem.SpanU, i), localMatrixFromAddress(RepeaterItem.SpanU, i, 0, 0), span, spanList);
        }
        return pass.Finish(po.localMatrix);
    }

    private void ReportMissingTool(PFParametricObject po, string input)
    {
        if (m_missingToolLogged) return;
        m_missingToolLogged = true;
        Log.Warning($"{po.Name}: no spacing tool on \"{input}\"; nothing placed");
    }
}
