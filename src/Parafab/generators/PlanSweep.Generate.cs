using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class PlanSweep
{
    /// <summary>
    /// Fills plan and section from their sources, adds the lips to a single open section and
    /// sweeps it with the mesher's pass. The sources are only read: the lipped section is a copy.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        var output = getPreferredOutputParameter();
        if (output != null)
        {
            output.meshes = null;
            output.mesh = null;
        }
        pf_meshes = new List<PFMesh>();
        preGenerate();

        var plan = P_Plan;
        if (plan == null || planSrc_p == null || planSrc_po == null || !planSrc_po.isActive) return null;
        plan.polyTree = null;
        PFShape.thickenAndOffset(plan, planSrc_p);

        var section = P_Section;
        sectionSrc_p = getUpstreamSourceParameter(section);
        sectionSrc_po = sectionSrc_p?.parent;
        if (section == null || sectionSrc_p == null || sectionSrc_po == null || !sectionSrc_po.isActive)
        {
            if (sectionSrc_p == null) sectionSrc_po = null;
            if (output != null) output.meshes = null;
            return null;
        }
        if (!sectionSrc_p.hasPaths && !sectionSrc_p.hasPolytreeItems) return null;

        section.polyTree = null;
        if (lipTop > 0f && section.shapeState == ShapeState.Open && sectionSrc_p.paths?.Count == 1 && sectionSrc_p.paths[0].Count > 0)
            section.paths = new List<List<IntPoint>> { lipped(sectionSrc_p.paths[0]) };
        else PFShape.thickenAndOffset(section, sectionSrc_p);

        var go = generateFirstPass(initiator_po, makeGameObjects, plan, section, Matrix4x4.identity, renderToOutputParameter, true);
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        return go;
    }

    /// <summary>A copy of the open section path with the bottom lip and edge before it and the top lip and edge after it.</summary>
    public List<IntPoint> lipped(List<IntPoint> src)
    {
        long L = Utilities.IntPointPrecision;
        var path = new List<IntPoint>(src);
        if (lipBottom > 0f)
        {
            var p0 = path[0];
            path.Insert(0, new IntPoint(p0.X - (long)(lipBottom * L), p0.Y));
            if (lipEdge > 0f)
            {
                var q = path[0];
                path.Insert(0, new IntPoint(q.X, q.Y + (long)(lipEdge * L)));
            }
        }
        var pn = path[^1];
        path.Add(new IntPoint(pn.X - (long)(lipTop * L), pn.Y));
        if (lipEdge > 0f)
        {
            var q = path[^1];
            path.Add(new IntPoint(q.X, q.Y - (long)(lipEdge * L)));
        }
        return path;
    }
}
