using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Puts an object under the physics: gravity, forces, collisions and joints move it, and its
/// transform follows the body after every fixed step (also under a moving parent). Moving the
/// transform by hand teleports the body. The colliders on the object and below it (down to the
/// next body) make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The least mass handed to the solver (which refuses 0); smaller or invalid masses become this.</summary>
    public const float MinimumMass = 1e-4f;

    [Stored] private float m_Mass = 1f;
    [Stored] private float m_Drag;
    [Stored] private float m_AngularDrag = 0.05f;
    [Stored] private bool m_UseGravity = true;
    [Stored] private bool m_IsKinematic;
    [Stored] private bool m_FreezeRotation;
    [Stored] private RigidbodyInterpolation m_Interpolation;
    [Stored] private CollisionDetectionMode m_CollisionDetection;
    [Stored] private int m_SolverIterations = 6;
    [Stored] private int m_SolverVelocityIterations = 1;

    // Physics-world state.
    internal RigidBody? m_Body;
    internal Transform? m_Transform; // cached while in the world: the physics reads it every step
    internal Vector3 m_SyncPos, m_SyncScale;
    internal Quaternion m_SyncRot;
    internal Vector3 m_PendingDeltaV, m_PendingDeltaW;
    internal Vector3? m_MoveTarget;
    internal Quaternion? m_RotateTarget;
    internal Vector3 m_KinematicVelocity;
    internal bool m_HalfKick;
    internal Vector3 m_Com; // centre of mass from the transform's origin, in the transform's rotated frame
    private Vector3 m_Velocity, m_AngularVelocity; // kept while there is no body

    /// <summary>The mass in kilograms (at least <see cref="MinimumMass"/>).</summary>
    public float mass
    {
        get => m_Mass;
        set
        {
            if (!float.IsFinite(value) || value < MinimumMass)
            {
                Log.Warning($"Rigidbody on '{gameObject.name}': mass {value} is below the minimum; using {MinimumMass}");
                value = MinimumMass;
            }
            m_Mass = value;
            PhysicsWorld.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second; 0 leaves the motion undamped.</summary>
    public float drag { get => m_Drag; set { m_Drag = NonNegative(value, "drag"); PhysicsWorld.ApplySettings(this); } }

    /// <summary>Angular drag per second (0.05 by default).</summary>
    public float angularDrag { get => m_AngularDrag; set { m_AngularDrag = NonNegative(value, "angular drag"); PhysicsWorld.ApplySettings(this); } }

    public bool useGravity { get => m_UseGravity; set { m_UseGravity = value; PhysicsWorld.ApplySettings(this); } }

    /// <summary>A kinematic body moves only by its velocity, <see cref="MovePosition"/> or its transform, and pushes dynamic ones.</summary>
    public bool isKinematic { get => m_IsKinematic; set { if (m_IsKinematic == value) return; m_IsKinematic = value; PhysicsWorld.ApplySettings(this); } }

    /// <summary>Locks rotation on all three axes.</summary>
    public bool freezeRotation { get => m_FreezeRotation; set { m_FreezeRotation = value; PhysicsWorld.ApplySettings(this); } }

    public RigidbodyInterpolation interpolation { get => m_Interpolation; set => m_Interpolation = value; }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => m_CollisionDetection;
        set { m_CollisionDetection = value; PhysicsWorld.ApplySettings(this); }
    }

    /// <summary>Stored for scenes that set it; the solver runs one iteration count for the whole world.</summary>
    public int solverIterations { get => m_SolverIterations; set => m_SolverIterations = Math.Max(1, value); }
    public int solverVelocityIterations { get => m_SolverVelocityIterations; set => m_SolverVelocityIterations = Math.Max(1, value); }

    public Vector3 velocity
    {
        get => m_Body != null ? m_Body.Velocity.ToE() : m_Velocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warning($"Rigidbody on '{gameObject.name}': velocity {value} is not finite; ignored"); return; }
            m_Velocity = value;
            if (m_Body != null && m_Body.MotionType != MotionType.Static) { m_Body.Velocity = value.ToJ(); Wake(); }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => m_Body != null ? m_Body.AngularVelocity.ToE() : m_AngularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warning($"Rigidbody on '{gameObject.name}': angular velocity {value} is not finite; ignored"); return; }
            m_AngularVelocity = value;
            if (m_Body != null && m_Body.MotionType != MotionType.Static) { m_Body.AngularVelocity = value.ToJ(); Wake(); }
        }
    }

    /// <summary>The body's world position (the transform's until the body exists).</summary>
    public Vector3 position
    {
        get => m_Body != null ? m_Body.Position.ToE() - m_Body.Orientation.ToE() * m_Com : transform.position;
        set { transform.position = value; PhysicsWorld.SyncFromTransform(this); }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => m_Body != null ? m_Body.Position.ToE() : transform.TransformPoint(Vector3.zero);

    /// <summary>The centre of mass relative to the object's position, in its rotated frame.</summary>
    public Vector3 centerOfMass => m_Com;

    public Quaternion rotation
    {
        get => m_Body != null ? m_Body.Orientation.ToE() : transform.rotation;
        set { transform.rotation = value; PhysicsWorld.SyncFromTransform(this); }
    }

    /// <summary>Adds a force (see <see cref="ForceMode"/>). Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force)) { Log.Warning($"Rigidbody on '{gameObject.name}': force {force} is not finite; ignored"); return; }
        if (m_IsKinematic) return;
        float dt = (float)Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: m_PendingDeltaV += force * (dt / m_Mass); break;
            case ForceMode.Acceleration: m_PendingDeltaV += force * dt; break;
            case ForceMode.Impulse: velocity += force / m_Mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque in world axes (modes as for forces; mass-based modes use the body's inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(torque) || m_IsKinematic) return;
        float dt = (float)Time.fixedDeltaTime;
        Vector3 dw = mode switch
        {
            ForceMode.Force => InverseInertia(torque) * dt,
            ForceMode.Impulse => InverseInertia(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        if (mode is ForceMode.Force or ForceMode.Acceleration) m_PendingDeltaW += dw;
        else angularVelocity += dw;
        Wake();
    }

    private Vector3 InverseInertia(Vector3 t)
    {
        if (m_Body == null) return t / m_Mass;
        var jt = t.ToJ();
        return JVector.Transform(jt, m_Body.Data.InverseInertiaWorld).ToE();
    }

    /// <summary>Adds a force at a world point: the force, and the torque of its lever about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Moves the body to a position over the next fixed step: a kinematic body sweeps there (pushing
    /// what is in the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!JitterConvert.IsFinite(target)) { Log.Warning($"Rigidbody on '{gameObject.name}': target {target} is not finite; ignored"); return; }
        m_MoveTarget = target;
        Wake();
    }

    public void MoveRotation(Quaternion target)
    {
        m_RotateTarget = Quaternion.Normalize(target);
        Wake();
    }

    public void Sleep() { if (m_Body != null && m_Body.MotionType == MotionType.Dynamic) m_Body.SetActivationState(false); }
    public void WakeUp() => Wake();

    /// <summary>Whether the solver has put the body to rest (a wake-up asked for since counts as awake).</summary>
    public bool IsSleeping() => m_Body != null && !m_Body.IsActive && !m_WakePending;

    // The solver wakes a body at its next step; until then the request itself counts.
    internal bool m_WakePending;

    // Step bookkeeping of the physics world: listed for the next step; last step it was awake in, and prepared for.
    internal bool m_Touched;
    internal int m_Stamp, m_Prepared;
    internal int m_ContactCount, m_ContactEpoch = -1; // see PhysicsWorld.ContactCount

    private void Wake()
    {
        if (m_Body == null) return;
        PhysicsWorld.Wake(m_Body);
        PhysicsWorld.Touch(this);
        m_WakePending = true;
    }

    /// <summary>Sets the mass from a density and the volume of the colliders that make up this body.</summary>
    public void SetDensity(float density)
    {
        if (!float.IsFinite(density) || density < 0f)
        {
            Log.Warning($"Rigidbody on '{gameObject.name}': density {density} is not valid; mass kept at {m_Mass}");
            return;
        }
        float volume = 0f;
        foreach (var c in gameObject.GetComponentsInChildren<Collider>(true))
            if (FindOwner(c) == this) volume += c.volume;
        mass = Math.Max(density * volume, MinimumMass);
    }

    /// <summary>The body a collider joins: the nearest enabled one on its object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.ComponentsInternal)
                if (comp is Rigidbody rb && !rb.isDestroyed && !rb.m_Dying) return rb;
        return null;
    }

    internal Vector3 StoredVelocity => m_Velocity;
    internal Vector3 StoredAngularVelocity => m_AngularVelocity;

    internal void KeepVelocities()
    {
        if (m_Body == null) return;
        m_Velocity = m_Body.Velocity.ToE();
        m_AngularVelocity = m_Body.AngularVelocity.ToE();
    }

    internal override void EngineOnEnable() => PhysicsWorld.Register(this);
    internal override void EngineOnDisable() => PhysicsWorld.Unregister(this);

    private float NonNegative(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0f) return v;
        Log.Warning($"Rigidbody on '{gameObject.name}': {what} {v} is not valid; using 0");
        return 0f;
    }
}
