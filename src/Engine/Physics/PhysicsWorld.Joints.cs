/*
 * Keeps the current world's joints in a list and turns them into constraints of the physics
 * library. Registering only marks a joint dirty; BuildJoints later creates its constraints, once
 * the bodies it needs exist, and Teardown undoes that work whenever a joint leaves, changes or is
 * rebuilt. A non-null m_BuiltA is the sign that a joint is built, and the impulse and break code
 * skips joints without it. For each step, BeginJointStep must zero the impulse totals before
 * AccumulateJointImpulses adds to them, and CheckJointBreaks reads them last.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Dynamics;

namespace Engine;

internal static partial class PhysicsWorld
{
    private sealed class JointState
    {
        internal readonly List<Joint> joints = new();
        /// <summary>
        /// Built joints per body pair that exclude collisions, lower body id first. Two such joints
        /// on one pair count 2; tearing one down leaves 1, so the pair stays excluded until the
        /// second goes.
        /// </summary>
        internal readonly Dictionary<(RigidBody, RigidBody), int> noCollideCount = new();
    }

    private static readonly WorldLocal<JointState> s_jointState = new(() => new JointState());
    private static List<Joint> s_joints => s_jointState.Get().joints;
    private static Dictionary<(RigidBody, RigidBody), int> s_noCollideCount => s_jointState.Get().noCollideCount;
    /// <summary>
    /// Shared by all worlds, unlike the state above. A null value is stored too, so a type without
    /// a handler is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo?> s_breakHandlers = new();

    private static void ResetJoints()
    {
        s_joints.Clear();
        s_noCollideCount.Clear();
    }

    internal static void Register(Joint j)
    {
        if (j.m_Registered) return;
        j.m_Registered = true;
        j.m_Dirty = true;
        s_joints.Add(j);
        _ = Library;
    }

    internal static void Unregister(Joint j)
    {
        if (!j.m_Registered) return;
        Teardown(j);
        j.m_Registered = false;
        s_joints.Remove(j);
    }

    /// <summary>
    /// The joints stay registered but lose their constraints at once; the next BuildJoints makes
    /// them anew.
    /// </summary>
    private static void MarkJointsOf(Rigidbody rb)
    {
        foreach (var j in s_joints)
        {
            if (j.connectedBody != rb && j.GetComponent<Rigidbody>() != rb) continue;
            Teardown(j);
            j.m_Dirty = true;
        }
    }

    private static void Teardown(Joint j)
    {
        foreach (var c in j.m_Constraints)
            if (c.IsValid && s_world != null) s_world.Remove(c);
        j.m_Constraints.Clear();
        // The flag pairs each decrement with one earlier increment, so a repeated Teardown cannot
        // count twice. This must run before the built bodies are cleared, since they form the key.
        if (j.m_NoCollideSet && j.m_BuiltA != null && j.m_BuiltB != null) CountNoCollide(j.m_BuiltA, j.m_BuiltB, -1);
        j.m_NoCollideSet = false;
        j.m_BuiltA = j.m_BuiltB = null;
    }

    private static void CountNoCollide(RigidBody a, RigidBody b, int delta)
    {
        var key = a.RigidBodyId <= b.RigidBodyId ? (a, b) : (b, a);
        s_noCollideCount.TryGetValue(key, out int n);
        n += delta;
        if (n > 0) { s_noCollideCount[key] = n; SetNoCollide(a, b, true); }
        else { s_noCollideCount.Remove(key); SetNoCollide(a, b, false); }
    }

    private static void BuildJoints()
    {
        if (s_joints.Count == 0 || s_world == null) return;
        foreach (var j in s_joints)
        {
            // A joint that failed below has no m_BuiltA, so Intact is false and it is tried again
            // at the next call even though m_Dirty was cleared.
            if (!j.m_Dirty && Intact(j)) continue;
            Teardown(j);
            var own = j.GetComponent<Rigidbody>();
            if (own == null) { j.ReportProblem("its object has no Rigidbody"); j.m_Dirty = false; continue; }
            if (own.m_Body == null) continue; // not in the world yet: try again next time
            var cb = j.connectedBody;
            RigidBody other;
            // A plain null reference means the joint is tied to the world, through the library's
            // NullBody. A destroyed body is still a non-null reference, so it needs the separate
            // test that follows.
            if (cb is null) other = s_world.NullBody;
            else if (!Object.IsAlive(cb)) { j.ReportProblem("its connected body was destroyed"); j.m_Dirty = false; continue; }
            else if (cb.m_Body == null) continue;
            else other = cb.m_Body;
            if (ReferenceEquals(other, own.m_Body)) { j.ReportProblem("it is connected to its own body"); j.m_Dirty = false; continue; }

            var t = j.transform;
            var anchor = t.TransformPoint(j.anchor);
            var axis = t.TransformDirection(j.axis);
            if (!JitterConvert.IsFinite(anchor) || !JitterConvert.IsFinite(axis) || axis.sqrMagnitude < 1e-12f)
            {
                j.ReportProblem($"anchor {j.anchor} or axis {j.axis} is not valid");
                j.m_Dirty = false;
                continue;
            }
            try { j.Build(s_world, own.m_Body, other, anchor.ToJ(), axis.normalized.ToJ(), j.m_Constraints); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // Build may have added some constraints before it threw; they are removed so that
                // no half-built joint stays in the world.
                foreach (var c in j.m_Constraints) if (c.IsValid) s_world.Remove(c);
                j.m_Constraints.Clear();
                j.ReportProblem($"the physics refused it ({e.Message})");
                j.m_Dirty = false;
                continue;
            }
            j.ClearProblem();
            j.m_BuiltA = own.m_Body;
            j.m_BuiltB = other;
            j.m_Dirty = false;
            // In world space when there is no connected body, otherwise local to that body.
            j.connectedAnchor = cb is null ? anchor : cb.transform.InverseTransformPoint(anchor);
            if (!j.enableCollision && cb is not null) { CountNoCollide(own.m_Body, other, 1); j.m_NoCollideSet = true; }
            Wake(own.m_Body);
        }
    }

    /// <summary>
    /// An unbuilt joint is not intact, nor is one with a constraint that the library has since
    /// invalidated.
    /// </summary>
    private static bool Intact(Joint j)
    {
        if (j.m_BuiltA == null) return false;
        foreach (var c in j.m_Constraints) if (!c.IsValid) return false;
        return true;
    }

    /// <summary>The library reports a constraint's impulse per substep: the step's total is their sum.</summary>
    private static void AccumulateJointImpulses(Jitter2.TimeStep ts)
    {
        foreach (var j in s_joints)
        {
            if (j.m_BuiltA == null) continue;
            var (lin, ang) = j.Impulses();
            j.m_LinearImpulse += lin;
            j.m_AngularImpulse += ang;
        }
    }

    private static void BeginJointStep()
    {
        foreach (var j in s_joints) { j.m_LinearImpulse = Jitter2.LinearMath.JVector.Zero; j.m_AngularImpulse = Jitter2.LinearMath.JVector.Zero; }
    }

    private static void CheckJointBreaks(float dt)
    {
        if (s_joints.Count == 0) return;
        List<Joint>? broken = null;
        foreach (var j in s_joints)
        {
            if (j.m_BuiltA == null) continue;
            // Impulse over time gives the mean force of the step: substep impulses of 0.1 and 0.1
            // with a dt of 0.02 give 10. A load equal to the limit holds; only a greater one
            // breaks the joint.
            var force = j.m_LinearImpulse.ToE() / dt;
            var torque = j.m_AngularImpulse.ToE() / dt;
            j.currentForce = force;
            j.currentTorque = torque;
            if (force.magnitude > j.breakForce || torque.magnitude > j.breakTorque) (broken ??= new()).Add(j);
        }
        if (broken == null) return;
        // Broken joints are handled in a second loop because Unregister removes from s_joints,
        // which may not change while it is enumerated.
        foreach (var j in broken)
        {
            // Handlers are given breakForce even when it was the torque that passed its limit.
            float limit = j.breakForce;
            Unregister(j);
            World.Raise(j, "OnJointBreak", b => CallBreak(b, limit));
            Object.Destroy(j);
        }
    }

    /// <summary>Scripts receive OnJointBreak(float) when they declare it (Behaviour has no such hook of its own).</summary>
    private static void CallBreak(Behaviour b, float breakForce)
    {
        var m = s_breakHandlers.GetOrAdd(b.GetType(), t =>
            t.GetMethod("OnJointBreak", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(float) }, null));
        m?.Invoke(b, new object[] { breakForce });
    }
}
