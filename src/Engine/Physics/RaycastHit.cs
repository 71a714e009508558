namespace Engine;

/// <summary>One hit of a physics query.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Distance along the cast from its origin; 0 when the cast starts inside the collider.</summary>
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider != null ? collider.attachedRigidbody : null;
    public readonly Transform? transform => collider != null ? collider.transform : null;
    public readonly GameObject? gameObject => collider != null ? collider.gameObject : null;

    public override readonly string ToString() => $"RaycastHit({(collider != null ? collider.name : "none")}, d={distance})";
}
