using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class PlanRepeater
{
    /// <summary>
    /// Per plan path: the section swept along the plan cut back at the corners, then node copies
    /// at the stations of every span, cell copies between them and corner copies at the corners.
    /// Scene-object copies go into one container per plan path under the main container; with
    /// meshes combined the result is one merged scene object instead.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, renderToOutputParameter);
        // One list: the sweep pass appends to it, the placer puts the copies after the sweep's pieces.
        pf_meshes = pass.placer.meshes;
        paths_SubsplineIndices = new List<SubsplineIndices[]>();
        preGenerate();

        var plan = P_Plan;
        if (plan == null) return null;
        planSrc_p = plan.dependsOn;
        planSrc_po = planSrc_p?.parent;
        var walk = PlanWalk.Fill(plan, planSrc_p);
        if (walk == null) return null;
        planWalk = walk;

        var corner = pass.Source(cornerSrc_p);
        if (corner != null) cornerSrc_po = corner.Object;
        var node = pass.Source(nodeSrc_p);
        if (node != null) nodeSrc_po = node.Object;
        var cell = pass.Source(cellSrc_p);
        if (cell != null) cellSrc_po = cell.Object;

        var section = P_Section;
        sectionSrc_p = section?.dependsOn;
        sectionSrc_po = sectionSrc_p?.parent;
        if (section != null && sectionSrc_po != null)
        {
            section.polyTree = null;
            PFShape.thickenAndOffset(section, sectionSrc_p);
            if (section.reverse) section.doReverse();
        }

        var margin = marginExtrusion(po);
        pass.MakeContainer();
        var main = pass.placer.container;
        var sweeps = new List<GameObject>();

        for (int c = 0; c < walk.splines.Length; c++)
        {
            GameObject? pathContainer = main != null ? ParafabUtils.createPFGameObject(objectName + "_" + c, po, "") : null;
            pass.placer.container = pathContainer;
            try
            {
                float pathInset = walk.Analyse(c, cornerBreakAngle, maxSegmentLength, inset);
                var spline = walk.splines[c];
                var swept = sweepSection(initiator_po, makeGameObjects, renderToOutputParameter, spline, pathInset);
                if (swept != null)
                {
                    sweeps.Add(swept);
                    if (main != null) swept.transform.SetParent(main.transform, false);
                }
                walk.PlaceStations(c, pathInset, bay);
                placeCopies(pass.placer, walk, c, pathInset, node, cell, corner);
                if (margin is { } m && spline.isClosed) appendMargin(m, po);
            }
            finally
            {
                if (pathContainer != null) pathContainer.transform.SetParent(main!.transform, false);
                pass.placer.container = main;
            }
        }

        // With meshes combined the merged object carries the swept pieces; their own objects go.
        if (makeGameObjects && po.combineMeshes)
            foreach (var go in sweeps) Engine.Object.DestroyImmediate(go);

        var result = pass.Finish(po.localMatrix);
        // The inputs go back to the orientation the offset step gave them.
        if (plan.reverse) plan.doReverse();
        if (section != null && sectionSrc_po != null && section.reverse) section.doReverse();
        return result;
    }

    /// <summary>
    /// The section swept along the corner pieces of one plan path (the plan cut back by the inset
    /// at its corners), without top and bottom caps; none without a section, an inset or pieces.
    /// </summary>
    private GameObject? sweepSection(PFParametricObject? initiator_po, bool makeGameObjects, bool renderToOutputParameter,
        Spline spline, float pathInset)
    {
        var po = parametricObject!;
        var pieces = spline.insetSplines;
        if (sectionSrc_p == null || !(pathInset > 0f) || pieces == null || pieces.Count == 0) return null;
        var piecePlan = new PFParameter(PFParameter.DataType.Shape, "Plan")
        {
            parent = po,
            paths = Utilities.Splines2Paths(pieces),
            shapeState = pieces.Count == 1 ? pieces[0].shapeState : ShapeState.Open,
            breakGeom = 0f,
        };
        topCap = false;
        botCap = false;
        return generateFirstPass(initiator_po, makeGameObjects, piecePlan, P_Section, Matrix4x4.identity, renderToOutputParameter, false);
    }

    /// <summary>Node, cell and corner copies of plan path c.</summary>
    private void placeCopies(RepeaterItemPlacer placer, PlanWalk walk, int c, float pathInset,
        RepeaterSource? node, RepeaterSource? cell, RepeaterSource? corner)
    {
        var spline = walk.splines[c];
        int used = walk.UsedSpans(c);
        if (node?.Meshes != null)
            for (int j = 0; j < used; j++)
            {
                int stations = nodeStations(spline, spline.insetSpanSplines![j], pathInset);
                for (int k = 0; k < stations; k++)
                    placer.Place(PlanAddress.Of(RepeaterItem.Node, c, j, k), localMatrixFromAddress(RepeaterItem.Node, c, j, k), node);
            }
        if (cell?.Meshes != null)
            for (int j = 0; j < used; j++)
            {
                int cells = spline.insetSpanSplines![j].repeaterCellTransforms?.Count ?? 0;
                for (int k = 0; k < cells; k++)
                    placer.Place(PlanAddress.Of(RepeaterItem.Cell, c, j, k), localMatrixFromAddress(RepeaterItem.Cell, c, j, k), cell);
            }
        if (corner?.Meshes != null)
            foreach (int b in spline.breakIndices)
                placer.Place(PlanAddress.Corner(c, b), localMatrixFromAddress(RepeaterItem.Corner, c, b, 0), corner);
    }

    /// <summary>
    /// The stations of a span that carry node copies: all of them when the plan is cut back, the
    /// span is open or the plan is one run; else the last, which the next span's first repeats, is left.
    /// </summary>
    private static int nodeStations(Spline plan, Spline span, float pathInset)
    {
        int n = span.repeaterNodeTransforms?.Count ?? 0;
        bool all = pathInset > 0f || span.shapeState == ShapeState.Open || plan.subsplines.Count == 1;
        return all ? n : Math.Max(0, n - 1);
    }

    private sealed record MarginSetup(PFSplineExtrudeGenerator extruder, PFSpline? section, float uShift);

    /// <summary>The margin extrusion of "margin_U" above 0; none otherwise.</summary>
    private MarginSetup? marginExtrusion(PFParametricObject po)
    {
        if (!(po.floatValue("margin_U") > 0f)) return null;
        var extruder = new PFSplineExtrudeGenerator();
        if (po.pfTex is { } tex)
        {
            extruder.uScale = tex.scale.x;
            extruder.vScale = tex.scale.y;
            extruder.uShift = -tex.shift.x;
            extruder.vShift = tex.shift.y;
        }
        var sec = sectionSrc_p?.spline;
        return new MarginSetup(extruder, sec is { vertCount: > 0 } ? sec : null, po.floatValue("uShift"));
    }

    private void appendMargin(MarginSetup m, PFParametricObject po)
    {
        var line = new PFSpline { isClosed = false };
        for (int q = 0; q < 3; q++) line.Push(Vector2.zero);
        m.extruder.uShift = m.uShift;
        var mesh = m.extruder.generate(line, m.section);
        if (mesh != null) pf_meshes!.Add(new PFMesh(mesh, Matrix4x4.identity, po.pfMat?.mat) { makerPO = po });
    }
}
