namespace Engine;

/// <summary>
/// Placement of a scene object and its place in the hierarchy. Local position, rotation and scale
/// are stored; world values are derived: world matrix = parent world × TRS(local).
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    private Vector3 m_LocalPosition = Vector3.zero;
    private Quaternion m_LocalRotation = Quaternion.identity;
    private Vector3 m_LocalScale = Vector3.one;

    // The world matrix as last computed, while neither this placement nor any parent's changed.
    // An invalid one has only invalid children below it, so invalidating stops where it finds one.
    private Matrix4x4 m_WorldMatrix;
    private bool m_WorldValid;

    // Edits of any transform's placement or parent, in every world: code that mirrors placements
    // (the physics) skips comparing them all while this stands still. Atomic, as worlds run on
    // threads of their own.
    private static long s_Edits;

    /// <summary>Grows with every change of a local position, rotation, scale or parent of any transform.</summary>
    internal static long Edits => Interlocked.Read(ref s_Edits);

    /// <summary>Counts placements changed without counting each (see <see cref="SetPoseUncounted"/>).</summary>
    internal static void CountEdit() => Interlocked.Increment(ref s_Edits);

    // Every write of a local placement or of the parent goes through here.
    private void InvalidateWorld()
    {
        if (!m_WorldValid) return;
        m_WorldValid = false;
        foreach (var c in m_Children) c.InvalidateWorld();
    }

    private void Edited() { InvalidateWorld(); CountEdit(); }

    public Vector3 localPosition { get => m_LocalPosition; set { m_LocalPosition = value; Edited(); } }

    public Quaternion localRotation { get => m_LocalRotation; set { m_LocalRotation = Quaternion.Normalize(value); Edited(); } }

    public Vector3 localScale { get => m_LocalScale; set { m_LocalScale = value; Edited(); } }

    public Vector3 localEulerAngles
    {
        get => m_LocalRotation.eulerAngles;
        set { m_LocalRotation = Quaternion.Euler(value); Edited(); }
    }

    public Vector3 position
    {
        get => m_Parent == null ? m_LocalPosition : m_Parent.localToWorldMatrix.MultiplyPoint3x4(m_LocalPosition);
        set { SetPositionUncounted(value); CountEdit(); }
    }

    public Quaternion rotation
    {
        get => m_Parent == null ? m_LocalRotation : m_Parent.rotation * m_LocalRotation;
        set { SetRotationUncounted(value); CountEdit(); }
    }

    private void SetPositionUncounted(Vector3 value)
    {
        m_LocalPosition = m_Parent == null ? value : m_Parent.worldToLocalMatrix.MultiplyPoint3x4(value);
        InvalidateWorld();
    }

    private void SetRotationUncounted(Quaternion value)
    {
        m_LocalRotation = Quaternion.Normalize(m_Parent == null ? value : Quaternion.Inverse(m_Parent.rotation) * value);
        InvalidateWorld();
    }

    /// <summary>
    /// <see cref="SetPositionAndRotation"/> for a caller placing many transforms at once, which
    /// calls <see cref="CountEdit"/> once after them all.
    /// </summary>
    internal void SetPoseUncounted(Vector3 p, Quaternion r) { SetRotationUncounted(r); SetPositionUncounted(p); }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew from rotated non-uniform parents).</summary>
    public Vector3 lossyScale => m_Parent == null ? m_LocalScale : Vector3.Scale(m_Parent.lossyScale, m_LocalScale);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!m_WorldValid)
            {
                var local = Matrix4x4.TRS(m_LocalPosition, m_LocalRotation, m_LocalScale);
                m_WorldMatrix = m_Parent == null ? local : m_Parent.localToWorldMatrix * local;
                m_WorldValid = true;
            }
            return m_WorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Inverse(localToWorldMatrix);

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { m_LocalPosition = p; m_LocalRotation = Quaternion.Normalize(r); Edited(); }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 translation) => Translate(translation, Space.Self);

    public void Translate(Vector3 translation, Space relativeTo)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        if (relativeTo != null) position += relativeTo.TransformDirection(translation);
        else position += translation;
    }

    public void Rotate(Vector3 eulers) => Rotate(eulers, Space.Self);

    public void Rotate(Vector3 eulers, Space relativeTo)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = m_LocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = m_LocalRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Rotates about an axis through a world point, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }
}
