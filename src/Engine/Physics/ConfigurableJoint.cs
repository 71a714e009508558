using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// A joint set up per axis. Linear motion: all free, or held at the anchor (any locked or limited
/// axis holds all three). Angular motion about the primary <see cref="Joint.axis"/> (twist, X) and
/// the two axes across it (swing, Y and Z, as one round cone): locked, limited (with soft limits
/// from the limit springs) or free. The angular drives pull toward the starting pose with their
/// spring and damper, up to their maximum force (0, the default, drives nothing).
/// </summary>
public class ConfigurableJoint : Joint
{
    [Stored] private Vector3 m_SecondaryAxis = Vector3.up;
    [Stored] private ConfigurableJointMotion m_X = ConfigurableJointMotion.Free, m_Y = ConfigurableJointMotion.Free, m_Z = ConfigurableJointMotion.Free;
    [Stored] private ConfigurableJointMotion m_AX = ConfigurableJointMotion.Free, m_AY = ConfigurableJointMotion.Free, m_AZ = ConfigurableJointMotion.Free;
    [Stored] private SoftJointLimit m_LowAX, m_HighAX, m_AY_Limit, m_AZ_Limit;
    [Stored] private SoftJointLimitSpring m_AXSpring, m_AYZSpring;
    [Stored] private JointDrive m_AXDrive, m_AYZDrive;

    public Vector3 secondaryAxis { get => m_SecondaryAxis; set { m_SecondaryAxis = value; Changed(); } }
    public ConfigurableJointMotion xMotion { get => m_X; set { m_X = value; Changed(); } }
    public ConfigurableJointMotion yMotion { get => m_Y; set { m_Y = value; Changed(); } }
    public ConfigurableJointMotion zMotion { get => m_Z; set { m_Z = value; Changed(); } }
    public ConfigurableJointMotion angularXMotion { get => m_AX; set { m_AX = value; Changed(); } }
    public ConfigurableJointMotion angularYMotion { get => m_AY; set { m_AY = value; Changed(); } }
    public ConfigurableJointMotion angularZMotion { get => m_AZ; set { m_AZ = value; Changed(); } }
    public SoftJointLimit lowAngularXLimit { get => m_LowAX; set { m_LowAX = value; Changed(); } }
    public SoftJointLimit highAngularXLimit { get => m_HighAX; set { m_HighAX = value; Changed(); } }
    public SoftJointLimit angularYLimit { get => m_AY_Limit; set { m_AY_Limit = value; Changed(); } }
    public SoftJointLimit angularZLimit { get => m_AZ_Limit; set { m_AZ_Limit = value; Changed(); } }
    public SoftJointLimitSpring angularXLimitSpring { get => m_AXSpring; set { m_AXSpring = value; Changed(); } }
    public SoftJointLimitSpring angularYZLimitSpring { get => m_AYZSpring; set { m_AYZSpring = value; Changed(); } }
    public JointDrive angularXDrive { get => m_AXDrive; set { m_AXDrive = value; Changed(); } }
    public JointDrive angularYZDrive { get => m_AYZDrive; set { m_AYZDrive = value; Changed(); } }

    internal override void Build(JWorld world, RigidBody a, RigidBody b, JVector anchor, JVector axis, List<Constraint> into)
    {
        float dt = (float)Time.fixedDeltaTime;
        if (m_X != ConfigurableJointMotion.Free || m_Y != ConfigurableJointMotion.Free || m_Z != ConfigurableJointMotion.Free)
        {
            AddBallSocket(world, a, b, anchor, into);
        }

        if (m_AX == ConfigurableJointMotion.Locked && m_AY == ConfigurableJointMotion.Locked && m_AZ == ConfigurableJointMotion.Locked)
        {
            var fix = world.CreateConstraint<Jitter2.Dynamics.Constraints.FixedAngle>(a, b);
            fix.Initialize();
            into.Add(fix);
        }
        else
        {
            if (m_AX != ConfigurableJointMotion.Free)
            {
                float lo = 0f, hi = 0f;
                if (m_AX == ConfigurableJointMotion.Limited)
                {
                    lo = Deg(m_LowAX.limit); hi = Deg(m_HighAX.limit);
                    if (lo > hi) (lo, hi) = (hi, lo);
                }
                AddTwist(world, a, b, axis, lo, hi, m_AX == ConfigurableJointMotion.Limited ? m_AXSpring : null, into);
            }
            if (m_AY != ConfigurableJointMotion.Free || m_AZ != ConfigurableJointMotion.Free)
            {
                // A free axis beside a held one cannot be told apart by a round cone: the held one sets it.
                float swing = MathF.Max(SwingOf(m_AY, m_AY_Limit), SwingOf(m_AZ, m_AZ_Limit));
                bool limited = m_AY == ConfigurableJointMotion.Limited || m_AZ == ConfigurableJointMotion.Limited;
                AddCone(world, a, b, axis, swing, limited ? m_AYZSpring : null, into);
            }
        }

        var drive = m_AYZDrive.maximumForce > 0f ? m_AYZDrive : m_AXDrive;
        if (drive.maximumForce > 0f && Soft(drive.positionSpring, drive.positionDamper, dt) is { } d)
        {
            var servo = world.CreateConstraint<Jitter2.Dynamics.Constraints.AngularServo>(a, b);
            servo.Initialize();
            servo.MaximumTorque = drive.maximumForce;
            servo.Softness = d.softness;
            servo.Bias = d.bias;
            into.Add(servo);
        }
    }

    private static float SwingOf(ConfigurableJointMotion m, SoftJointLimit l) =>
        m == ConfigurableJointMotion.Limited ? Math.Clamp(MathF.Abs(Deg(l.limit)), 0f, 177f) : 0f;

    private static float Deg(float v) => float.IsFinite(v) ? Math.Clamp(v, -180f, 180f) : 0f;
}
