using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The height field of a <see cref="TerrainData"/> as static collision triangles, in tiles of
/// 32 × 32 cells: a height change rebuilds only the tiles it touches. The same triangulation as
/// the terrain's drawn mesh, so casts land on what is drawn.
/// </summary>
public class TerrainCollider : Collider
{
    [Stored] private TerrainData? m_Data;
    private int m_DataVersion = -1;
    private int m_Layout = -1;
    private TerrainData? m_BuiltData;
    internal List<RigidBodyShape>[] m_Tiles = Array.Empty<List<RigidBodyShape>>();
    private int[] m_TileBuilt = Array.Empty<int>();

    public TerrainData? terrainData { get => m_Data; set { m_Data = value; SettingsChanged(); } }

    internal override bool SupportsDynamic => false;

    internal bool DataChanged => m_Data != null && m_Data.version != m_DataVersion;

    /// <summary>Whether the change can be made tile by tile on the shapes already built.</summary>
    internal bool CanPatch => m_Data != null && ReferenceEquals(m_Data, m_BuiltData) && m_Data.layoutVersion == m_Layout && m_Body != null;

    /// <summary>How many tiles changed since they were built.</summary>
    internal int ChangedTiles
    {
        get
        {
            if (m_Data == null) return 0;
            int n = 0;
            for (int t = 0; t < m_TileBuilt.Length; t++) if (m_Data.TileVersion(t) != m_TileBuilt[t]) n++;
            return n;
        }
    }

    public override float volume => 0f;

    internal override bool TryLocalBounds(out Bounds local)
    {
        local = default;
        if (m_Data == null) return false;
        local = m_Data.bounds;
        return true;
    }

    internal override bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        m_BuiltData = m_Data;
        if (m_Data == null) { ReportProblem("no terrain data is set"); return false; }
        m_DataVersion = m_Data.version;
        m_Layout = m_Data.layoutVersion;
        int per = m_Data.tilesPerSide;
        m_Tiles = new List<RigidBodyShape>[per * per];
        m_TileBuilt = new int[per * per];
        for (int t = 0; t < m_Tiles.Length; t++)
        {
            m_Tiles[t] = BuildTile(t, frame.position);
            m_TileBuilt[t] = m_Data.TileVersion(t);
            into.AddRange(m_Tiles[t]);
        }
        if (into.Count == 0) { ReportProblem("the terrain has no triangles"); return false; }
        return true;
    }

    /// <summary>The tiles whose heights changed since they were built: (tile, old shapes, new shapes).</summary>
    internal List<(List<RigidBodyShape> old, List<RigidBodyShape> fresh)> Patch()
    {
        var changes = new List<(List<RigidBodyShape>, List<RigidBodyShape>)>();
        if (m_Data == null) return changes;
        m_DataVersion = m_Data.version;
        for (int t = 0; t < m_Tiles.Length; t++)
        {
            int v = m_Data.TileVersion(t);
            if (v == m_TileBuilt[t]) continue;
            var fresh = BuildTile(t, Vector3.zero);
            changes.Add((m_Tiles[t], fresh));
            m_Tiles[t] = fresh;
            m_TileBuilt[t] = v;
        }
        return changes;
    }

    private List<RigidBodyShape> BuildTile(int tile, Vector3 offset)
    {
        var data = m_Data!;
        int n = data.heightmapResolution;
        int per = data.tilesPerSide;
        int c0 = tile % per * TerrainData.TileCells, r0 = tile / per * TerrainData.TileCells;
        int c1 = Math.Min(c0 + TerrainData.TileCells, n - 1), r1 = Math.Min(r0 + TerrainData.TileCells, n - 1);
        int w = c1 - c0 + 1, h = r1 - r0 + 1;
        var verts = new JVector[w * h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                verts[r * w + c] = (offset + data.LocalVertex(c0 + c, r0 + r)).ToJ();
        var idx = new List<int>(6 * (w - 1) * (h - 1));
        // Same split as the drawn mesh (TerrainData.AppendTriangles) over the tile's own grid.
        for (int r = 0; r < h - 1; r++)
            for (int c = 0; c < w - 1; c++)
            {
                int a = r * w + c, b = (r + 1) * w + c, cc = r * w + c + 1, d = (r + 1) * w + c + 1;
                idx.Add(a); idx.Add(b); idx.Add(cc);
                idx.Add(cc); idx.Add(b); idx.Add(d);
            }
        var shapes = new List<RigidBodyShape>();
        MeshCollider.AddTriangles(verts, idx, shapes, data.name);
        return shapes;
    }
}
