namespace Engine;

/// <summary>
/// Predicts the flight of a thrown body: the points of its arc from a start point, velocity,
/// gravity and linear drag, one point per fixed <see cref="timeStep"/>, at most
/// <see cref="iterationLimit"/> points (start included), ending at the first hit against the
/// colliders on <see cref="rayLayers"/> (triggers skipped). Drag follows dv/dt = g − drag·v and is
/// solved exactly, so with drag 0 the points lie on the ballistic parabola.
/// </summary>
public partial class TrajectoryPredictor : Behaviour
{
    /// <summary>Most points one prediction makes, the start included.</summary>
    public int iterationLimit = 150;

    /// <summary>Seconds of flight between two points.</summary>
    public float timeStep = 0.02f;

    /// <summary>Layers the arc can hit.</summary>
    public LayerMask rayLayers = DefaultRayLayers;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRayLayers = Physics.DefaultRaycastLayers;

    private readonly List<Vector3> m_Points = new();

    /// <summary>The points of the last prediction, in flight order; the last one is the hit point when there was a hit.</summary>
    public IReadOnlyList<Vector3> predictionPoints => m_Points;

    /// <summary>Whether the last prediction hit a collider.</summary>
    public bool hasHit { get; private set; }

    /// <summary>Where the last prediction hit; its last point when it hit nothing.</summary>
    public Vector3 hitPoint { get; private set; }

    public Vector3 hitNormal { get; private set; }

    public Collider? hitCollider { get; private set; }

    /// <summary>Seconds of flight to the last point.</summary>
    public float flightTime { get; private set; }

    /// <summary>Position after t seconds of flight.</summary>
    public static Vector3 PointAt(Vector3 start, Vector3 velocity, Vector3 gravity, float linearDrag, float t)
    {
        if (linearDrag <= 1e-6f) return start + velocity * t + gravity * (0.5f * t * t);
        float k = linearDrag;
        var terminal = gravity / k;
        float decay = (1f - MathF.Exp(-k * t)) / k;
        return start + terminal * t + (velocity - terminal) * decay;
    }

    /// <summary>Predicts the arc; true when it hit something. The results stay until the next call.</summary>
    public bool Predict(Vector3 start, Vector3 velocity, Vector3 gravity, float linearDrag = 0f)
    {
        m_Points.Clear();
        hasHit = false;
        hitInfo = default;
        hitCollider = null;
        hitNormal = Vector3.zero;
        flightTime = 0f;
        if (!Finite(start) || !Finite(velocity) || !Finite(gravity) || !float.IsFinite(linearDrag))
        {
            Log.Warning($"Trajectory on '{name}': start, velocity, gravity and drag must be finite numbers");
            hitPoint = Finite(start) ? start : Vector3.zero;
            return false;
        }
        float step = float.IsFinite(timeStep) && timeStep > 0f ? timeStep : 0.02f;
        float drag = MathF.Max(0f, linearDrag);
        int limit = Math.Max(1, iterationLimit);

        m_Points.Add(start);
        var previous = start;
        for (int i = 1; i < limit; i++)
        {
            float t = i * step;
            var next = PointAt(start, velocity, gravity, drag, t);
            if (CastSegment(previous, next, out var point, out var normal, out var collider))
            {
                m_Points.Add(point);
                hasHit = true;
                hitPoint = point;
                hitNormal = normal;
                hitCollider = collider;
                float segment = (next - previous).magnitude;
                flightTime = segment > 0f ? t - step * (1f - (point - previous).magnitude / segment) : t;
                return true;
            }
            m_Points.Add(next);
            previous = next;
            flightTime = t;
        }
        hitPoint = previous;
        return false;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
