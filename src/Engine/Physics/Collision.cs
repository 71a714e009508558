namespace Engine;

/// <summary>What a collision callback is told: the other collider and the velocity of the other body relative to this one.</summary>
public class Collision
{
    public Collider? collider;
    public Vector3 relativeVelocity;

    public GameObject? gameObject => collider != null ? collider.gameObject : null;
    public Rigidbody? rigidbody => collider != null ? collider.attachedRigidbody : null;
    public Transform? transform => collider != null ? collider.transform : null;
}
