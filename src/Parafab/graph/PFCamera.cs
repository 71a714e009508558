using Engine;

namespace PF.Graph;

/// <summary>The stored orbit of an object's thumbnail camera around its target.</summary>
public class PFCamera
{
    public Vector3 targetPosition = new(10000f, 10000f, 10000f);
    public Vector3 position;
    public Vector3 localPosition;
    public float m_radius = 10f;
    public float radiusAdjuster = 1f;
    public float alpha = -65f;
    public float beta = 45f;

    /// <summary>Stores the value scaled by the radius adjuster.</summary>
    public float radius { get => m_radius; set => m_radius = value * radiusAdjuster; }

    public void setPosition()
    {
        float a = alpha * Mathf.Deg2Rad, b = beta * Mathf.Deg2Rad;
        localPosition = m_radius * new Vector3(MathF.Cos(b) * MathF.Cos(a), MathF.Sin(b), MathF.Cos(b) * MathF.Sin(a));
        position = targetPosition + localPosition;
    }

    // The orbit is placed from the object's size each time; turning it by hand has no effect.
    public void rotate(float deltaDegs) { }
    public void tilt(float deltaDegs) { }
    public void setTilt(float deltaDegs) { }
}
