using Engine;

namespace Parafab.Tests.Geometry;

/// <summary>Checks every mesh builder must pass: finite data, unit normals, outward winding.</summary>
internal static class MeshChecks
{
    /// <summary>Σ a·(b×c)/6 over the triangles: positive when a closed mesh's faces point outward.</summary>
    public static float SignedVolume(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6.0);
    }

    /// <summary>Vertices, normals and UVs finite, one normal and UV per vertex, normals of unit length.</summary>
    public static void Sound(Mesh m, bool normals = true)
    {
        var v = m.vertices;
        Assert.All(v, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"vertex {p}"));
        Assert.Equal(v.Length, m.uv.Length);
        Assert.All(m.uv, uv => Assert.True(float.IsFinite(uv.x) && float.IsFinite(uv.y), $"uv {uv}"));
        Assert.All(m.triangles, i => Assert.InRange(i, 0, v.Length - 1));
        if (!normals) return;
        Assert.Equal(v.Length, m.normals.Length);
        Assert.All(m.normals, n => Assert.True(MathF.Abs(n.magnitude - 1f) < 1e-3f, $"normal {n}"));
    }

    /// <summary>Every non-degenerate triangle's face normal agrees with the outward direction at its centre.</summary>
    public static void FacesOutward(Mesh m, Func<Vector3, Vector3> outward)
    {
        var v = m.vertices;
        var t = m.triangles;
        int checkedFaces = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.sqrMagnitude < 1e-10f) continue;
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward(centre)) > 0f, $"triangle {i / 3} at {centre} faces {face}");
            checkedFaces++;
        }
        Assert.True(checkedFaces > 0, "no faces");
    }

    /// <summary>Vertex normals agree with the outward direction too (they are what shading sees).</summary>
    public static void NormalsOutward(Mesh m, Func<Vector3, Vector3> outward, IEnumerable<int>? only = null)
    {
        var v = m.vertices;
        var n = m.normals;
        foreach (int i in only ?? Enumerable.Range(0, v.Length))
            Assert.True(Vector3.Dot(n[i], outward(v[i])) > 0f, $"normal {i} at {v[i]} is {n[i]}");
    }

    public static Vector3 Radial(Vector3 p) => new(p.x, 0f, p.z);
}
