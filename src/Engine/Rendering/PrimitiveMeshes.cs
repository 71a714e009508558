/*
 * Builds a new Mesh on each call by computing positions, normals, texture coordinates and triangle
 * indices. Cube goes through Box, while Quad and Grid lay out their vertices directly. Sphere,
 * Capsule and Cylinder only describe a bottom-to-top profile, which Lathe sweeps around Y into
 * rings and joins with triangles. In all of them the corner order of a triangle decides which side
 * is the front, so positions and indices must be changed together.
 */
namespace Engine;

/// <summary>Simple meshes built in code (front faces wind clockwise seen from outside, as everywhere in the engine).</summary>
public static class PrimitiveMeshes
{
    /// <summary>An axis-aligned box centred on the origin with 24 vertices (flat faces), normals and texture coordinates.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size, size, size));

    /// <summary>
    /// Faces share no vertices, because each corner of the box needs a different normal for each of
    /// the three faces that meet there.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        var h = size * 0.5f;
        foreach (var n in new[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back })
        {
            // u must not be parallel to n, or the cross product below would be zero; up and down
            // faces therefore use right.
            var u = MathF.Abs(n.y) > 0.5f ? Vector3.right : Vector3.up;
            // The operand order matters: with u x n, the corner order below winds each face
            // clockwise from outside, and swapping it would turn the faces inward.
            var v = Vector3.Cross(u, n);
            int b = verts.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // The sum has components of -1 or 1, so scaling by the half size lands on a
                // corner. For size (2, 4, 6) the right face starts at (1, -1, 1), scaled by (1, 2,
                // 3) to (1, -2, 3).
                verts.Add(Vector3.Scale(n + u * su + v * sv, h));
                norms.Add(n);
                uvs.Add(new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f));
            }
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh { name = "Cube" };
        m.vertices = verts.ToArray(); m.normals = norms.ToArray(); m.uv = uvs.ToArray();
        m.triangles = tris.ToArray();
        return m;
    }

    /// <summary>A quad in the XY plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var m = new Mesh { name = "Quad" };
        m.vertices = new[] { new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(-x, y, 0), new Vector3(x, y, 0) };
        m.normals = new[] { Vector3.back, Vector3.back, Vector3.back, Vector3.back };
        m.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        // The two triangles share the diagonal from vertex 1 to vertex 2.
        m.triangles = new[] { 0, 2, 1, 2, 3, 1 };
        return m;
    }

    /// <summary>A flat grid in the XZ plane facing up, <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells of the given size.</summary>
    public static Mesh Grid(int cellsX, int cellsZ, float cellSize = 1f)
    {
        // Counts below 1 become 1, which also keeps the texture coordinate divisions away from
        // zero.
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        // Each direction has one more vertex than cells: 2 by 3 cells take 3 * 4 = 12 vertices and
        // 36 indices.
        int vx = cellsX + 1, vz = cellsZ + 1;
        var verts = new Vector3[vx * vz]; var norms = new Vector3[verts.Length]; var uvs = new Vector2[verts.Length];
        float ox = -cellsX * cellSize * 0.5f, oz = -cellsZ * cellSize * 0.5f;
        for (int z = 0; z < vz; z++)
            for (int x = 0; x < vx; x++)
            {
                int i = z * vx + x;
                verts[i] = new Vector3(ox + x * cellSize, 0f, oz + z * cellSize);
                norms[i] = Vector3.up;
                uvs[i] = new Vector2((float)x / cellsX, (float)z / cellsZ);
            }
        var tris = new int[cellsX * cellsZ * 6];
        int t = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // b is the next vertex along x, c the one a row further along z. With cellsX = 2 a
                // row has 3 vertices, so cell (1, 1) uses 4, 5, 7 and 8.
                int a = z * vx + x, b = a + 1, c = a + vx, d = c + 1;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        var m = new Mesh { name = "Grid" };
        // Uses the vertex count, which grows quickly: 256 by 256 cells make 66,049 vertices, more
        // than 16-bit indices can address.
        m.indexFormat = Mesh.IndexFormatFor(verts.Length, m.indexFormat);
        m.vertices = verts; m.normals = norms; m.uv = uvs;
        m.triangles = tris;
        return m;
    }

    /// <summary>A sphere of the given radius around the origin (longitude by latitude segments).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new List<(float Y, float R, float NY, float NR, float V)>();
        for (int j = 0; j <= rings; j++)
        {
            // Latitude from -90 to 90 degrees: the sine gives height and the cosine the distance
            // from the axis. The same pair is the unit normal. With 4 rings, j = 1 is -45 degrees,
            // so radius 0.5 gives Y of about -0.354 and R of about 0.354.
            float phi = -MathF.PI / 2 + MathF.PI * j / rings;
            profile.Add((MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, MathF.Sin(phi), MathF.Cos(phi), (float)j / rings));
        }
        return Lathe("Sphere", profile, segments, caps: false);
    }

    /// <summary>A capsule along Y: total height and radius as given (two half spheres joined by a tube).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        ringsPerCap = Math.Max(1, ringsPerCap);
        // Half the tube's length: height 2 and radius 0.5 give 0.5. A height below the diameter
        // gives 0, so the half spheres meet at y = 0.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float Y, float R, float NY, float NR, float V)>();
        for (int j = 0; j <= ringsPerCap; j++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * j / ringsPerCap;
            profile.Add((-half + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, MathF.Sin(phi), MathF.Cos(phi), 0f));
        }
        // Starts with the equator again, now at +half; the strip between the two equator rings is
        // the tube.
        for (int j = 0; j <= ringsPerCap; j++)
        {
            float phi = MathF.PI / 2 * j / ringsPerCap;
            profile.Add((half + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, MathF.Sin(phi), MathF.Cos(phi), 0f));
        }
        float total = MathF.Max(height, 1e-6f);
        // V follows height, so it waits for the full profile: with height 2, Y = -0.5 maps to
        // 0.25. The floor on total avoids dividing by zero.
        for (int k = 0; k < profile.Count; k++) profile[k] = profile[k] with { V = (profile[k].Y + total * 0.5f) / total };
        return Lathe("Capsule", profile, segments, caps: false);
    }

    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        // Both points have purely outward normals; the ends get their own vertices from Lathe's
        // caps.
        var profile = new List<(float Y, float R, float NY, float NR, float V)>
        {
            (-height * 0.5f, radius, 0f, 1f, 0f), (height * 0.5f, radius, 0f, 1f, 1f),
        };
        return Lathe("Cylinder", profile, segments, caps: true);
    }

    /// <summary>
    /// Turns a profile (bottom to top: height, radius, normal's up and outward parts, texture v)
    /// about Y. Faces wind clockwise seen from outside.
    /// </summary>
    private static Mesh Lathe(string name, List<(float Y, float R, float NY, float NR, float V)> profile, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        // The extra column repeats the first position with u = 1 instead of 0, so the texture does
        // not run backwards across the last segment.
        int cols = segments + 1;
        foreach (var p in profile)
            for (int i = 0; i <= segments; i++)
            {
                float th = 2f * MathF.PI * i / segments;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                verts.Add(new Vector3(p.R * c, p.Y, p.R * s));
                norms.Add(new Vector3(p.NR * c, p.NY, p.NR * s).normalized);
                uvs.Add(new Vector2((float)i / segments, p.V));
            }
        for (int j = 0; j + 1 < profile.Count; j++)
            for (int i = 0; i < segments; i++)
            {
                // c and d lie on the next ring, so a profile must run bottom to top or the faces
                // turn inward. With 24 segments, j = 1 and i = 0 give 25, 26, 50 and 51.
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        if (caps)
        {
            // Relies on the same order: the first ring is the bottom cap, the last the top.
            foreach (var (ring, up) in new[] { (0, false), (profile.Count - 1, true) })
            {
                var p = profile[ring];
                int centre = verts.Count;
                verts.Add(new Vector3(0, p.Y, 0)); norms.Add(up ? Vector3.up : Vector3.down); uvs.Add(new Vector2(0.5f, 0.5f));
                int first = verts.Count;
                for (int i = 0; i <= segments; i++)
                {
                    float th = 2f * MathF.PI * i / segments;
                    verts.Add(new Vector3(p.R * MathF.Cos(th), p.Y, p.R * MathF.Sin(th)));
                    norms.Add(up ? Vector3.up : Vector3.down);
                    uvs.Add(new Vector2(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
                }
                // Angles run from +x towards +z, so the top cap takes its rim vertices in reverse
                // to face up.
                for (int i = 0; i < segments; i++)
                    tris.AddRange(up ? new[] { centre, first + i + 1, first + i } : new[] { centre, first + i, first + i + 1 });
            }
        }
        var m = new Mesh { name = name };
        m.vertices = verts.ToArray(); m.normals = norms.ToArray(); m.uv = uvs.ToArray();
        m.triangles = tris.ToArray();
        return m;
    }
}
