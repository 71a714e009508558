namespace Engine;

/// <summary>
/// What a small mesh looks like once its bounds are scaled to a unit box at the origin: boxes of
/// every size (a figure's limbs, the islands of a backdrop) are then one shape, uploaded once and
/// drawn together, each through its own <see cref="Fit"/> (the scale and offset back to its size).
/// Only meshes whose normals all lie along an axis qualify, since a scale along the axes leaves
/// those pointing the same way; the unit positions are rounded so that equal shapes compare equal.
/// </summary>
internal sealed class MeshShape : IEquatable<MeshShape>
{
    /// <summary>Larger meshes are seldom repeated and not worth comparing.</summary>
    public const int MaxVertices = 1024;

    // Positions are kept to 1/65536 of the extent: far below a pixel for anything on the screen.
    private const float Steps = 65536f;

    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly Vector2[] Uv;
    public readonly Color32[] Colors;
    public readonly int[][] Triangles;
    private readonly int m_Hash;

    private MeshShape(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color32[] colors, int[][] triangles)
    {
        Positions = positions; Normals = normals; Uv = uv; Colors = colors; Triangles = triangles;
        var h = new HashCode();
        foreach (var p in positions) h.Add(p);
        foreach (var n in normals) h.Add(n);
        foreach (var t in uv) h.Add(t);
        foreach (var c in colors) h.Add(c.r | c.g << 8 | c.b << 16 | c.a << 24);
        foreach (var s in triangles) { h.Add(s.Length); foreach (int i in s) h.Add(i); }
        m_Hash = h.ToHashCode();
    }

    /// <summary>The mesh as it is, for meshes that share with none.</summary>
    public static MeshShape Of(Mesh mesh, Vector3[]? normals = null) =>
        new(mesh.VerticesView.ToArray(), normals ?? mesh.NormalsView.ToArray(), mesh.UvView.ToArray(), Colors32(mesh), TrianglesOf(mesh));

    /// <summary>
    /// The mesh's unit shape and the matrix that fits it back onto the mesh (mesh position = fit ×
    /// unit position); null when the mesh cannot share its shape.
    /// </summary>
    public static MeshShape? Unit(Mesh mesh, out Matrix4x4 fit)
    {
        fit = Matrix4x4.identity;
        var verts = mesh.VerticesView;
        var normals = mesh.NormalsView;
        if (verts.Length == 0 || verts.Length > MaxVertices || normals.Length != verts.Length || mesh.isDynamic) return null;
        foreach (var n in normals)
        {
            int zeros = (n.x == 0f ? 1 : 0) + (n.y == 0f ? 1 : 0) + (n.z == 0f ? 1 : 0);
            if (zeros < 2) return null;
        }
        Vector3 min = verts[0], max = verts[0];
        foreach (var p in verts) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        var size = max - min;
        // A flat mesh keeps its zero extent: its unit coordinate there is 0 and the fit's scale 1.
        var scale = new Vector3(size.x > 0f ? size.x : 1f, size.y > 0f ? size.y : 1f, size.z > 0f ? size.z : 1f);
        var unit = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var q = verts[i] - centre;
            unit[i] = new Vector3(Round(q.x / scale.x), Round(q.y / scale.y), Round(q.z / scale.z));
        }
        fit = Matrix4x4.Translate(centre) * Matrix4x4.Scale(scale);
        return new MeshShape(unit, normals.ToArray(), mesh.UvView.ToArray(), Colors32(mesh), TrianglesOf(mesh));
    }

    // Adding 0 turns -0 into 0, which would compare equal but hash apart.
    private static float Round(float v) => MathF.Round(v * Steps) / Steps + 0f;

    private static Color32[] Colors32(Mesh mesh)
    {
        var colors = mesh.ColorsView;
        var result = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++) result[i] = colors[i];
        return result;
    }

    private static int[][] TrianglesOf(Mesh mesh)
    {
        var result = new int[mesh.subMeshCount][];
        for (int s = 0; s < result.Length; s++) result[s] = mesh.TrianglesView(s).ToArray();
        return result;
    }

    public bool Equals(MeshShape? other) =>
        other != null && m_Hash == other.m_Hash
        && Positions.AsSpan().SequenceEqual(other.Positions) && Normals.AsSpan().SequenceEqual(other.Normals)
        && Uv.AsSpan().SequenceEqual(other.Uv) && Colors.AsSpan().SequenceEqual(other.Colors)
        && Triangles.Length == other.Triangles.Length
        && Triangles.Zip(other.Triangles).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    public override bool Equals(object? obj) => Equals(obj as MeshShape);
    public override int GetHashCode() => m_Hash;
}
