using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Collision geometry from a mesh: its triangles as they are on static or kinematic bodies, and
/// its convex hull when <see cref="convex"/> is set or the body is dynamic (the solver cannot move
/// a triangle soup).
/// </summary>
public class MeshCollider : Collider
{
    [Stored] private Mesh? m_Mesh;
    [Stored] private bool m_Convex;
    private int m_MeshVersion = -1;

    /// <summary>
    /// Finds the mesh an object shows when a mesh collider is enabled without one (the rendering
    /// layer sets it to read the object's mesh filter).
    /// </summary>
    public static Func<GameObject, Mesh?>? defaultMeshSource
    {
        get => s_meshSource.Value is { } set ? set.Source : s_processMeshSource;
        set => s_meshSource.Value = new MeshSource(value);
    }

    // Set in code, the source holds for one world; the rendering layer installs the process's default.
    private sealed record MeshSource(Func<GameObject, Mesh?>? Source);
    private static readonly WorldLocal<MeshSource> s_meshSource = new();
    private static Func<GameObject, Mesh?>? s_processMeshSource;

    internal static void SetDefaultMeshSource(Func<GameObject, Mesh?> source) => s_processMeshSource ??= source;

    public Mesh? sharedMesh { get => m_Mesh; set { m_Mesh = value; SettingsChanged(); } }

    public bool convex { get => m_Convex; set { if (m_Convex == value) return; m_Convex = value; SettingsChanged(); } }

    internal override void EngineOnEnable()
    {
        if (m_Mesh == null && defaultMeshSource != null)
        {
            try { m_Mesh = defaultMeshSource(gameObject); }
            catch (Exception e) { Log.Error($"Finding the mesh of '{gameObject.name}' for its collider failed: {e.Message}"); }
        }
        base.EngineOnEnable();
    }

    /// <summary>True when the mesh changed since the shapes were built.</summary>
    internal bool MeshChanged => m_Mesh != null && m_Mesh.version != m_MeshVersion;

    public override float volume
    {
        get
        {
            if (m_Mesh == null) return 0f;
            var v = m_Mesh.VerticesView;
            var t = m_Mesh.TrianglesView(0);
            var s = transform.lossyScale;
            double sum = 0;
            for (int sub = 0; sub < m_Mesh.subMeshCount; sub++)
            {
                t = m_Mesh.TrianglesView(sub);
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
                    var a = Vector3.Scale(v[t[i]], s); var b = Vector3.Scale(v[t[i + 1]], s); var c = Vector3.Scale(v[t[i + 2]], s);
                    sum += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                }
            }
            return (float)Math.Abs(sum);
        }
    }

    internal override bool TryLocalBounds(out Bounds local)
    {
        local = default;
        if (m_Mesh == null || m_Mesh.vertexCount == 0) return false;
        var v = m_Mesh.VerticesView;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        local.SetMinMax(min, max);
        return true;
    }

    /// <summary>Set by the physics world before building: the shapes go on a dynamic body.</summary>
    internal bool m_ForDynamic;

    internal override bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (m_Mesh == null) { ReportProblem("no mesh is set"); return false; }
        m_MeshVersion = m_Mesh.version;
        var src = m_Mesh.VerticesView;
        if (src.Length < 3) { ReportProblem($"mesh '{m_Mesh.name}' has fewer than 3 vertices"); return false; }
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            if (!Valid(src[i])) { ReportProblem($"mesh '{m_Mesh.name}' has a non-finite vertex"); return false; }
            verts[i] = frame.Point(src[i]).ToJ();
        }

        if (m_Convex || m_ForDynamic)
        {
            try
            {
                into.Add(new ConvexHullShape(ShapeHelper.Tessellate(verts)));
                return true;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                ReportProblem($"mesh '{m_Mesh.name}' has no convex hull with volume ({e.Message})");
                return false;
            }
        }

        var indices = new List<int>();
        for (int sub = 0; sub < m_Mesh.subMeshCount; sub++)
        {
            var t = m_Mesh.TrianglesView(sub);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] >= src.Length || (uint)t[i + 1] >= src.Length || (uint)t[i + 2] >= src.Length) continue;
                indices.Add(t[i]); indices.Add(t[i + 1]); indices.Add(t[i + 2]);
            }
        }
        return AddTriangles(verts, indices, into, m_Mesh.name) || Fail(into);
    }

    private bool Fail(List<RigidBodyShape> into) { ReportProblem($"mesh '{m_Mesh?.name}' has no usable triangles"); return false; }

    /// <summary>One shape per non-degenerate triangle; false when none is left.</summary>
    internal static bool AddTriangles(JVector[] verts, List<int> indices, List<RigidBodyShape> into, string what)
    {
        if (indices.Count < 3) return false;
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, indices.ToArray(), true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Triangles of '{what}' were refused by the physics: {e.Message}");
            return false;
        }
        int before = into.Count;
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
        return into.Count > before;
    }
}
