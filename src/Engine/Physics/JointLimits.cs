namespace Engine;

/// <summary>Angle limits of a hinge, in degrees from its starting pose.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}

/// <summary>One angular limit in degrees (a swing or twist bound).</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
}

/// <summary>Makes a limit soft: a spring (stiffness) and damper acting past it; both 0 gives a hard limit.</summary>
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}

/// <summary>A drive toward the joint's starting pose: spring, damper, and the largest force it may use (0 = no drive).</summary>
public struct JointDrive
{
    public float positionSpring;
    public float positionDamper;
    public float maximumForce;
}

/// <summary>How a configurable joint treats one axis of motion.</summary>
public enum ConfigurableJointMotion { Locked = 0, Limited = 1, Free = 2 }
