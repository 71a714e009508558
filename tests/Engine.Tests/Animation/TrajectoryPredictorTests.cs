/*
 * Checks the arc that TrajectoryPredictor.Predict leaves in the predictor's own members: the
 * points, the hit and the flight time. Each test gets a predictor from MakePredictor, calls
 * Predict and reads the results off the same object, so a second call replaces what the first one
 * left. Expected values come from the closed-form parabola, a fine numerical integration or a
 * hand-solved time of impact. The collision test also places boxes and steps the world before it
 * casts.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class TrajectoryPredictorTests : WorldTest
{
    private TrajectoryPredictor MakePredictor(int limit = 150, float step = 0.02f)
    {
        var tp = H.Add<TrajectoryPredictor>("Trajectory");
        tp.iterationLimit = limit;
        tp.timeStep = step;
        return tp;
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 5f, 13.4f, 20f, -18f, 0.02f)]
    [InlineData(1f, 0f, -3f, -12f, 4f, 0.5f, -9.81f, 0.05f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -18f, 0.1f)]
    public void WithoutDragThePointsLieOnTheBallisticArc(float sx, float sy, float sz, float vx, float vy, float vz, float g, float step)
    {
        var tp = MakePredictor(150, step);
        var start = new Vector3(sx, sy, sz);
        var v = new Vector3(vx, vy, vz);
        var gravity = new Vector3(0f, g, 0f);
        Assert.False(tp.Predict(start, v, gravity, 0f));
        Assert.Equal(150, tp.predictionPoints.Count);
        for (int i = 0; i < tp.predictionPoints.Count; i++)
        {
            // Point 0 is the start itself, so with a step of 0.02 the 150th point lies at 2.98 s,
            // not 3 s.
            float t = i * step;
            var expected = start + v * t + gravity * (0.5f * t * t);
            // At rest with a step of 0.1 the last point has fallen 9 * 14.9² ≈ 1998 units, where
            // neighbouring floats are about 0.0001 apart, so the tolerance leaves room for only a
            // few roundings.
            Assert.True(Vector3.Distance(expected, tp.predictionPoints[i]) < 1e-3f, $"point {i}: {tp.predictionPoints[i]} vs {expected}");
        }
        Assert.Equal(tp.predictionPoints[^1], tp.hitPoint);
    }

    [Fact]
    public void DragSlowsTheFlightAsAFineIntegrationDoes()
    {
        var tp = MakePredictor(100, 0.05f);
        var v0 = new Vector3(10f, 10f, 0f);
        var g = new Vector3(0f, -18f, 0f);
        tp.Predict(Vector3.zero, v0, g, 0.8f);
        // Reference: small explicit steps of dv/dt = g − k·v.
        double px = 0, py = 0, vx = v0.x, vy = v0.y;
        const double h = 1e-5;
        for (int i = 0; i < 495_000; i++)   // 4.95 s, the time of the last point
        {
            // Doubles keep rounding from piling up over 495,000 additions.
            vx += -vx * 0.8 * h; vy += (-18.0 - vy * 0.8) * h;
            px += vx * h; py += vy * h;
        }
        var last = tp.predictionPoints[^1];
        Assert.True(System.Math.Abs(px - last.x) < 0.01 && System.Math.Abs(py - last.y) < 0.01, $"{last} vs ({px}, {py})");
        // Without drag x would be 10 * 4.95 = 49.5, while a drag of 0.8 holds it below 10 / 0.8 =
        // 12.5.
        Assert.True(tp.predictionPoints[^1].x < TrajectoryPredictor.PointAt(Vector3.zero, v0, g, 0f, 4.95f).x);
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void FirstHitLandsOnABoxInThePathSkippingTriggersAndIgnoredLayers()
    {
        var tp = MakePredictor();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var wall = Box("Wall", new Vector3(0f, 1f, 8f), new Vector3(4f, 6f, 1f));
        // This box and the next both stand across the arc in front of the wall: at z = 4 the arc
        // is at y = 2.96, below their top at 4. If either counted, the hit would come before z =
        // 7.5.
        Box("Wind", new Vector3(0f, 1f, 4f), new Vector3(4f, 6f, 1f), trigger: true);
        Box("Hidden", new Vector3(0f, 1f, 6f), new Vector3(4f, 6f, 1f), layer: 2);
        H.Step();

        var start = new Vector3(0f, 2f, 0f);
        var v = new Vector3(0f, 6f, 10f);
        var g = new Vector3(0f, -18f, 0f);
        Assert.True(tp.Predict(start, v, g));
        Assert.Same(wall, tp.hitCollider);
        Assert.Same(wall, tp.hitInfo.collider);
        // The wall's near face is at z = 7.5, reached after 0.75 s.
        Assert.Equal(7.5f, tp.hitPoint.z, 3);
        Assert.Equal(TrajectoryPredictor.PointAt(start, v, g, 0f, 0.75f).y, tp.hitPoint.y, 2);
        Assert.Equal(new Vector3(0f, 0f, -1f), tp.hitNormal);
        // The arc is cut at the impact, so its last point is the hit and not a whole step.
        Assert.Equal(tp.hitPoint, tp.predictionPoints[^1]);
        Assert.Equal(0.75f, tp.flightTime, 2);
        Assert.InRange(tp.predictionPoints.Count, 2, 150);

        // Without the wall the arc comes down on the ground: y(t) = 2 + 6t − 9t² = 0.
        Object.Destroy(wall.gameObject);
        H.Step();
        Assert.True(tp.Predict(start, v, g));
        float t = (6f + MathF.Sqrt(108f)) / 18f;
        Assert.Equal(0f, tp.hitPoint.y, 3);
        Assert.Equal(10f * t, tp.hitPoint.z, 2);
        Assert.Equal(Vector3.up, tp.hitNormal);
        // Here t ≈ 0.911 s, or 45.5 steps: the start, 45 whole steps and the impact make 47
        // points.
        Assert.Equal((int)MathF.Ceiling(t / 0.02f) + 1, tp.predictionPoints.Count);

        // Masked out, the ground is not hit and the arc runs to its limit.
        tp.rayLayers = 1 << 5;
        Assert.False(tp.Predict(start, v, g));
        Assert.Equal(150, tp.predictionPoints.Count);
        Assert.Null(tp.hitCollider);
    }

    /// <summary>
    /// A limit of 0 still yields one point, the same as a limit of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.02f, 1)]
    [InlineData(1, 0.02f, 1)]
    [InlineData(150, -1f, 150)]
    [InlineData(150, float.NaN, 150)]
    [InlineData(20, 0.02f, 20)]
    public void NeverMoreThanTheIterationLimit(int limit, float step, int expected)
    {
        var tp = MakePredictor(limit, step);
        tp.Predict(Vector3.zero, new Vector3(0f, 50f, 50f), new Vector3(0f, -18f, 0f));
        Assert.Equal(expected, tp.predictionPoints.Count);
        if (expected > 1) Assert.Equal(0.02f * (expected - 1), tp.flightTime, 4);   // a bad step falls back to 0.02 s
    }

    [Fact]
    public void NonFiniteInputIsLoggedAndGivesNoArc()
    {
        var tp = MakePredictor();
        // Bad input empties the list altogether, unlike a limit of 0, which keeps one point.
        Assert.False(tp.Predict(Vector3.zero, new Vector3(float.NaN, 0f, 0f), Vector3.zero));
        Assert.Empty(tp.predictionPoints);
        Assert.Contains(LogLines.Lines, l => l.Contains("must be finite"));
    }
}
