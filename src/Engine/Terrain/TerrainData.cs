namespace Engine;

/// <summary>
/// A square height map: <see cref="heightmapResolution"/> × <see cref="heightmapResolution"/>
/// samples over <see cref="size"/> (x by z on the ground, y the height of a sample of 1). Heights are
/// stored normalised to 0..1; row = z index, column = x index.
/// </summary>
public class TerrainData : Object
{
    public const int MinResolution = 2;
    public const int MaxResolution = 4097;

    private int m_Resolution = 33;
    private Vector3 m_Size = new(1000f, 600f, 1000f);
    private float[] m_Heights = new float[33 * 33];

    /// <summary>Cells per side of one collision tile: a height change rebuilds only the tiles it touches.</summary>
    internal const int TileCells = 32;

    private int[] m_TileVersion = new int[1];

    public TerrainData() { name = "TerrainData"; }

    /// <summary>Bumped when the resolution or size changes: every tile is new then.</summary>
    internal int layoutVersion { get; private set; }

    internal int tilesPerSide => (m_Resolution - 2) / TileCells + 1;

    /// <summary>The data version at which a tile's heights last changed.</summary>
    internal int TileVersion(int tile) => m_TileVersion[tile];

    private void NewLayout()
    {
        version++;
        layoutVersion++;
        m_TileVersion = new int[tilesPerSide * tilesPerSide];
        Array.Fill(m_TileVersion, version);
    }

    /// <summary>Marks the tiles whose cells use any sample in the given range.</summary>
    private void TouchTiles(int x0, int y0, int x1, int y1)
    {
        int per = tilesPerSide;
        // A sample is a corner of the cells on both of its sides.
        int c0 = Math.Clamp(x0 - 1, 0, m_Resolution - 2) / TileCells, c1 = Math.Clamp(x1, 0, m_Resolution - 2) / TileCells;
        int r0 = Math.Clamp(y0 - 1, 0, m_Resolution - 2) / TileCells, r1 = Math.Clamp(y1, 0, m_Resolution - 2) / TileCells;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                m_TileVersion[r * per + c] = version;
    }

    /// <summary>Bumped on every change of heights, resolution or size; terrains and colliders rebuild on it.</summary>
    public int version { get; private set; }

    /// <summary>Samples per side. Setting it clears the heights; values outside 2..4097 are clamped (and logged).</summary>
    public int heightmapResolution
    {
        get => m_Resolution;
        set
        {
            int v = Math.Clamp(value, MinResolution, MaxResolution);
            if (v != value) Log.Warning($"Terrain '{name}': heightmap resolution {value} is outside {MinResolution}..{MaxResolution}; using {v}");
            m_Resolution = v;
            m_Heights = new float[v * v];
            NewLayout();
        }
    }

    /// <summary>World size: x and z the extent on the ground, y the height of a normalised 1.</summary>
    public Vector3 size
    {
        get => m_Size;
        set
        {
            if (!JitterConvert.IsFinite(value) || value.x <= 0f || value.y < 0f || value.z <= 0f)
            {
                Log.Warning($"Terrain '{name}': size {value} is not valid; kept {m_Size}");
                return;
            }
            m_Size = value;
            NewLayout();
        }
    }

    /// <summary>World distance between neighbouring samples (x, height scale, z).</summary>
    public Vector3 heightmapScale => new(m_Size.x / (m_Resolution - 1), m_Size.y, m_Size.z / (m_Resolution - 1));

    /// <summary>Local bounds: from the origin to the size.</summary>
    public Bounds bounds
    {
        get { var b = new Bounds(); b.SetMinMax(Vector3.zero, m_Size); return b; }
    }

    /// <summary>
    /// A block of normalised heights, indexed [row (z), column (x)]. A block that does not lie inside
    /// the map is logged and gives an empty array.
    /// </summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        if (width < 0 || height < 0 || xBase < 0 || yBase < 0 || xBase + width > m_Resolution || yBase + height > m_Resolution)
        {
            Log.Error($"Terrain '{name}': GetHeights({xBase}, {yBase}, {width}, {height}) does not lie inside the {m_Resolution}×{m_Resolution} map");
            return new float[0, 0];
        }
        var block = new float[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                block[r, c] = m_Heights[(yBase + r) * m_Resolution + xBase + c];
        return block;
    }

    /// <summary>
    /// Writes a block of normalised heights [row (z), column (x)] with its first cell at (xBase, yBase).
    /// Values are clamped to 0..1 (not-a-number reads as 0); cells outside the map are dropped and logged.
    /// </summary>
    public void SetHeights(int xBase, int yBase, float[,]? heights)
    {
        if (heights == null) { Log.Error($"Terrain '{name}': SetHeights was given no heights"); return; }
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        int dropped = 0;
        for (int r = 0; r < rows; r++)
        {
            int y = yBase + r;
            for (int c = 0; c < cols; c++)
            {
                int x = xBase + c;
                if ((uint)x >= (uint)m_Resolution || (uint)y >= (uint)m_Resolution) { dropped++; continue; }
                float h = heights[r, c];
                m_Heights[y * m_Resolution + x] = float.IsNaN(h) ? 0f : Math.Clamp(h, 0f, 1f);
            }
        }
        if (dropped > 0) Log.Warning($"Terrain '{name}': {dropped} heights written at ({xBase}, {yBase}) fall outside the {m_Resolution}×{m_Resolution} map and were dropped");
        if (rows == 0 || cols == 0) return;
        version++;
        TouchTiles(xBase, yBase, xBase + cols - 1, yBase + rows - 1);
    }

    /// <summary>The world height (normalised × size.y) of one sample; coordinates are clamped to the map.</summary>
    public float GetHeight(int x, int y) => Normalised(x, y) * m_Size.y;

    /// <summary>The world height at normalised ground coordinates (0..1 over x and z), on the drawn triangles.</summary>
    public float GetInterpolatedHeight(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0f;
        float fx = Math.Clamp(x, 0f, 1f) * (m_Resolution - 1);
        float fz = Math.Clamp(y, 0f, 1f) * (m_Resolution - 1);
        int c = Math.Min((int)fx, m_Resolution - 2);
        int r = Math.Min((int)fz, m_Resolution - 2);
        float u = fx - c, v = fz - r;
        float hA = Normalised(c, r), hB = Normalised(c, r + 1), hC = Normalised(c + 1, r), hD = Normalised(c + 1, r + 1);
        // Same split as AppendTriangles: (A, B, C) below the diagonal B–C, (C, B, D) above it.
        float h = u + v <= 1f
            ? hA + (hC - hA) * u + (hB - hA) * v
            : hD + (hB - hD) * (1f - u) + (hC - hD) * (1f - v);
        return h * m_Size.y;
    }

    private float Normalised(int x, int y)
    {
        x = Math.Clamp(x, 0, m_Resolution - 1);
        y = Math.Clamp(y, 0, m_Resolution - 1);
        return m_Heights[y * m_Resolution + x];
    }

    /// <summary>
    /// Where the sample at column x, row y stands on the ground in the terrain's local frame
    /// (height 0); the drawn vertex of that sample lies straight above it.
    /// </summary>
    public Vector3 GetSamplePosition(int x, int y) =>
        new(x * m_Size.x / (m_Resolution - 1), 0f, y * m_Size.z / (m_Resolution - 1));

    /// <summary>The sample at column c, row r in the terrain's local frame.</summary>
    internal Vector3 LocalVertex(int c, int r)
    {
        var p = GetSamplePosition(c, r);
        p.y = m_Heights[r * m_Resolution + c] * m_Size.y;
        return p;
    }

    /// <summary>Two upward-facing triangles per cell, split along the diagonal from (c, r+1) to (c+1, r).</summary>
    internal static void AppendTriangles(int n, List<int> into)
    {
        for (int r = 0; r < n - 1; r++)
            for (int c = 0; c < n - 1; c++)
            {
                int a = r * n + c, b = (r + 1) * n + c, cc = r * n + c + 1, d = (r + 1) * n + c + 1;
                into.Add(a); into.Add(b); into.Add(cc);
                into.Add(cc); into.Add(b); into.Add(d);
            }
    }

    /// <summary>Fills a mesh with the height field: vertices, texture coordinates over 0..1, normals, triangles.</summary>
    internal void FillMesh(Mesh mesh)
    {
        int n = m_Resolution;
        var verts = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                verts[r * n + c] = LocalVertex(c, r);
                uv[r * n + c] = new Vector2(c / (float)(n - 1), r / (float)(n - 1));
            }
        var tris = new List<int>(6 * (n - 1) * (n - 1));
        AppendTriangles(n, tris);
        mesh.Clear();
        mesh.indexFormat = Mesh.IndexFormatFor(verts.Length);
        mesh.vertices = verts;
        mesh.uv = uv;
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
