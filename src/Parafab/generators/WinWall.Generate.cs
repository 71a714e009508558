using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class WinWall
{
    /// <summary>
    /// Builds the outer face, its window frames and the inner face of every wall segment and hands
    /// them to the object's output. The upstream plan is only read.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        pf_meshes = new List<PFMesh>();
        preGenerate();

        var plan = P_Plan;
        if (plan == null) return null;
        planSrc_p = getUpstreamSourceParameter(plan);
        if (planSrc_p == null)
        {
            planSrc_po = null;
            return null;
        }
        planSrc_po = planSrc_p.parent;
        if (planSrc_po == null || !planSrc_po.isActive) return null;

        // Nothing copies the source's state onto the plan input, whose own state reads Closed by
        // default: the source says whether the line closes, so an open line gets no closing wall.
        planIsClosed = plan.hasThickness || planSrc_p.shapeState == ShapeState.Closed;
        plan.polyTree = null;
        var paths = planSrc_p.getPaths();
        var first = paths?.FirstOrDefault(p => p != null && p.Count > 0);
        if (first == null) return null;

        // The spline drops a repeated closing point from the list it is given: hand it a copy.
        var planSpline = new Spline(new List<IntPoint>(first), planIsClosed, plan.breakGeom, plan.breakNorm, true, true);
        var lines = Pather.wallOffsets(planSpline, HalfThickness, -HalfThickness);
        if (lines == null || lines.Count < 2 || lines[0].Count == 0 || lines[0].Count != lines[1].Count) return null;

        buildSegments(po, planSpline, lines[0], lines[1]);

        po.finishMultiPFMeshAndOutput(pf_meshes, true);
        setBoundaryFromPFMeshes(pf_meshes);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(pf_meshes, false, true) : null;
    }

    /// <summary>The windows of a face of the given length: their count and the distance between their left edges.</summary>
    public static (int count, float pitch) WindowLayout(float length)
    {
        float room = length - WindowMargin;
        int count = float.IsFinite(room) ? Math.Max(0, (int)MathF.Floor(room / WindowSpacing)) : 0;
        return (count, count > 0 ? room / count : 0f);
    }

    private void buildSegments(PFParametricObject po, Spline planSpline, List<IntPoint> outer, List<IntPoint> inner)
    {
        int n = outer.Count;
        int segments = n - 1 + (planIsClosed ? 1 : 0);
        var outerLengths = new Pather(outer).segment_lengths;
        var innerLengths = new Pather(inner).segment_lengths;
        var poly = new PFPolygon();
        Mesh? frame = null;

        for (int b = 0; b < segments; b++)
        {
            int k = b == n - 1 || n == 1 ? 0 : b + 1;
            float lo = Pather.IntPoint2Float(outerLengths[k]);
            float li = Pather.IntPoint2Float(innerLengths[k]);
            float rot = b < planSpline.edgeRotations.Count ? planSpline.edgeRotations[b] : 0f;
            float bevel = b < planSpline.bevelAngles.Count ? planSpline.bevelAngles[b] : 0f;
            var rotation = Quaternion.Euler(-90f, rot, 0f);

            var (count, pitch) = WindowLayout(lo);
            var windows = new List<List<IntPoint>>();
            for (int i = 0; i < count; i++) windows.Add(Square(WindowInset + i * pitch, WindowInset));

            var outerPlace = Matrix4x4.TRS(Ground(outer[b]), rotation, Vector3.one);
            var outerFace = face(poly, PFTurtle.Rectangle(lo, height, false), windows, inner: false);
            if (outerFace != null) pf_meshes!.Add(new PFMesh(outerFace, outerPlace) { makerPO = po, name = po.Name ?? "" });

            if (count > 0)
            {
                frame ??= m_frameMemo.GetOrMakeShared(new MemoKey().Add((long)Utilities.IntPointPrecision), windowFrame)!;
                for (int i = 0; i < count; i++)
                {
                    var at = outerPlace * Matrix4x4.Translate(new Vector3(WindowInset + i * pitch, FrameOffset, WindowInset));
                    pf_meshes!.Add(new PFMesh(frame, at) { makerPO = po, name = po.Name ?? "" });
                }
            }

            // The inner face is shorter or longer by the corner's mitre: its windows shift to stay opposite.
            float shift = bevel < 0f ? 0.5f : -0.5f;
            var innerWindows = new List<List<IntPoint>>();
            for (int i = 0; i < count; i++) innerWindows.Add(Square(WindowInset + i * pitch + shift, WindowInset));
            var innerFace = face(poly, PFTurtle.Rectangle(li, height, false), innerWindows, inner: true);
            if (innerFace != null)
            {
                var innerPlace = Matrix4x4.TRS(Ground(inner[b]), rotation, Vector3.one);
                pf_meshes!.Add(new PFMesh(innerFace, innerPlace) { makerPO = po, name = po.Name ?? "" });
            }
        }
    }

    /// <summary>
    /// The outline less the windows, triangulated in its own plane and, for an inner face, turned
    /// to face the other way; null when nothing is left to fill. An unchanged face is the mesh
    /// handed out before, so the group that copies it sees the same mesh again.
    /// </summary>
    private Mesh? face(PFPolygon poly, List<IntPoint> outline, List<List<IntPoint>> windows, bool inner) =>
        m_faceMemo.GetOrMakeShared(new MemoKey().Add(outline).Add(windows).Add(inner).Add((long)Utilities.IntPointPrecision),
            () => makeFace(poly, outline, windows, inner));

    private static Mesh? makeFace(PFPolygon poly, List<IntPoint> outline, List<List<IntPoint>> windows, bool inner)
    {
        var tree = Pather.differenceToPolyTree(new List<List<IntPoint>> { outline }, windows);
        var mesh = poly.triangulate(tree, new PFTexCoords(), PFPolygon.NoSubdivision, false, PFPolygon.NoSubdivision);
        if (mesh == null || mesh.vertexCount == 0) return null;
        if (inner)
        {
            var tris = mesh.triangles;
            Array.Reverse(tris);
            mesh.triangles = tris;
            mesh.RecalculateNormals();
        }
        return mesh;
    }

    /// <summary>A closed frame swept around a window square, its section centred on the square's edge.</summary>
    private static Mesh windowFrame()
    {
        var section = new Spline(PFTurtle.Rectangle(0.1f, 0.75f, true), true, 60f, 60f, true, false);
        var square = new Spline(PFTurtle.Rectangle(WindowSize, WindowSize, false), true, 60f, 60f, true, false);
        var mesh = new Mesh();
        new PlanSweeper().generate(mesh, square, section, new PFTexCoords());
        return mesh;
    }

    private static List<IntPoint> Square(float x, float y) => new()
    {
        Pather.Vector2IPWithPrecision(new Vector2(x, y)),
        Pather.Vector2IPWithPrecision(new Vector2(x + WindowSize, y)),
        Pather.Vector2IPWithPrecision(new Vector2(x + WindowSize, y + WindowSize)),
        Pather.Vector2IPWithPrecision(new Vector2(x, y + WindowSize)),
    };

    private static Vector3 Ground(IntPoint p)
    {
        var v = Pather.IP2Vector2WithPrecision(p);
        return new Vector3(v.x, 0f, v.y);
    }
}
