/*
 * Stores an origin and a direction normalized by both constructor and setter, so GetPoint's
 * distance is a true length; a near-zero direction becomes zero.
 */
namespace Engine;

public struct Ray
{
    private Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; m_Direction = direction.normalized; }

    public Vector3 origin;
    public Vector3 direction { readonly get => m_Direction; set => m_Direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + m_Direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {m_Direction}";
}
