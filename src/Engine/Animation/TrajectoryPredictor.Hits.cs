namespace Engine;

public partial class TrajectoryPredictor
{
    /// <summary>A ray cast against colliders: true with the hit's point, normal and collider.</summary>
    public delegate bool RayHitTest(Ray ray, float maxDistance, int layerMask, out Vector3 point, out Vector3 normal, out Collider? collider);

    /// <summary>
    /// How this predictor tests a segment of its arc; when unset, <see cref="defaultHitTest"/>.
    /// The test must skip trigger colliders.
    /// </summary>
    public RayHitTest? hitTest;

    /// <summary>The hit test every predictor uses unless given its own; null means the arc hits nothing.</summary>
    public static RayHitTest? defaultHitTest;

    private bool CastSegment(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal, out Collider? collider)
    {
        point = normal = Vector3.zero;
        collider = null;
        var test = hitTest ?? defaultHitTest;
        if (test == null) return false;
        var delta = to - from;
        float length = delta.magnitude;
        if (length <= 0f) return false;
        return test(new Ray(from, delta / length), length, rayLayers, out point, out normal, out collider);
    }
}
