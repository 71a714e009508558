using Jitter2.Dynamics;
using Jitter2.LinearMath;
using AngularLimit = Jitter2.Dynamics.Constraints.AngularLimit;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Base of the joints: ties this object's body to <see cref="connectedBody"/>, or to the world when
/// that is none. The constraint is made at the next physics step from the poses the bodies have
/// then, so objects may be placed after the joint is added. A joint whose force or torque passes
/// its break limit is removed; the object's scripts get OnJointBreak(float breakForce).
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public abstract class Joint : Component
{
    [Stored] private Rigidbody? m_ConnectedBody;
    [Stored] private Vector3 m_Anchor;
    [Stored] private Vector3 m_Axis = Vector3.right;
    [Stored] private float m_BreakForce = float.PositiveInfinity;
    [Stored] private float m_BreakTorque = float.PositiveInfinity;
    [Stored] private bool m_EnableCollision;
    [Stored] private bool m_AutoConfigureConnectedAnchor = true;

    internal readonly List<Constraint> m_Constraints = new();
    internal RigidBody? m_BuiltA, m_BuiltB;
    internal bool m_Dirty = true;
    internal bool m_Registered;
    internal bool m_NoCollideSet;
    internal JVector m_LinearImpulse, m_AngularImpulse; // summed over the step's substeps
    private string? m_Problem;

    /// <summary>The other body, or none to hold this one to the world.</summary>
    public Rigidbody? connectedBody { get => m_ConnectedBody; set { m_ConnectedBody = value; Changed(); } }

    /// <summary>The joint's point in this object's local frame.</summary>
    public Vector3 anchor { get => m_Anchor; set { m_Anchor = value; Changed(); } }

    /// <summary>The joint's main axis in this object's local frame (hinge axis, twist axis).</summary>
    public Vector3 axis { get => m_Axis; set { m_Axis = value; Changed(); } }

    /// <summary>The force (newtons) above which the joint breaks; infinity never breaks.</summary>
    public float breakForce { get => m_BreakForce; set => m_BreakForce = float.IsNaN(value) || value < 0f ? 0f : value; }

    public float breakTorque { get => m_BreakTorque; set => m_BreakTorque = float.IsNaN(value) || value < 0f ? 0f : value; }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool enableCollision { get => m_EnableCollision; set { m_EnableCollision = value; Changed(); } }

    public bool autoConfigureConnectedAnchor { get => m_AutoConfigureConnectedAnchor; set => m_AutoConfigureConnectedAnchor = value; }

    /// <summary>The anchor in the connected body's frame (in world space without one), as made.</summary>
    public Vector3 connectedAnchor { get; internal set; }

    /// <summary>The force the joint applied in the last step.</summary>
    public Vector3 currentForce { get; internal set; }

    public Vector3 currentTorque { get; internal set; }

    protected void Changed() => m_Dirty = true;

    /// <summary>Makes the constraints between body a (this object's) and b at the given world anchor and axis.</summary>
    internal abstract void Build(JWorld world, RigidBody a, RigidBody b, JVector anchor, JVector axis, List<Constraint> into);

    /// <summary>The linear and angular impulses applied in the last step (world axes).</summary>
    internal virtual (JVector linear, JVector angular) Impulses()
    {
        JVector lin = JVector.Zero, ang = JVector.Zero;
        foreach (var c in m_Constraints)
        {
            if (!c.IsValid) continue;
            switch (c)
            {
                case Jitter2.Dynamics.Constraints.BallSocket b: lin += b.Impulse; break;
                case Jitter2.Dynamics.Constraints.FixedAngle f: ang += f.Impulse; break;
                case Jitter2.Dynamics.Constraints.HingeAngle h: ang += h.Impulse; break;
            }
        }
        return (lin, ang);
    }

    internal void ReportProblem(string problem)
    {
        if (m_Problem == problem) return;
        m_Problem = problem;
        Log.Warning($"{GetType().Name} on '{objectNameForLog}': {problem}; it holds nothing");
    }

    internal void ClearProblem() => m_Problem = null;

    /// <summary>Soft-constraint settings from a spring and damper over a step: (softness, bias), or none for a hard constraint.</summary>
    internal static (float softness, float bias)? Soft(float spring, float damper, float dt)
    {
        spring = float.IsFinite(spring) ? MathF.Max(spring, 0f) : 0f;
        damper = float.IsFinite(damper) ? MathF.Max(damper, 0f) : 0f;
        if (spring <= 0f && damper <= 0f) return null;
        float d = damper + dt * spring;
        if (!(d > 0f)) return null;
        return (1f / d, dt * spring / d);
    }

    /// <summary>Holds the two bodies together at the world anchor.</summary>
    private protected static void AddBallSocket(JWorld world, RigidBody a, RigidBody b, JVector anchor, List<Constraint> into)
    {
        var ball = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a, b);
        ball.Initialize(anchor);
        into.Add(ball);
    }

    /// <summary>Keeps the turn about the axis within lo..hi degrees, softened by the spring when one is given.</summary>
    private protected static void AddTwist(JWorld world, RigidBody a, RigidBody b, JVector axis, float lo, float hi, SoftJointLimitSpring? spring, List<Constraint> into)
    {
        var twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(a, b);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        if (SoftOf(spring) is { } s) { twist.Softness = s.softness; twist.Bias = s.bias; }
        into.Add(twist);
    }

    /// <summary>Keeps the axis within a round cone of the given half-angle (degrees), softened by the spring when one is given.</summary>
    private protected static void AddCone(JWorld world, RigidBody a, RigidBody b, JVector axis, float swing, SoftJointLimitSpring? spring, List<Constraint> into)
    {
        var cone = world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        if (SoftOf(spring) is { } s) { cone.Softness = s.softness; cone.Bias = s.bias; }
        into.Add(cone);
    }

    private static (float softness, float bias)? SoftOf(SoftJointLimitSpring? spring) =>
        spring is { } s ? Soft(s.spring, s.damper, (float)Time.fixedDeltaTime) : null;

    internal override void EngineOnEnable() => PhysicsWorld.Register(this);
    internal override void EngineOnDisable() => PhysicsWorld.Unregister(this);
}
