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
            float t = i * step;
            var expected = start + v * t + gravity * (0.5f * t * t);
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
            vx += -vx * 0.8 * h; vy += (-18.0 - vy * 0.8) * h;
            px += vx * h; py += vy * h;
        }
        var last = tp.predictionPoints[^1];
        Assert.True(System.Math.Abs(px - last.x) < 0.01 && System.Math.Abs(py - last.y) < 0.01, $"{last} vs ({px}, {py})");
        Assert.True(tp.predictionPoints[^1].x < TrajectoryPredictor.PointAt(Vector3.zero, v0, g, 0f, 4.95f).x);
    }

    [Fact]
    public void FirstHitEndsTheArc()
    {
        var tp = MakePredictor();
        // A ground plane at y = 0 standing in for the colliders.
        tp.hitTest = (Ray ray, float max, int mask, out Vector3 point, out Vector3 normal, out Collider? collider) =>
        {
            point = normal = Vector3.zero;
            collider = null;
            if (ray.direction.y >= 0f || ray.origin.y < 0f) return false;
            float d = ray.origin.y / -ray.direction.y;
            if (d > max) return false;
            point = ray.GetPoint(d);
            normal = Vector3.up;
            return true;
        };
        var start = new Vector3(0f, 2f, 0f);
        var v = new Vector3(0f, 6f, 10f);
        Assert.True(tp.Predict(start, v, new Vector3(0f, -18f, 0f)));
        // y(t) = 2 + 6t − 9t² = 0 at t = (6 + √(36 + 72)) / 18.
        float t = (6f + MathF.Sqrt(108f)) / 18f;
        Assert.Equal(0f, tp.hitPoint.y, 4);
        Assert.Equal(10f * t, tp.hitPoint.z, 1);
        Assert.Equal(tp.hitPoint, tp.predictionPoints[^1]);
        Assert.Equal(Vector3.up, tp.hitNormal);
        Assert.Equal(t, tp.flightTime, 2);
        Assert.Equal((int)MathF.Ceiling(t / 0.02f) + 1, tp.predictionPoints.Count);
    }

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
        Assert.False(tp.Predict(Vector3.zero, new Vector3(float.NaN, 0f, 0f), Vector3.zero));
        Assert.Empty(tp.predictionPoints);
        Assert.Contains(LogLines.Lines, l => l.Contains("must be finite"));
    }
}
