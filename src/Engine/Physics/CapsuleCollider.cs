using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule of <see cref="radius"/> and total <see cref="height"/> (caps included) about
/// <see cref="center"/>, along local X, Y or Z (<see cref="direction"/> 0, 1, 2).
/// </summary>
public class CapsuleCollider : Collider
{
    [Stored] private Vector3 m_Center;
    [Stored] private float m_Radius = 0.5f;
    [Stored] private float m_Height = 2f;
    [Stored] private int m_Direction = 1;

    public Vector3 center { get => m_Center; set { m_Center = value; SettingsChanged(); } }
    public float radius { get => m_Radius; set { m_Radius = value; SettingsChanged(); } }
    /// <summary>Total length end to end; a height below twice the radius gives a sphere.</summary>
    public float height { get => m_Height; set { m_Height = value; SettingsChanged(); } }
    /// <summary>0 = X, 1 = Y, 2 = Z; other values are reported and read as Y.</summary>
    public int direction { get => m_Direction; set { m_Direction = value; SettingsChanged(); } }

    private int Axis => m_Direction is >= 0 and <= 2 ? m_Direction : 1;

    /// <summary>World radius and cylinder length for a scale.</summary>
    private (float radius, float length) Scaled(Vector3 scale)
    {
        var s = new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z));
        float along = Axis == 0 ? s.x : Axis == 1 ? s.y : s.z;
        float across = Axis == 0 ? MathF.Max(s.y, s.z) : Axis == 1 ? MathF.Max(s.x, s.z) : MathF.Max(s.x, s.y);
        float r = m_Radius * across;
        float h = m_Height * along;
        return (r, MathF.Max(0f, h - 2f * r));
    }

    public override float volume
    {
        get
        {
            var (r, len) = Scaled(transform.lossyScale);
            if (!ValidLength(r) || !float.IsFinite(len)) return 0f;
            return MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
        }
    }

    internal override bool TryLocalBounds(out Bounds local)
    {
        float half = MathF.Max(m_Height * 0.5f, m_Radius);
        var ext = Axis == 0 ? new Vector3(half, m_Radius, m_Radius) : Axis == 1 ? new Vector3(m_Radius, half, m_Radius) : new Vector3(m_Radius, m_Radius, half);
        local = new Bounds(m_Center, ext * 2f);
        return ValidLength(m_Radius) && float.IsFinite(m_Height) && Valid(m_Center);
    }

    internal override bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (m_Direction is < 0 or > 2) ReportProblem($"direction {m_Direction} is not 0, 1 or 2 (read as 1)");
        var (r, len) = Scaled(frame.scale);
        if (!ValidLength(r) || !float.IsFinite(len) || !Valid(m_Center))
        {
            ReportProblem($"radius {m_Radius} and height {m_Height} at scale {frame.scale} are not a valid capsule");
            return false;
        }
        // The library's capsule runs along its local Y axis.
        var turn = Axis == 0 ? Quaternion.AngleAxis(90f, Vector3.forward) : Axis == 2 ? Quaternion.AngleAxis(90f, Vector3.right) : Quaternion.identity;
        into.Add(frame.Place(new CapsuleShape(r, len), m_Center, turn));
        return true;
    }
}
