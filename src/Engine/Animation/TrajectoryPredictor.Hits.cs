namespace Engine;

public partial class TrajectoryPredictor
{
    /// <summary>The full hit record of the last prediction's hit (default when it hit nothing).</summary>
    public RaycastHit hitInfo { get; private set; }

    // One straight piece of the arc against the colliders; triggers never stop the arc.
    private bool CastSegment(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal, out Collider? collider)
    {
        point = normal = Vector3.zero;
        collider = null;
        var delta = to - from;
        float length = delta.magnitude;
        if (length <= 0f) return false;
        if (!Physics.Raycast(from, delta / length, out var hit, length, rayLayers, QueryTriggerInteraction.Ignore)) return false;
        hitInfo = hit;
        point = hit.point;
        normal = hit.normal;
        collider = hit.collider;
        return true;
    }
}
