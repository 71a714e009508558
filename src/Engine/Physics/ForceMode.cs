namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: scaled by the step length and divided by the mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration: scaled by the step length, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>An instant momentum change: divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 2,
}
