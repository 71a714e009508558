namespace Engine;

/// <summary>
/// Ragdoll weights on a jointed figure. The pin weight says how firmly the figure is held upright
/// on its body, the muscle weight how strongly its joints keep the animated pose; both run 0..1.
/// Below 1 the figure lags its body's motion: the trunk and arms sway against the body's
/// acceleration on a spring that softens as the muscle weight drops, and the trunk, head and arms
/// droop as the pin weight drops. Given a jointed body (<see cref="SetBody"/>), the figure also
/// follows gravity and its own momentum more as the weights drop (see Ragdoll.Body). At 1 and 1
/// the animated pose is shown unchanged. Runs in LateUpdate, on top of the pose the animator wrote in Update.
/// </summary>
public partial class Ragdoll : Behaviour
{
    /// <summary>0..1: lower lets the figure sag (slack when falling).</summary>
    public float pinWeight = 1f;

    /// <summary>0..1: lower lets the joints sway loosely with the body's motion.</summary>
    public float muscleWeight = 1f;

    /// <summary>Figure root (the object whose descendants are the joints); this object when unset.</summary>
    public Transform? root;

    /// <summary>Spring stiffness of the sway at full muscle (per second squared).</summary>
    public float stiffness = 60f;

    /// <summary>Damping ratio of the sway spring (below 1 it overshoots visibly).</summary>
    public float dampingRatio = 0.35f;

    /// <summary>Degrees of lean per unit of sway.</summary>
    public float leanPerUnit = 100f;

    public float maxLean = 40f;

    /// <summary>Forward droop of the trunk, in degrees, at pin weight 0.</summary>
    public float maxDroop = 50f;

    // The figure's joints and their shares of the lean and droop; the figure's maker sets them.
    private RagdollShare[] m_Shares = Array.Empty<RagdollShare>();

    private readonly List<JointState> m_Joints = new();
    private Transform? m_Top;
    private bool m_Bound, m_HasLast, m_HasVelocity;
    private Vector3 m_LastPosition, m_LastVelocity, m_Sway, m_SwayVelocity;

    private sealed class JointState
    {
        public required Transform joint;
        public float lean, droop;
        public Quaternion basePose, written;
    }

    /// <summary>Current sway offset (world units, horizontal); zero at rest.</summary>
    public Vector3 sway => m_Sway;

    /// <summary>The joints (paths below the root) that sway and droop, and by how much; they are bound again on the next frame.</summary>
    public void SetJoints(IEnumerable<RagdollShare> shares)
    {
        m_Shares = shares.ToArray();
        m_Joints.Clear();
        m_Bound = false;
    }

    public void SetWeights(float pin, float muscle)
    {
        pinWeight = Mathf.Clamp01(pin);
        muscleWeight = Mathf.Clamp01(muscle);
    }

    public override void OnEnable() { m_HasLast = m_HasVelocity = false; }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        RestoreBody();
        Bind();
        TrackBody(dt);
        Apply();
        SimulateBody(dt);
    }

    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        var top = m_Top = Object.IsAlive(root) ? root! : transform;
        foreach (var (path, lean, droop) in m_Shares)
            if (top.Find(path) is { } j)
                m_Joints.Add(new JointState { joint = j, lean = lean, droop = droop, basePose = j.localRotation, written = j.localRotation });
    }

    private void TrackBody(float dt)
    {
        var p = transform.position;
        if (!(dt > 0f)) return;
        Vector3 dv = Vector3.zero;
        if (m_HasLast)
        {
            var v = (p - m_LastPosition) / dt;
            if (m_HasVelocity) dv = v - m_LastVelocity;
            m_LastVelocity = v;
            m_HasVelocity = true;
        }
        m_LastPosition = p;
        m_HasLast = true;

        // A jump (a patrol resuming on a waypoint) must not fling the figure: cap the change.
        dv = Vector3.ProjectOnPlane(Vector3.ClampMagnitude(dv, 8f), Vector3.up);
        float looseness = 1f - Mathf.Clamp01(muscleWeight);
        float k = stiffness * (0.3f + 0.7f * Mathf.Clamp01(muscleWeight));
        float c = 2f * MathF.Sqrt(k) * dampingRatio;
        // The figure lags its body: a change of the body's velocity pushes the sway the other way.
        m_SwayVelocity += -dv * looseness + (-k * m_Sway - c * m_SwayVelocity) * dt;
        m_Sway += m_SwayVelocity * dt;
        m_Sway = Vector3.ClampMagnitude(m_Sway, 1f);
        if (looseness <= 0f) { m_Sway = m_SwayVelocity = Vector3.zero; }
    }

    private void Apply()
    {
        float slack = 1f - Mathf.Clamp01(pinWeight);
        var up = Vector3.up;
        var top = Object.IsAlive(m_Top) ? m_Top! : transform;
        var forward = Vector3.ProjectOnPlane(top.forward, up);
        forward = forward.sqrMagnitude > 1e-6f ? forward.normalized : Vector3.forward;
        float lean = Mathf.Min(m_Sway.magnitude * leanPerUnit, maxLean);
        var leanDir = m_Sway.sqrMagnitude > 1e-12f ? m_Sway.normalized : forward;

        foreach (var j in m_Joints)
        {
            if (!Object.IsAlive(j.joint)) continue;
            // The animator rewrites the joint every frame; when it has not, our last offset is removed first.
            var current = j.joint.localRotation;
            if (!current.Equals(j.written)) j.basePose = current;

            var world = Tilt(up, leanDir, lean * j.lean) * Tilt(up, forward, maxDroop * slack * j.droop);
            var parentRotation = j.joint.parent != null ? j.joint.parent.rotation : Quaternion.identity;
            var local = Quaternion.Inverse(parentRotation) * world * parentRotation;
            j.joint.localRotation = local * j.basePose;
            j.written = j.joint.localRotation;
        }
    }

    // The rotation that tips up towards dir by the given degrees.
    private static Quaternion Tilt(Vector3 up, Vector3 dir, float degrees)
    {
        if (degrees <= 0f) return Quaternion.identity;
        float r = Mathf.Min(degrees, 89f) * Mathf.Deg2Rad;
        return Quaternion.FromToRotation(up, (up * MathF.Cos(r) + dir * MathF.Sin(r)).normalized);
    }
}

/// <summary>A ragdoll joint by its path below the root, with its shares of the lean and of the droop.</summary>
public readonly record struct RagdollShare(string path, float lean, float droop);
