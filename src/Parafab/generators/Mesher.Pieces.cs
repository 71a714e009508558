using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class Mesher
{
    /// <summary>The two ends of a section: the upper one by height (the first when level), and the lower.</summary>
    public readonly record struct SectionEnds(float topX, float topY, float botX, float botY)
    {
        public static readonly SectionEnds None = new(0f, 0f, 0f, 0f);

        public static SectionEnds Of(Spline sec)
        {
            var cv = sec.controlVertices;
            if (cv.Count == 0) return None;
            var first = cv[0];
            var last = cv[^1];
            var (up, low) = last.y > first.y ? (last, first) : (first, last);
            return new SectionEnds(up.x, up.y, low.x, low.y);
        }
    }

    // Stand-up frame of the end caps: the section's plane turned upright.
    protected static readonly Matrix4x4 StandUp = Matrix4x4.Rotate(Quaternion.Euler(90f, 0f, 0f));

    /// <summary>A spline of a copy of the path: splines drop a repeated closing point from what they are given.</summary>
    protected static Spline splineOf(List<IntPoint> path, bool closed, float breakGeom, float breakNorm, bool autoBevel) =>
        new(new List<IntPoint>(path), closed, breakGeom, breakNorm, true, autoBevel);

    /// <summary>The section spline with its vertices in reverse order, built anew so the drawn one stays as it is.</summary>
    protected static Spline reversedSplineOf(List<IntPoint> path, bool closed, float breakGeom, float breakNorm)
    {
        var copy = new List<IntPoint>(path);
        copy.Reverse();
        return new Spline(copy, closed, breakGeom, breakNorm, true, true);
    }

    /// <summary>Sweeps one pair into a new mesh; an oversized sweep is logged and the mesh kept as it stands.</summary>
    protected Mesh sweep(PlanSweeper sweeper, Spline plan, Spline section, PFTexCoords tex, string failureMessage)
    {
        var mesh = new Mesh();
        try
        {
            sweeper.generate(mesh, plan, section, tex);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"{failureMessage} ({objectName}: {e.Message})");
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The texture settings for swept sides: a copy of the object's, its v locked to the Y translation.</summary>
    protected PFTexCoords sweepTexCoords()
    {
        var tex = new PFTexCoords(po_pfTex ?? texCoordsOf(parametricObject));
        if (texLockToTransY && tex.scale.y != 0f)
        {
            tex.shift = new Vector2(tex.shift.x, tex.shift.y + transY / tex.scale.y);
        }
        return tex;
    }

    /// <summary>The plan outline grown by x world units, as a new tree (miter joins, closed polygons).</summary>
    protected static PolyTree offsetOutline(List<List<IntPoint>> paths, float x)
    {
        var co = ClipperOffset.Standard();
        co.AddPaths(paths, JoinType.jtMiter, EndType.etClosedPolygon);
        var tree = new PolyTree();
        co.Execute(tree, x * Utilities.IntPointPrecision);
        return tree;
    }

    /// <summary>The integer segment length from the subdivision settings, or the given "unsegmented" value.</summary>
    protected long segmentLength(PFParameter? plan_p, List<List<IntPoint>> planPaths, long unsegmented)
    {
        if (subdivisions > 1) return Pather.getSegLenBasedOnSubdivision(planPaths, subdivisions);
        if (plan_p != null && plan_p.subdivision > 0f) return Pather.getSegLenBasedOnSubdivision(planPaths, (int)plan_p.subdivision);
        return unsegmented;
    }

    /// <summary>The end cap mesh: the section's tree or its paths triangulated in the section's plane.</summary>
    protected Mesh? endCapMeshOf(PFParameter? sec_p)
    {
        if (sec_p == null || !(capA || capB)) return null;
        var poly = new PFPolygon();
        var tex = endCapTex ?? texCoordsOf(parametricObject);
        if (sec_p.hasPolytreeItems) return nonEmpty(poly.triangulate(sec_p.polyTree, tex, NoSegmenting, false, NoSegmenting));
        var paths = sec_p.getClonePaths();
        return paths != null ? nonEmpty(poly.triangulate(paths, tex)) : null;
    }

    protected static Mesh? nonEmpty(Mesh? m) => m != null && m.vertexCount > 0 ? m : null;

    protected static void reverseTriangles(Mesh m)
    {
        var t = m.triangles;
        Array.Reverse(t);
        m.triangles = t;
    }

    protected static void raise(Mesh m, float y)
    {
        if (y == 0f) return;
        var src = m.VerticesView;
        var v = new Vector3[src.Length];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(src[i].x, src[i].y + y, src[i].z);
        m.vertices = v;
        m.RecalculateBounds();
    }

    /// <summary>A record of the object's own geometry.</summary>
    protected PFMesh record(Mesh mesh, Matrix4x4 m, Material? mat, string suffix, bool? collider = null)
    {
        var r = new PFMesh(mesh, m, mat) { name = objectName + suffix, makerPO = parametricObject };
        if (collider.HasValue) r.getsCollider = collider.Value;
        return r;
    }

    /// <summary>
    /// Wraps the one mesh in the object's record, hands it to the output and sets the bounds; the
    /// scene objects when asked for.
    /// </summary>
    protected GameObject? outputMesh(Mesh mesh, bool makeGameObjects, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        pf_meshes = new List<PFMesh> { record(mesh, Matrix4x4.identity, null, "") };
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        // A mesh of points alone has nothing to collide with: it is shown without a collider.
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(pf_meshes, false, mesh.triangleIndexCount > 0) : null;
    }

    /// <summary>Caps and end caps of a rigid body's object carry no collider wish.</summary>
    protected bool capCollider => !(parametricObject?.isRigidbody ?? false);

    /// <summary>The mesh records of the "End Cap Mesh" source, when there are any to copy.</summary>
    protected List<PFMesh> endCapSourceRecords()
    {
        var list = new List<PFMesh>();
        if (!hasEndCapSourceMeshes) return list;
        var meshes = P_EndCapMesh?.dependsOn?.meshes;
        if (meshes != null)
            foreach (var r in meshes)
                if (r != null) list.Add(r);
        return list;
    }

    /// <summary>A copy of the source record with its mesh baked through the frame (its own matrix kept).</summary>
    protected static PFMesh frozenCopy(PFMesh src, Matrix4x4 frame)
    {
        var c = src.Clone();
        c.mesh = PFMesh.freezeWithMatrix(src.mesh, src.transMatrix.inverse * frame * src.transMatrix);
        return c;
    }

    /// <summary>The scene object placed by the local frame and the object's scale.</summary>
    protected void place(GameObject go, Matrix4x4 M)
    {
        var po = parametricObject!;
        go.transform.localRotation = PFUtilities.QuaternionFromMatrix(M);
        go.transform.localPosition = PFUtilities.GetPosition(M);
        go.transform.localScale = po.getLocalScale();
    }

    /// <summary>The plan's outlines: the tree flattened when it has outlines, else its path list (copies).</summary>
    protected static List<List<IntPoint>> planPathsOf(PFParameter plan_p)
    {
        var src = plan_p.hasPolytreeItems ? Clipper.PolyTreeToPaths(plan_p.polyTree) : plan_p.paths;
        var list = new List<List<IntPoint>>();
        if (src != null)
            foreach (var p in src)
                if (p != null) list.Add(new List<IntPoint>(p));
        return list;
    }

    protected static List<List<IntPoint>> sectionPathsOf(PFParameter? sec_p)
    {
        var list = new List<List<IntPoint>>();
        var paths = sec_p?.getPaths();
        if (paths != null)
            foreach (var p in paths)
                if (p != null) list.Add(new List<IntPoint>(p));
        return list;
    }

    protected static bool isClosedShape(PFParameter p) => p.hasThickness || p.shapeState == ShapeState.Closed;
}
