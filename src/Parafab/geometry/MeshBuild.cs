using Engine;

namespace PF.Geometry;

/// <summary>Small pieces the mesh builders share.</summary>
internal static class MeshBuild
{
    /// <summary>The quad b, b+1, b+2, b+3 as two triangles, wound so that its face looks out of the clockwise side.</summary>
    public static void AddQuad(List<int> tris, int b)
    {
        tris.Add(b); tris.Add(b + 2); tris.Add(b + 1);
        tris.Add(b); tris.Add(b + 3); tris.Add(b + 2);
    }

    public static Vector2 Map(PFTexCoords tex, float u, float v) =>
        new(tex.shift.x + u / tex.scale.x, tex.shift.y + v / tex.scale.y);

    public static bool AllFinite(IReadOnlyList<Vector3> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) return false;
        }
        return true;
    }

    /// <summary>
    /// The turn about +Y that takes +X to the horizontal direction (dx, 0, dz). Always about +Y,
    /// also for the opposite direction, where a shortest-arc rotation has no defined axis and
    /// could turn a section upside down.
    /// </summary>
    public static Quaternion YawFromX(float dx, float dz)
    {
        if (dx * dx + dz * dz < 1e-20f) return Quaternion.identity;
        return Quaternion.AngleAxis(MathF.Atan2(-dz, dx) * Mathf.Rad2Deg, Vector3.up);
    }

    /// <summary>Empties the mesh: the neutral result for a shape with nothing to draw.</summary>
    public static Mesh Emptied(Mesh mesh)
    {
        mesh.Clear();
        return mesh;
    }
}
