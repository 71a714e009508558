using Engine;

namespace PF.Geometry;

/// <summary>A sample of a 3D curve: a frame looking along the tangent, with its running length.</summary>
public class CurvePoint3
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.identity;
    public Vector3 tangent;
    public Vector3 normal;
    public float u;
    public float angle = 180f;

    public CurvePoint3() { }

    public CurvePoint3(Vector3 pos) { position = pos; }

    public CurvePoint3(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>A frame along the tangent whose normal leans toward up; a tangent along up uses +Z instead.</summary>
    public CurvePoint3(Vector3 pos, Vector3 _tangent, Vector3 up)
    {
        position = pos;
        tangent = _tangent.normalized;
        if (tangent.sqrMagnitude < 1e-12f)
        {
            normal = up.normalized;
            return;
        }
        var b = Vector3.Cross(up, tangent).normalized;
        if (b.sqrMagnitude < 1e-12f) b = Vector3.Cross(Vector3.forward, tangent).normalized;
        if (b.sqrMagnitude < 1e-12f) b = Vector3.Cross(Vector3.right, tangent).normalized;
        normal = Vector3.Cross(tangent, b).normalized;
        rotation = Quaternion.LookRotation(tangent, normal);
    }

    public Vector3 LocalToWorld(Vector3 point) => rotation * point + position;

    public Vector3 WorldToLocal(Vector3 point) => Quaternion.Inverse(rotation) * (point - position);

    public Vector3 LocalToWorldDirection(Vector3 dir) => rotation * dir;
}
