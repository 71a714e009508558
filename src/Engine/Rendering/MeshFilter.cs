namespace Engine;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Stored] private Mesh? m_Mesh;
    private bool m_OwnsInstance;

    public Mesh? sharedMesh
    {
        get => IsAlive(m_Mesh) ? m_Mesh : null;
        set { m_Mesh = value; m_OwnsInstance = false; }
    }

    /// <summary>The mesh, copied for this filter on first use so that edits leave other users of the original alone.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!m_OwnsInstance && IsAlive(m_Mesh))
            {
                m_Mesh = Mesh.Copy(m_Mesh!);
                m_OwnsInstance = true;
            }
            return sharedMesh;
        }
        set { m_Mesh = value; m_OwnsInstance = value != null; }
    }
}
