namespace Engine;

/// <summary>
/// Base of the components that put meshes on screen. Each running renderer is listed for the
/// frame's drawing; it hands the draw pass one item per sub-mesh with its material.
/// </summary>
public abstract class Renderer : Component
{
    [Stored] private bool m_Enabled = true;
    [Stored] private Material?[] m_Materials = Array.Empty<Material?>();
    private bool m_OwnsInstances;

    public bool enabled { get => m_Enabled; set => SetEnabled(ref m_Enabled, value); }

    internal override bool enabledSelf => m_Enabled;

    /// <summary>True while the renderer is enabled on an active object (it is then drawn).</summary>
    public bool isVisible => m_Running && !isDestroyed;

    /// <summary>Draw order among transparent items (higher draws later).</summary>
    public int sortingOrder { get; set; }

    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Length == 0) m_Materials = new Material?[1];
            else m_Materials = (Material?[])m_Materials.Clone();
            m_Materials[0] = value;
        }
    }

    /// <summary>One material per sub-mesh; a sub-mesh without one draws with the last given.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set => m_Materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>
    /// The first material, copied for this renderer on first use so that changing it leaves other
    /// renderers sharing the original alone.
    /// </summary>
    public Material? material
    {
        get { MakeInstances(); return sharedMaterial; }
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get { MakeInstances(); return sharedMaterials; }
        set => sharedMaterials = value;
    }

    private void MakeInstances()
    {
        if (m_OwnsInstances) return;
        m_OwnsInstances = true;
        var copies = new Material?[m_Materials.Length];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = IsAlive(m_Materials[i]) ? new Material(m_Materials[i]!) { name = m_Materials[i]!.name + " (Instance)" } : null;
        m_Materials = copies;
    }

    /// <summary>The material a sub-mesh draws with.</summary>
    internal Material? MaterialFor(int subMesh)
    {
        if (m_Materials.Length == 0) return null;
        var m = m_Materials[Math.Min(subMesh, m_Materials.Length - 1)];
        return IsAlive(m) ? m : null;
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    /// <summary>Adds this renderer's draw items.</summary>
    internal abstract void Collect(List<DrawItem> into);

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = local.center; var e = local.extents;
        var b = new Bounds(m.MultiplyPoint3x4(c), Vector3.zero);
        for (int i = 0; i < 8; i++)
            b.Encapsulate(m.MultiplyPoint3x4(c + new Vector3((i & 1) == 0 ? -e.x : e.x, (i & 2) == 0 ? -e.y : e.y, (i & 4) == 0 ? -e.z : e.z)));
        return b;
    }

    internal override void EngineOnEnable() => RenderRegistry.renderers.Add(this);
    internal override void EngineOnDisable() => RenderRegistry.renderers.Remove(this);
}
