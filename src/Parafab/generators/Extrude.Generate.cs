using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

public partial class Extrude
{
    /// <summary>
    /// Fills the plan from its upstream shape, builds the side profile, sweeps it with the
    /// mesher's pass and hands the records to the object's output. The upstream shape is only
    /// read: the plan is rebuilt from it on every pass where it or the plan's settings changed, so
    /// repeated passes give the same mesh.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        pf_meshes = new List<PFMesh>();
        preGenerate();

        var plan = P_Plan;
        if (plan == null || planSrc_p == null || planSrc_po == null || !planSrc_po.isActive) return null;

        // With the bevels kept inside, the plan shrinks so that they end on the drawn outline.
        float offset = plan.offset;
        if (!bevelOut) offset -= Math.Max(bevelTop, bevelBottom);
        fillPlanUnlessAsLeft(plan, planSrc_p, offset, po.splitConcaveShapes);

        var profile = buildProfile();

        var section = new PFParameter(DataType.Shape, "Section")
        {
            parent = po,
            shapeState = ShapeState.Open,
            paths = new List<List<IntPoint>> { profile },
        };
        if (P_BevelHardEdge?.boolval == true)
        {
            section.breakGeom = 0f;
            section.breakNorm = 0f;
        }

        var go = generateFirstPass(initiator_po, makeGameObjects, plan, section, Matrix4x4.identity, renderToOutputParameter, true);
        po.finishMultiPFMeshAndOutput(pf_meshes, true);
        setBoundaryFromPFMeshes(pf_meshes);
        return go;
    }

    // What the plan was last filled from, and what the fill left in it.
    private long[]? m_planFrom;
    private (List<List<IntPoint>>? srcPaths, PolyTree? srcTree, List<List<IntPoint>>? paths, PolyTree? tree) m_planRefs;

    public override void clearReusedResults()
    {
        base.clearReusedResults();
        m_planFrom = null;
    }

    /// <summary>
    /// Fills the plan unless it still holds the fill of the very same source paths with the same
    /// settings (a drag of the height leaves the plan's source as it was). A mirrored plan is
    /// always filled: the fill mirrors the plan's control paths too.
    /// </summary>
    private void fillPlanUnlessAsLeft(PFParameter plan, PFParameter src, float offset, bool splitConcave)
    {
        var from = plan.flipX ? null : new MemoKey().Add(offset).Add(splitConcave).Add((long)Utilities.IntPointPrecision)
            .Add(parametricObject?.model?.segmentReductionFactor ?? 1f)
            .Add(plan.thickness).Add(plan.roundness).Add(plan.symmetry).Add(plan.symSeperation).Add((long)plan.shapeState)
            .Add((long)plan.endType).Add((long)plan.joinType).Add(plan.arcTolerance).Add(plan.reverse)
            .Add(src.parent != null || src.parametricObject != null).Add(src.paths).Add(src.polyTree);
        if (from != null && from.SameAs(m_planFrom)
            && ReferenceEquals(src.paths, m_planRefs.srcPaths) && ReferenceEquals(src.polyTree, m_planRefs.srcTree)
            && ReferenceEquals(plan.paths, m_planRefs.paths) && ReferenceEquals(plan.polyTree, m_planRefs.tree))
            return;
        fillPlan(plan, src, offset, splitConcave);
        m_planFrom = from?.ToArray();
        m_planRefs = (src.paths, src.polyTree, plan.paths, plan.polyTree);
    }

    /// <summary>The side profile from the polled values; the bevel segments are already thinned for the detail level.</summary>
    public List<IntPoint> buildProfile() =>
        PFTurtle.BiChamferSide(extrude, bevelTop, bevelBottom, Math.Max(1, bevelSegs), true, taper,
            lipTop, lipBottom, lipEdge, lipEdgeBottom, segs);

    /// <summary>
    /// Rebuilds the plan from the upstream source with the given offset: convex pieces when
    /// concave shapes are split, else the shared offset-and-thicken step. The plan's own offset is
    /// lowered only for the step and restored after.
    /// </summary>
    private static void fillPlan(PFParameter plan, PFParameter src, float offset, bool splitConcave)
    {
        var srcPaths = copyOf(src.hasPolytreeItems ? Clipper.PolyTreeToPaths(src.polyTree) : src.paths);
        plan.polyTree = null;
        if (splitConcave && srcPaths.Count > 0)
        {
            var pieces = new List<List<IntPoint>>();
            foreach (var p in srcPaths)
                foreach (var convex in Pather.splitIntoConvexPaths(p))
                    pieces.AddRange(Pather.offset(new List<List<IntPoint>> { convex }, offset, JoinType.jtSquare));
            plan.paths = pieces;
            return;
        }
        float own = plan.offset;
        plan.offset = offset;
        try
        {
            PFShape.thickenAndOffset(plan, src);
        }
        finally
        {
            plan.offset = own;
        }
    }

    private static List<List<IntPoint>> copyOf(List<List<IntPoint>>? set)
    {
        var r = new List<List<IntPoint>>();
        if (set != null)
            foreach (var p in set)
                if (p != null) r.Add(new List<IntPoint>(p));
        return r;
    }
}
