/*
 * Builds a ragdoll-style joint from three constraints: a ball socket that pins the anchor, a cone
 * that limits swing and a twist range about the same axis. Each property setter stores its value
 * and calls Changed. Build sanitizes the limits before passing them on, leaving the stored values
 * as they were set.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// A ball-and-socket joint with a twist range about <see cref="Joint.axis"/> and a swing cone
/// around it. The cone is round: its half-angle is the larger of the two swing limits.
/// </summary>
public class CharacterJoint : Joint
{
    [Stored] private Vector3 m_SwingAxis = Vector3.up;
    [Stored] private SoftJointLimit m_LowTwist = new() { limit = -20f };
    [Stored] private SoftJointLimit m_HighTwist = new() { limit = 70f };
    [Stored] private SoftJointLimit m_Swing1 = new() { limit = 40f };
    [Stored] private SoftJointLimit m_Swing2 = new() { limit = 40f };
    [Stored] private SoftJointLimitSpring m_TwistSpring;
    [Stored] private SoftJointLimitSpring m_SwingSpring;

    public Vector3 swingAxis { get => m_SwingAxis; set { m_SwingAxis = value; Changed(); } }
    public SoftJointLimit lowTwistLimit { get => m_LowTwist; set { m_LowTwist = value; Changed(); } }
    public SoftJointLimit highTwistLimit { get => m_HighTwist; set { m_HighTwist = value; Changed(); } }
    public SoftJointLimit swing1Limit { get => m_Swing1; set { m_Swing1 = value; Changed(); } }
    public SoftJointLimit swing2Limit { get => m_Swing2; set { m_Swing2 = value; Changed(); } }
    public SoftJointLimitSpring twistLimitSpring { get => m_TwistSpring; set { m_TwistSpring = value; Changed(); } }
    public SoftJointLimitSpring swingLimitSpring { get => m_SwingSpring; set { m_SwingSpring = value; Changed(); } }

    internal override void Build(JWorld world, RigidBody a, RigidBody b, JVector anchor, JVector axis, List<Constraint> into)
    {
        AddBallSocket(world, a, b, anchor, into);

        // One round cone replaces two separate limits, so the wider wins: 20 and 40 give 40.
        float swing = MathF.Max(Degrees(m_Swing1.limit), Degrees(m_Swing2.limit));
        AddCone(world, a, b, axis, swing, m_SwingSpring, into);

        float lo = Math.Clamp(m_LowTwist.limit, -180f, 180f), hi = Math.Clamp(m_HighTwist.limit, -180f, 180f);
        // Clamp already turns infinities into -180 or 180, so only NaN reaches this fallback.
        if (!float.IsFinite(lo)) lo = 0f;
        if (!float.IsFinite(hi)) hi = 0f;
        // Reversed limits are swapped so that lo never exceeds hi: 70 and -20 become -20 and 70.
        if (lo > hi) (lo, hi) = (hi, lo);
        AddTwist(world, a, b, axis, lo, hi, m_TwistSpring, into);
    }

    /// <summary>
    /// The sign is ignored and the half-angle stops at 177, short of a full 180; -200 becomes 177,
    /// and NaN or infinity becomes 0.
    /// </summary>
    private static float Degrees(float v) => float.IsFinite(v) ? Math.Clamp(MathF.Abs(v), 0f, 177f) : 0f;
}
