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
        // A screen size that was never read would divide by zero; one pixel keeps the aim finite.
        float w = MathF.Max(screenRes.x, 1f), h = MathF.Max(screenRes.y, 1f);

        float dx = Mathf.Clamp(pointer.x - dragStartingPoint.x, -w, w);
        // On a screen lower than the minimum drag, the whole height is the longest and shortest drag.
        float dy = Mathf.Clamp(pointer.y - dragStartingPoint.y, MathF.Min(MinimumDragPixels, h), h);
        dragDeltaPoint = new Vector2(dx, dy);
        currentHorizontal = dx * horizontalVelocity / w;
        currentDistance = dy * distanceVelocity / h;

        // The hand pulls back and away from the aim; the axes are read before the move.
        var right = HandRight;
        var forward = HandForward;
        SetHandPosition(handTransNeutralPos - right * (currentHorizontal / horizontalVelocity * 2f) - forward * (currentDistance / distanceVelocity));

        float g = gravityCache, apex = constantHeightVelocity;
        float riseTime = MathF.Sqrt(-2f * apex / g);
        float e = ReturnElevation();
        float fallTime = MathF.Sqrt(2f * (e - apex) / g);
        currentTravelTime = riseTime + fallTime;

        currentVerticalVelocity = Vector3.up * MathF.Sqrt(-2f * g * apex);
        currentHorizontalVelocity = (Vector3.forward * currentDistance + Vector3.right * currentHorizontal) / currentTravelTime;

        DrawPath();
    }

    /// <summary>
    /// The landing elevation: a ray straight down from the aim point (25 units at most); −1.5 minus
    /// the distance to the ground it hits, or −12 without ground.
    /// </summary>
    public float ReturnElevation()
    {
        var from = (trajectoryParent != null ? trajectoryParent.transform.position : transform.position)
                   + Vector3.forward * currentDistance + Vector3.right * currentHorizontal;
        if (Physics.Raycast(from, Vector3.down, out elevationRayHit, ElevationRayLength))
            return -1.5f - elevationRayHit.distance;
        return NoGroundElevation;
    }

    /// <summary>Where the banana leaves the hand for the current aim.</summary>
    public Vector3 ReleasePoint() =>
        handTransNeutralPos
        + HandRight * (2f * (currentHorizontal / horizontalVelocity))
        + HandForward * (3f * (currentDistance / distanceVelocity))
        + HandUp * 2f;

    /// <summary>The launch velocity of the current aim.</summary>
    public Vector3 ThrowVelocity() => currentHorizontalVelocity + currentVerticalVelocity * VerticalSign;

    // The vertical part points against gravity; a gravity of 0 has the sign +1, as upward gravity would.
    private float VerticalSign => -Mathf.Sign(gravityCache);

    /// <summary>Predicts the arc of the current aim and spreads the dots along it, the last one on the first hit.</summary>
    public void DrawPath()
    {
        if (tp == null) return;
        tp.Predict(ReleasePoint(), ThrowVelocity(), new Vector3(0f, gravityCache, 0f), 0f);

        var points = tp.predictionPoints;
        int arc = points.Count;
        // An empty arc has nowhere to put a dot: they stay where they are.
        if (arc == 0) return;
        int n = trajectoryParent != null ? Math.Min(trajectoryParent.transform.childCount, trajectoryTransforms.Count) : 0;
        for (int k = 0; k < n; k++)
        {
            var dot = trajectoryTransforms[k];
            if (!IsAlive(dot)) continue;
            // The nearest arc point (halves to even), kept inside an arc shorter than the row of dots.
            int index = (int)Math.Round((double)k / n * arc, MidpointRounding.ToEven);
            dot.position = points[Math.Clamp(index, 0, arc - 1)];
        }
        if (n > 0 && tp.hasHit && IsAlive(trajectoryTransforms[n - 1])) trajectoryTransforms[n - 1].position = tp.hitPoint;
    }
}
