/*
 * Turns a stored center and size into a physics box, local bounds and a volume. Negative sizes and
 * scales are made positive, so mirrored objects keep a normal box.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="size"/> about <see cref="center"/>, in the object's local frame.</summary>
public class BoxCollider : Collider
{
    [Stored] private Vector3 m_Center;
    [Stored] private Vector3 m_Size = Vector3.one;

    public Vector3 center { get => m_Center; set { m_Center = value; SettingsChanged(); } }
    public Vector3 size { get => m_Size; set { m_Size = value; SettingsChanged(); } }

    public override float volume
    {
        get
        {
            if (!Valid(m_Size)) return 0f;
            var s = Vector3.Scale(Abs(m_Size), Abs(transform.lossyScale));
            return s.x * s.y * s.z;
        }
    }

    internal override bool TryLocalBounds(out Bounds local)
    {
        // Bounds are in local space without scale, and are filled in even when the return value is
        // false.
        local = new Bounds(m_Center, Abs(m_Size));
        return Valid(m_Size) && Valid(m_Center);
    }

    internal override bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = Vector3.Scale(Abs(m_Size), frame.AbsScale);
        // Checks the scaled lengths, since a valid size can still become unusable through scale.
        // On failure nothing is added to the list.
        if (!Valid(m_Center) || !ValidLength(s.x) || !ValidLength(s.y) || !ValidLength(s.z))
        {
            ReportProblem($"size {m_Size} at scale {frame.scale} is not a valid box");
            return false;
        }
        into.Add(frame.Place(new BoxShape(s.x, s.y, s.z), m_Center, Quaternion.identity));
        return true;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}
