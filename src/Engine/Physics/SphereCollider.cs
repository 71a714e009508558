/*
 * Turns a centre and radius into a solver sphere, a volume and local bounds, all using the largest
 * absolute scale axis so the sphere stays round under uneven scale.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="radius"/> about <see cref="center"/>; the largest scale axis scales it.</summary>
public class SphereCollider : Collider
{
    [Stored] private Vector3 m_Center;
    [Stored] private float m_Radius = 0.5f;

    public Vector3 center { get => m_Center; set { m_Center = value; SettingsChanged(); } }
    public float radius { get => m_Radius; set { m_Radius = value; SettingsChanged(); } }

    private static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));

    public override float volume
    {
        get
        {
            float r = m_Radius * MaxAbs(transform.lossyScale);
            // An invalid scaled radius counts as 0, so it adds nothing to the sum
            // Rigidbody.SetDensity turns into mass.
            return ValidLength(r) ? 4f / 3f * MathF.PI * r * r * r : 0f;
        }
    }

    internal override bool TryLocalBounds(out Bounds local)
    {
        // The radius is scaled by the largest axis: express it in local units per axis.
        var s = transform.lossyScale;
        float world = m_Radius * MaxAbs(s);
        // Radius 0.5 at scale (2, 1, 1) is 1 in the world, giving local extents (0.5, 1, 1) that
        // scale back to 1 on each axis.
        var ext = new Vector3(Div(world, s.x), Div(world, s.y), Div(world, s.z));
        local = new Bounds(m_Center, ext * 2f);
        return ValidLength(m_Radius) && Valid(m_Center);
    }

    /// <summary>
    /// A flattened axis gets extent 0 instead of a division by zero.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) > 1e-12f ? a / MathF.Abs(b) : 0f;

    internal override bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float r = m_Radius * MaxAbs(frame.scale);
        if (!ValidLength(r) || !Valid(m_Center))
        {
            ReportProblem($"radius {m_Radius} at scale {frame.scale} is not a valid sphere");
            return false;
        }
        // Place scales the centre per axis, unlike the radius.
        into.Add(frame.Place(new SphereShape(r), m_Center, Quaternion.identity));
        return true;
    }
}
