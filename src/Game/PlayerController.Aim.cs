using Engine;

namespace Game;

// Aiming: the drag becomes an aim, a ballistic velocity and a row of dots on the predicted arc.
public sealed partial class PlayerController
{
    /// <summary>Upward drags shorter than this many pixels (and downward ones) count as this long.</summary>
    public const float MinimumDragPixels = 80f;

    /// <summary>How far below the aim point the landing ray looks.</summary>
    public const float ElevationRayLength = 25f;

    /// <summary>The landing elevation taken when the ray finds no ground.</summary>
    public const float NoGroundElevation = -12f;

    /// <summary>Turns the pointer position of a held press into the aim, poses the hand and redraws the arc.</summary>
    private void Aim(Vector2 pointer)
    {
        var drag = ClampDrag(pointer - dragStartingPoint);
        dragDeltaPoint = drag;
        var aim = Solve(drag, out elevationRayHit);
        currentHorizontal = aim.horizontal;
        currentDistance = aim.distance;

        // The hand pulls back and away from the aim; the axes are read before the move.
        var right = HandRight;
        var forward = HandForward;
        SetHandPosition(handTransNeutralPos - right * (currentHorizontal / horizontalVelocity * 2f) - forward * (currentDistance / distanceVelocity));

        currentTravelTime = aim.travelTime;
        currentVerticalVelocity = aim.verticalVelocity;
        currentHorizontalVelocity = aim.horizontalVelocity;

        DrawPath();
    }

    // A screen size that was never read would divide by zero; one pixel keeps the aim finite.
    private Vector2 ScreenSize => new(MathF.Max(screenRes.x, 1f), MathF.Max(screenRes.y, 1f));

    /// <summary>The drag as the aim reads it: sideways within a screen width, upwards at least 80 pixels and at most a screen height.</summary>
    public Vector2 ClampDrag(Vector2 delta)
    {
        var size = ScreenSize;
        float dx = Mathf.Clamp(delta.x, -size.x, size.x);
        // On a screen lower than the minimum drag, the whole height is the longest and shortest drag.
        float dy = Mathf.Clamp(delta.y, MathF.Min(MinimumDragPixels, size.y), size.y);
        return new Vector2(dx, dy);
    }

    /// <summary>The aim of a clamped drag: displacement, the velocity parts and the flight time they are made for.</summary>
    private readonly record struct AimSolution(float horizontal, float distance, Vector3 horizontalVelocity, Vector3 verticalVelocity, float travelTime);

    private AimSolution Solve(Vector2 drag, out RaycastHit hit)
    {
        var size = ScreenSize;
        float horizontal = drag.x * horizontalVelocity / size.x;
        float distance = drag.y * distanceVelocity / size.y;

        float g = gravityCache, apex = constantHeightVelocity;
        float riseTime = MathF.Sqrt(-2f * apex / g);
        float e = Elevation(horizontal, distance, out hit);
        float fallTime = MathF.Sqrt(2f * (e - apex) / g);
        float travel = riseTime + fallTime;

        var vertical = Vector3.up * MathF.Sqrt(-2f * g * apex);
        var flat = (Vector3.forward * distance + Vector3.right * horizontal) / travel;
        return new AimSolution(horizontal, distance, flat, vertical, travel);
    }

    /// <summary>
    /// The landing elevation: a ray straight down from the aim point (25 units at most); −1.5 minus
    /// the distance to the ground it hits, or −12 without ground.
    /// </summary>
    public float ReturnElevation() => Elevation(currentHorizontal, currentDistance, out elevationRayHit);

    private float Elevation(float horizontal, float distance, out RaycastHit hit)
    {
        var from = (trajectoryParent != null ? trajectoryParent.transform.position : transform.position)
                   + Vector3.forward * distance + Vector3.right * horizontal;
        if (Physics.Raycast(from, Vector3.down, out hit, ElevationRayLength))
            return -1.5f - hit.distance;
        return NoGroundElevation;
    }

    /// <summary>Where the banana leaves the hand for the current aim.</summary>
    public Vector3 ReleasePoint() => ReleasePoint(currentHorizontal, currentDistance);

    private Vector3 ReleasePoint(float horizontal, float distance) =>
        handTransNeutralPos
        + HandRight * (2f * (horizontal / horizontalVelocity))
        + HandForward * (3f * (distance / distanceVelocity))
        + HandUp * 2f;

    /// <summary>The launch velocity of the current aim.</summary>
    public Vector3 ThrowVelocity() => currentHorizontalVelocity + currentVerticalVelocity * VerticalSign;

    // The vertical part points against gravity; a gravity of 0 has the sign +1, as upward gravity would.
    private float VerticalSign => -Mathf.Sign(gravityCache);

    /// <summary>Predicts the arc of the current aim and spreads the dots along it, the last one on the first hit.</summary>
    public void DrawPath()
    {
        if (tp == null) return;
        int n = trajectoryParent != null ? Math.Min(trajectoryParent.transform.childCount, trajectoryTransforms.Count) : 0;
        var spots = DotSpots(ReleasePoint(), ThrowVelocity(), n);
        // An empty arc has nowhere to put a dot: they stay where they are.
        for (int k = 0; k < spots.Count; k++)
            if (IsAlive(trajectoryTransforms[k])) trajectoryTransforms[k].position = spots[k];
    }

    // Where n dots of an arc go: each on the nearest arc point (halves to even), kept inside an
    // arc shorter than the row of dots, and the last one on the first hit. Empty without an arc.
    private List<Vector3> DotSpots(Vector3 start, Vector3 velocity, int n)
    {
        var spots = new List<Vector3>(n);
        if (tp == null) return spots;
        tp.Predict(start, velocity, new Vector3(0f, gravityCache, 0f), 0f);
        var points = tp.predictionPoints;
        int arc = points.Count;
        if (arc == 0) return spots;
        for (int k = 0; k < n; k++)
        {
            int index = (int)Math.Round((double)k / n * arc, MidpointRounding.ToEven);
            spots.Add(points[Math.Clamp(index, 0, arc - 1)]);
        }
        if (n > 0 && tp.hasHit) spots[n - 1] = tp.hitPoint;
        return spots;
    }

    /// <summary>
    /// Where the dots of the given drag (pixels, before clamping) would be, from the neutral hand;
    /// the current aim is left as it is. Used to frame every throw the player can make.
    /// </summary>
    public List<Vector3> DotsForDrag(Vector2 delta)
    {
        var aim = Solve(ClampDrag(delta), out _);
        int n = trajectoryTransforms.Count;
        return DotSpots(ReleasePoint(aim.horizontal, aim.distance), aim.horizontalVelocity + aim.verticalVelocity * VerticalSign, n);
    }

    /// <summary>
    /// The dots of a grid of drags over the whole allowed range (80 pixels to a screen height up,
    /// a screen width either way): the room that aiming needs on screen.
    /// </summary>
    public List<Vector3> AimReach(int sideways = 9, int upwards = 6)
    {
        var size = ScreenSize;
        var all = new List<Vector3>();
        float low = MathF.Min(MinimumDragPixels, size.y);
        for (int i = 0; i < sideways; i++)
            for (int j = 0; j < upwards; j++)
            {
                float dx = -size.x + 2f * size.x * i / Math.Max(1, sideways - 1);
                float dy = low + (size.y - low) * j / Math.Max(1, upwards - 1);
                all.AddRange(DotsForDrag(new Vector2(dx, dy)));
            }
        return all;
    }
}
