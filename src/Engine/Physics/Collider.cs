namespace Engine;

/// <summary>Base of the physics shapes; the physics layer fills in bodies, bounds and casts.</summary>
public abstract class Collider : Component
{
    [Stored] private bool m_Enabled = true;

    [Stored] private bool m_IsTrigger;

    public bool isTrigger { get => m_IsTrigger; set => m_IsTrigger = value; }

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            World.Reconcile(this);
        }
    }

    internal override bool enabledSelf => m_Enabled;
}
