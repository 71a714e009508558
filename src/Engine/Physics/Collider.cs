using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Base of the physics shapes. An enabled collider on an active object takes part in the physics
/// world: it joins the nearest running <see cref="Rigidbody"/> on its object or above it, or
/// stands as static geometry of its own.
/// </summary>
public abstract partial class Collider : Component
{
    [Stored] private bool m_Enabled = true;
    [Stored] private bool m_IsTrigger;
    [Stored] private PhysicMaterial? m_Material;

    // Physics-world state, kept by PhysicsWorld while the collider is registered.
    internal bool m_Registered;
    internal Jitter2.Dynamics.RigidBody? m_Body;
    internal bool m_OwnsBody;
    internal Rigidbody? m_Attached;
    internal readonly List<RigidBodyShape> m_Shapes = new();
    internal Vector3 m_SyncPos, m_SyncScale;
    internal Quaternion m_SyncRot;
    internal int m_MaterialVersion;
    internal Transform? m_Transform; // cached while registered
    internal int m_LooseIndex = -1;
    private string? m_LastProblem;

    public bool isTrigger
    {
        get => m_IsTrigger;
        set { if (m_IsTrigger == value) return; m_IsTrigger = value; PhysicsWorld.MarkDirty(this); }
    }

    public bool enabled { get => m_Enabled; set => SetEnabled(ref m_Enabled, value); }

    internal override bool enabledSelf => m_Enabled;

    /// <summary>The surface material (friction, bounciness); none uses the defaults (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => m_Material;
        set { m_Material = value; PhysicsWorld.MarkDirty(this); }
    }

    /// <summary>Same as <see cref="sharedMaterial"/>: materials are not copied per collider here.</summary>
    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The body this collider moves with, or none for static geometry.</summary>
    public Rigidbody? attachedRigidbody => m_Registered ? m_Attached : Rigidbody.FindOwner(this);

    /// <summary>World-space axis-aligned bounds of the collider's shape (empty at the position when it has no valid size).</summary>
    public Bounds bounds
    {
        get
        {
            if (!TryLocalBounds(out var local)) return new Bounds(transform.position, Vector3.zero);
            var m = transform.localToWorldMatrix;
            Vector3 min = Vector3.positiveInfinity, max = Vector3.negativeInfinity;
            var lo = local.min; var hi = local.max;
            for (int i = 0; i < 8; i++)
            {
                var p = m.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? lo.x : hi.x, (i & 2) == 0 ? lo.y : hi.y, (i & 4) == 0 ? lo.z : hi.z));
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The enclosed volume in world units (with the object's scale); 0 without a valid size.</summary>
    public abstract float volume { get; }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) => PhysicsWorld.RaycastCollider(this, ray, out hitInfo, maxDistance);

    /// <summary>Bounds in the collider's own (unscaled local) frame; false without a valid size.</summary>
    internal abstract bool TryLocalBounds(out Bounds local);

    /// <summary>
    /// Makes the physics shapes of this collider in the frame of its body. False (after logging)
    /// when the collider's settings give no valid shape; it then collides with nothing.
    /// </summary>
    internal abstract bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Whether a dynamic body may carry this collider's shapes (triangle soups may not).</summary>
    internal virtual bool SupportsDynamic => true;

    /// <summary>Rebuilds the shapes after a setting changed.</summary>
    protected void SettingsChanged() => PhysicsWorld.MarkDirty(this);

    /// <summary>Logs a bad setting once per distinct problem, so a wrong size does not flood the log.</summary>
    internal void ReportProblem(string problem)
    {
        if (m_LastProblem == problem) return;
        m_LastProblem = problem;
        Log.Warning($"{GetType().Name} on '{objectNameForLog}': {problem}; it collides with nothing");
    }

    internal void ClearProblem() => m_LastProblem = null;

    internal override void EngineOnEnable() => PhysicsWorld.Register(this);
    internal override void EngineOnDisable() => PhysicsWorld.Unregister(this);

    protected static bool ValidLength(float v) => float.IsFinite(v) && v > 0f;
    protected static bool Valid(Vector3 v) => JitterConvert.IsFinite(v);
}
