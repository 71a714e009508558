using Jitter2.Dynamics;
using Jitter2.LinearMath;
using AngularLimit = Jitter2.Dynamics.Constraints.AngularLimit;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>Lets the body turn about <see cref="Joint.axis"/> through the anchor, optionally within angle limits.</summary>
public class HingeJoint : Joint
{
    [Stored] private bool m_UseLimits;
    [Stored] private JointLimits m_Limits;
    private Jitter2.Dynamics.Constraints.HingeAngle? m_Angle;

    public bool useLimits { get => m_UseLimits; set { m_UseLimits = value; Changed(); } }

    /// <summary>Degrees from the starting pose; min is raised to max when it lies above it.</summary>
    public JointLimits limits { get => m_Limits; set { m_Limits = value; Changed(); } }

    /// <summary>The current angle in degrees from the starting pose.</summary>
    public float angle => m_Angle != null && m_Angle.IsValid ? m_Angle.Angle.Degree : 0f;

    internal override void Build(JWorld world, RigidBody a, RigidBody b, JVector anchor, JVector axis, List<Constraint> into)
    {
        var limit = AngularLimit.Full;
        if (m_UseLimits)
        {
            float lo = float.IsFinite(m_Limits.min) ? Math.Clamp(m_Limits.min, -180f, 180f) : -180f;
            float hi = float.IsFinite(m_Limits.max) ? Math.Clamp(m_Limits.max, -180f, 180f) : 180f;
            if (lo > hi) { ReportProblem($"limit min {lo} lies above max {hi}; both read as {hi}"); lo = hi; }
            limit = AngularLimit.FromDegree(lo, hi);
        }
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, a, b, anchor, axis, limit);
        m_Angle = hinge.HingeAngle;
        foreach (var c in hinge.Constraints) into.Add(c);
    }
}
