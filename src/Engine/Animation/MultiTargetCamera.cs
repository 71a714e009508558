namespace Engine;

/// <summary>
/// Keeps every target of its list in view: each LateUpdate (after all movement of the frame) it
/// turns its object to the set viewing direction and eases it towards the position from which
/// every live target, padded, projects inside the screen with a margin to spare. An empty list (or
/// one whose targets are all destroyed) leaves the camera where it is; destroyed entries are skipped.
/// The projection is that of the object's perspective <see cref="Camera"/> (its field of view and aspect);
/// without one, <see cref="fieldOfView"/> and <see cref="aspect"/> stand in. Fixed world points
/// (<see cref="extraPoints"/>) are framed with the targets, and while <see cref="holdFraming"/> is set
/// the camera comes to rest where it is, so that what the user is looking at stays put.
/// </summary>
public class MultiTargetCamera : Behaviour
{
    /// <summary>The objects to keep in view; replaced as a whole by the game when its list changes.</summary>
    public GameObject?[] targets = Array.Empty<GameObject?>();

    /// <summary>Direction the camera looks along; zero keeps the direction the camera has when it starts.</summary>
    public Vector3 viewDirection = Vector3.zero;

    /// <summary>The world direction that the top of the screen leans to (world up when zero or along the view).</summary>
    public Vector3 upHint = Vector3.up;

    /// <summary>Radius kept around each target's position, in world units.</summary>
    public float padding = 1.5f;

    /// <summary>Fraction of each half of the screen kept free at the edges.</summary>
    public float screenMargin = 0.1f;

    /// <summary>Roughly the seconds the camera takes to settle on a new framing; 0 jumps at once.</summary>
    public float smoothTime = 0.4f;

    /// <summary>Nearest the camera comes to the closest target, along its view.</summary>
    public float minDistance = 6f;

    public float maxDistance = 500f;

    /// <summary>Vertical field of view in degrees, used when the object has no camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>Width over height of the screen, used when the object has no camera.</summary>
    public float aspect = 16f / 9f;

    /// <summary>World points kept in view besides the targets (for instance the reach of an aim).</summary>
    public Vector3[] extraPoints = Array.Empty<Vector3>();

    /// <summary>Radius kept around each extra point, in world units.</summary>
    public float pointPadding = 0.4f;

    /// <summary>While set the camera eases to a stop and stays; cleared, it frames its targets again.</summary>
    [NotStored] public bool holdFraming;

    /// <summary>Seconds over which the camera's following fades out when held, and back in when let go.</summary>
    public float holdFadeTime = 0.25f;

    private Vector3 m_Direction;
    private float m_Follow = 1f;

    // The extra points turned into the view's frame, kept while neither they nor the view change:
    // there are many (every reachable dot of an aim) and they mostly stand still.
    private Vector3[] m_PointsSeen = Array.Empty<Vector3>();
    private Vector3[] m_PointsLocal = Array.Empty<Vector3>();
    private int m_PointsLocalCount;
    private Quaternion m_PointsInverse;
    private bool m_PointsKept;

    // Room for every point of a framing, kept between frames.
    private Vector3[] m_Local = Array.Empty<Vector3>();
    private float[] m_Pads = Array.Empty<float>();

    public override void Start() => ResolveDirection();

    public override void LateUpdate() => Frame(Time.deltaTime);

    /// <summary>Places the camera on its framing at once.</summary>
    public void SnapToTargets() => Frame(0f, snap: true);

    /// <summary>The framing position for the live targets; false (and the current position) when there are none.</summary>
    public bool TryGetFramingPosition(out Vector3 position)
    {
        ResolveDirection();
        position = transform.position;
        var rotation = ViewRotation();
        var inverse = Quaternion.Inverse(rotation);

        int count = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue;
        var points = extraPoints ?? Array.Empty<Vector3>();
        int capacity = targets.Length + points.Length;
        if (m_Local.Length < capacity) { m_Local = new Vector3[capacity]; m_Pads = new float[capacity]; }
        Span<Vector3> local = m_Local;
        Span<float> pads = m_Pads;
        float pad = MathF.Max(0f, padding), pointPad = MathF.Max(0f, pointPadding);
        int liveTargets = 0;
        void Add(Vector3 p, float r, Span<Vector3> local, Span<float> pads)
        {
            local[count] = p;
            pads[count++] = r;
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y);
            minZ = MathF.Min(minZ, p.z);
        }
        foreach (var t in targets)
        {
            if (!Object.IsAlive(t)) continue;
            Add(inverse * t!.transform.position, pad, local, pads);
            liveTargets++;
        }
        if (liveTargets == 0) return false;
        foreach (var p in PointsInView(points, inverse)) Add(p, pointPad, local, pads);

        var cam = GetComponent<Camera>();
        float fov = Object.IsAlive(cam) ? cam!.fieldOfView : fieldOfView;
        float screenAspect = Object.IsAlive(cam) ? cam!.aspect : aspect;
        float margin = Mathf.Clamp(screenMargin, 0f, 0.9f);
        float tanV = MathF.Tan(Mathf.Clamp(fov, 1f, 179f) * 0.5f * Mathf.Deg2Rad) * (1f - margin);
        float tanH = tanV * (screenAspect > 0f ? screenAspect : 1f);
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;

        // The camera sits at depth zc on the centre line; each padded target needs its offset from
        // the line to fit inside the view cone at its own depth.
        float zc = minZ - MathF.Max(minDistance, 0f);
        for (int i = 0; i < count; i++)
        {
            var p = local[i];
            float r = pads[i];
            float near = p.z - r;
            zc = MathF.Min(zc, near - (MathF.Abs(p.x - cx) + r) / tanH);
            zc = MathF.Min(zc, near - (MathF.Abs(p.y - cy) + r) / tanV);
        }
        zc = MathF.Max(zc, minZ - MathF.Max(maxDistance, minDistance));
        position = rotation * new Vector3(cx, cy, zc);
        return true;
    }

    private void Frame(float dt, bool snap = false)
    {
        if (!TryGetFramingPosition(out var goal)) return;
        transform.rotation = ViewRotation();
        if (snap) { m_Follow = holdFraming ? 0f : 1f; transform.position = goal; return; }
        // Held, the following fades out rather than stopping dead; let go, it fades back in.
        float fade = holdFadeTime > 0f ? MathF.Max(dt, 0f) / holdFadeTime : 1f;
        m_Follow = Mathf.MoveTowards(m_Follow, holdFraming ? 0f : 1f, fade);
        if (smoothTime <= 0f) { if (m_Follow >= 1f) transform.position = goal; return; }
        // Exponential ease: frame-rate independent, about 95 % of the way after smoothTime.
        float k = m_Follow * (1f - MathF.Exp(-3f * MathF.Max(dt, 0f) / smoothTime));
        transform.position = Vector3.LerpUnclamped(transform.position, goal, k);
    }

    /// <summary>The finite extra points turned by inverse, from what was kept when neither changed.</summary>
    private ReadOnlySpan<Vector3> PointsInView(Vector3[] points, Quaternion inverse)
    {
        var seen = System.Runtime.InteropServices.MemoryMarshal.AsBytes(m_PointsSeen.AsSpan());
        bool same = m_PointsKept && Same(m_PointsInverse, inverse)
            && seen.SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(points.AsSpan()));
        if (!same)
        {
            if (m_PointsSeen.Length != points.Length) m_PointsSeen = new Vector3[points.Length];
            points.CopyTo(m_PointsSeen, 0);
            if (m_PointsLocal.Length < points.Length) m_PointsLocal = new Vector3[points.Length];
            int n = 0;
            foreach (var p in points)
                if (float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z)) m_PointsLocal[n++] = inverse * p;
            m_PointsLocalCount = n;
            m_PointsInverse = inverse;
            m_PointsKept = true;
        }
        return m_PointsLocal.AsSpan(0, m_PointsLocalCount);
    }

    // Bit for bit, so that a kept turn is only reused for exactly the same view.
    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x) && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z) && BitConverter.SingleToInt32Bits(a.w) == BitConverter.SingleToInt32Bits(b.w);

    private Quaternion ViewRotation()
    {
        var up = upHint.sqrMagnitude > 1e-8f ? upHint.normalized : Vector3.up;
        if (MathF.Abs(Vector3.Dot(up, m_Direction)) > 0.999f) up = Vector3.up;
        return Quaternion.LookRotation(m_Direction, up);
    }

    private void ResolveDirection()
    {
        if (viewDirection.sqrMagnitude > 1e-8f) m_Direction = viewDirection.normalized;
        else if (m_Direction.sqrMagnitude < 1e-8f) m_Direction = transform.forward;
    }
}
