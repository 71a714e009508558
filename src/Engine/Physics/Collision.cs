namespace Engine;

/// <summary>What a collision callback is told; the physics layer fills it in.</summary>
public class Collision
{
    public Collider? collider;
    public Vector3 relativeVelocity;

    public GameObject? gameObject => collider != null ? collider.gameObject : null;
    public Transform? transform => collider != null ? collider.transform : null;
}
