using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

public partial class Lathe
{
    /// <summary>
    /// Builds the turn's plan, fills the section from its source shifted for the facets, sweeps it
    /// with the mesher's pass and hands the records to the output. The source is only read: the
    /// section is refilled on every pass, and a tree it shares with the source is copied before
    /// it is shifted.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        pf_meshes = new List<PFMesh>();
        preGenerate();

        float r = radius + MIN_RAD;
        var plan = buildPlan(r, out int planSegs);

        // The flats of the plan's facets lie at r·c from the axis: shift the section so that its x
        // measures from there, less the circle's minimum radius.
        float c = MathF.Cos(snappedSweepAngle / planSegs * Mathf.Deg2Rad * 0.5f);
        shiftRad = Matrix4x4.Translate(new Vector3(r * (1f - c) - MIN_RAD, 0f, 0f));

        var section = P_Section;
        if (section == null || sectionSrc_p == null || sectionSrc_po == null || !sectionSrc_po.isActive) return null;

        section.polyTree = null;
        section.thickness = 0f;
        section.offset = 0f;
        PFShape.thickenAndOffset(section, sectionSrc_p);
        // The unshifted tree is put back after the sweep: shifting back in integers would be off by
        // a unit, and a tree shared with the source must not be moved at all.
        PolyTree? unshifted = section.polyTree;
        if (section.polyTree != null)
        {
            section.polyTree = PFShape.CloneTree(section.polyTree);
            Generator2D.transformPolyTree(section.polyTree, shiftRad);
        }
        else section.paths = Generator2D.transformPaths(section.paths, shiftRad);

        if (!section.hasPaths && !section.hasPolytreeItems) return null;

        GameObject? result;
        if (makeGameObjects && !section.hasPolytreeItems && section.paths!.Count > 1)
        {
            result = ParafabUtils.createPFGameObject(po.Name, po, "");
            // Each path is swept into a list of its own, so that its scene object holds only its pieces.
            var all = new List<PFMesh>();
            foreach (var path in section.paths)
            {
                var one = new PFParameter(DataType.Shape, "Section")
                {
                    parent = po,
                    shapeState = ShapeState.Open,
                    breakGeom = section.breakGeom,
                    breakNorm = section.breakNorm,
                    paths = new List<List<IntPoint>> { new(path) },
                };
                pf_meshes = new List<PFMesh>();
                var go = generateFirstPass(initiator_po, true, plan, one, shiftRad, renderToOutputParameter, true);
                all.AddRange(pf_meshes);
                go?.transform.SetParent(result.transform, false);
            }
            pf_meshes = all;
        }
        else result = generateFirstPass(initiator_po, makeGameObjects, plan, section, shiftRad, renderToOutputParameter, true);

        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        if (unshifted != null) section.polyTree = unshifted;
        return result;
    }

    /// <summary>
    /// The plan: a closed circle of radius r for a full turn, else an open arc over the snapped
    /// sweep, with segments thinned for the detail level. planSegs is the count of its segments.
    /// </summary>
    public PFParameter buildPlan(float r, out int planSegs)
    {
        int n = Math.Max(1, (int)MathF.Floor(detailLevel * segs));
        bool full = snappedSweepAngle == 360f;
        List<IntPoint> path;
        if (full)
        {
            path = PFTurtle.Circle(r, n, false);
            planSegs = path.Count;
        }
        else
        {
            path = PFTurtle.Arc(r, 0f, snappedSweepAngle, n);
            planSegs = n;
        }
        return new PFParameter(DataType.Shape, "Plan")
        {
            parent = parametricObject,
            shapeState = full ? ShapeState.Closed : ShapeState.Open,
            paths = new List<List<IntPoint>> { path },
            breakNorm = faceted ? 10f : 135f,
            breakGeom = continuousU ? 100f : 10f,
        };
    }
}
