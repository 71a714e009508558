using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The height field of a <see cref="TerrainData"/> as static collision triangles, rebuilt when the
/// heights change. The same triangulation as the terrain's drawn mesh, so casts land on what is drawn.
/// </summary>
public class TerrainCollider : Collider
{
    [Stored] private TerrainData? m_Data;
    private int m_DataVersion = -1;

    public TerrainData? terrainData { get => m_Data; set { m_Data = value; SettingsChanged(); } }

    internal override bool SupportsDynamic => false;

    internal bool DataChanged => m_Data != null && m_Data.version != m_DataVersion;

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
        if (m_Data == null) { ReportProblem("no terrain data is set"); return false; }
        m_DataVersion = m_Data.version;
        int n = m_Data.heightmapResolution;
        var verts = new JVector[n * n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
                verts[r * n + c] = frame.Point(m_Data.LocalVertex(c, r)).ToJ();
        var idx = new List<int>(6 * (n - 1) * (n - 1));
        TerrainData.AppendTriangles(n, idx);
        if (!MeshCollider.AddTriangles(verts, idx, into, m_Data.name)) { ReportProblem("the terrain has no triangles"); return false; }
        return true;
    }
}
