using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// The contour extruder's twin: it records one copy of the plan's ring per profile point, but its
/// faces are not built yet, so its mesh holds only the base ring's vertices.
/// </summary>
public class BuildingExtruder : ContourMesher, ICustomNode
{
    public override string GeneratorHandlerTypeName => "BuildingExtruderHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        base.init_parametricObject();
        po.curve = new List<CurveControlPoint2D>
        {
            new(new Vector2(10f, 0f)), new(new Vector2(20f, 5f)), new(new Vector2(25f, 5f)), new(new Vector2(30f, 0f)),
        };
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var prepared = prepareRings();
        if (prepared == null) return null;
        var (ring0, profile, _) = prepared.Value;

        var ring = ring0;
        for (int i = 1; i < profile.Count; i++)
        {
            var next = Pather.clone(ring, Vector2.zero) ?? new List<List<IntPoint>>();
            if (next.Count == 0 || next[0].Count == 0) break;
            contourPaths.AddRange(next);
            ring = next;
        }

        var verts = MakeVertsAtElevY(ring0, 0f).ToArray();
        var mesh = new Mesh { vertices = verts, uv = planarUVs(verts) };
        mesh.RecalculateBounds();
        return outputMesh(mesh, makeGameObjects, renderToOutputParameter);
    }
}
