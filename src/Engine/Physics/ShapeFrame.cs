using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Where a collider sits in its body's frame: position, rotation and the collider's world scale.</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly Vector3 scale;

    public ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position; this.rotation = rotation; this.scale = scale;
    }

    public Vector3 AbsScale => new(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z));

    /// <summary>A point of the collider's local frame in the body's frame.</summary>
    public Vector3 Point(Vector3 local) => position + rotation * Vector3.Scale(scale, local);

    /// <summary>The shape, made about its own origin, moved to a local centre and turned by a local rotation.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation)
    {
        var t = Point(localCenter);
        var r = rotation * localRotation;
        bool noMove = t.sqrMagnitude < 1e-12f;
        bool noTurn = MathF.Abs(r.w) > 0.9999999f;
        if (noMove && noTurn) return shape;
        if (noTurn) return new TransformedShape(shape, t.ToJ());
        var m = JMatrix.CreateFromQuaternion(Quaternion.Normalize(r).ToJ());
        var jt = t.ToJ();
        return new TransformedShape(shape, in jt, in m);
    }
}
