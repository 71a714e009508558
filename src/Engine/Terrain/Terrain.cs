namespace Engine;

/// <summary>
/// A height-map terrain placed at its object's position (rotation and scale are not applied).
/// It keeps <see cref="mesh"/>, the drawn form of its heights, in step with its data.
/// </summary>
public class Terrain : Behaviour
{
    private static readonly WorldLocal<List<Terrain>> s_worldActive = new(() => new());
    private static List<Terrain> s_active => s_worldActive.Get();

    [Stored] private TerrainData? m_Data;
    private Mesh? m_Mesh;
    private int m_MeshVersion = -1;
    private TerrainData? m_MeshData;

    static Terrain()
    {
        World.Resetting += () => s_active.Clear();
    }

    /// <summary>The terrain enabled last that is still enabled, or none.</summary>
    public static Terrain? activeTerrain => s_active.Count > 0 ? s_active[^1] : null;

    /// <summary>Every enabled terrain, in the order they were enabled.</summary>
    public static Terrain[] activeTerrains => s_active.ToArray();

    public TerrainData? terrainData { get => m_Data; set => m_Data = value; }

    /// <summary>
    /// The drawn height field in the terrain's local frame, rebuilt whenever the heights changed;
    /// none without data.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (m_Data == null) return null;
            if (m_Mesh == null) m_Mesh = new Mesh { name = $"{m_Data.name} mesh" };
            if (m_MeshVersion != m_Data.version || !ReferenceEquals(m_MeshData, m_Data))
            {
                m_Data.FillMesh(m_Mesh);
                m_MeshVersion = m_Data.version;
                m_MeshData = m_Data;
            }
            return m_Mesh;
        }
    }

    /// <summary>The terrain's height under a world point, relative to the terrain's own position (edges clamp).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (m_Data == null) return 0f;
        var local = worldPosition - transform.position;
        var s = m_Data.size;
        return m_Data.GetInterpolatedHeight(local.x / s.x, local.z / s.z);
    }

    /// <summary>The world position of the terrain's origin corner.</summary>
    public Vector3 GetPosition() => transform.position;

    /// <summary>The world point on the terrain's base level under the sample at column x, row y.</summary>
    public Vector3 GetSampleWorldPosition(int x, int y) =>
        m_Data == null ? transform.position : transform.position + m_Data.GetSamplePosition(x, y);

    /// <summary>A new object carrying a terrain and its collider on the given data.</summary>
    public static GameObject CreateTerrainGameObject(TerrainData data)
    {
        var go = new GameObject("Terrain");
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        go.AddComponent<TerrainCollider>().terrainData = data;
        return go;
    }

    public override void OnEnable()
    {
        s_active.Remove(this);
        s_active.Add(this);
    }

    public override void OnDisable() => s_active.Remove(this);
}
