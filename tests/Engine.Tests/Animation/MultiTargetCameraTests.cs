/*
 * Checks that MultiTargetCamera keeps its targets and extra points in view while looking along a
 * given direction. Tests place bare objects as targets, step the world so the camera can ease
 * toward its goal, then project the targets back to the screen to see where they land.
 * TryGetFramingPosition gives the goal to compare with, and SnapToTargets skips the easing.
 * Settings must be in place before the steps that are meant to act on them.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class MultiTargetCameraTests : WorldTest
{
    private static GameObject Target(string name, Vector3 p)
    {
        var go = new GameObject(name);
        go.transform.position = p;
        return go;
    }

    private MultiTargetCamera MakeCamera(Vector3 direction, params GameObject[] targets)
    {
        var cam = H.Add<MultiTargetCamera>("Camera");
        cam.viewDirection = direction;
        cam.targets = targets;
        return cam;
    }

    // Viewport coordinates in -1..1 of a world point, from the camera's transform, field of view and aspect.
    private static (float x, float y, float depth) Project(MultiTargetCamera cam, Vector3 p)
    {
        // Undoing the camera's rotation leaves z as depth along the view; z · tanV is half the
        // visible height at that depth, so the screen edges fall at ±1. A point behind the camera
        // has negative z and flips sign, so callers check depth as well.
        var local = Quaternion.Inverse(cam.transform.rotation) * (p - cam.transform.position);
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return (local.x / (local.z * tanV * cam.aspect), local.y / (local.z * tanV), local.z);
    }

    /// <summary>
    /// The pairs are spread in turn across the view, along it, obliquely, and in height alone.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0f, 0f, 40f, 0f, 30f, 0f, -1f, 1f)]
    [InlineData(0f, 0f, -60f, 0f, 0f, 60f, 0f, -1f, 0.6f)]
    [InlineData(-30f, 2f, 5f, 26f, -3f, 45f, 0.3f, -0.8f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 30f, 0f, 0f, -0.2f, 1f)]
    public void FramesTwoFarApartTargets(float ax, float ay, float az, float bx, float by, float bz, float dx, float dy, float dz)
    {
        var a = Target("Player", new Vector3(ax, ay, az));
        var b = Target("Guard", new Vector3(bx, by, bz));
        var cam = MakeCamera(new Vector3(dx, dy, dz), a, b);
        // Enough frames for the eased movement to settle before the framing is measured.
        H.Step(120);
        Assert.Equal(0f, Vector3.Angle(cam.transform.forward, new Vector3(dx, dy, dz)), 2);
        foreach (var t in new[] { a, b })
        {
            var (x, y, depth) = Project(cam, t.transform.position);
            Assert.True(depth > 0f, $"{t.name} behind the camera");
            Assert.InRange(x, -1f, 1f);
            Assert.InRange(y, -1f, 1f);
        }
        // Tight enough to be useful: the wider spread reaches at least half of the screen.
        var pa = Project(cam, a.transform.position);
        var pb = Project(cam, b.transform.position);
        // The full screen is 2 units wide in these coordinates, so halving a difference gives the
        // fraction of the screen it covers.
        Assert.True(MathF.Max(MathF.Abs(pa.x - pb.x) / 2f, MathF.Abs(pa.y - pb.y) / 2f) > 0.5f);
    }

    [Fact]
    public void MovesSmoothlyAndKeepsStillWithoutLiveTargets()
    {
        var far = Target("Far", new Vector3(100f, 0f, 100f));
        var cam = MakeCamera(new Vector3(0f, -1f, 1f), far);
        Assert.True(cam.TryGetFramingPosition(out var goal));
        H.Step();
        var afterOne = cam.transform.position;
        // The camera sets out from the origin, so goal.magnitude is the whole distance to travel,
        // and more than half of it must remain after one frame.
        Assert.True(afterOne.magnitude > 0f && Vector3.Distance(afterOne, goal) > 0.5f * goal.magnitude, "one frame moves part of the way");
        H.Step(60);
        Assert.True(Vector3.Distance(cam.transform.position, goal) < 0.01f * goal.magnitude);

        Object.Destroy(far);
        // One frame passes before the resting position is read, so a last movement in the frame of
        // the destruction does not count against the test.
        H.Step();
        var still = cam.transform.position;
        H.Step(10);
        Assert.Equal(still, cam.transform.position);
        // An empty target list must hold the camera just as a destroyed target does.
        cam.targets = Array.Empty<GameObject?>();
        H.Step(10);
        Assert.Equal(still, cam.transform.position);
    }

    [Fact]
    public void DestroyedTargetsAreSkippedAndSnapPlacesAtOnce()
    {
        var player = Target("Player", new Vector3(0f, 0f, 0f));
        var guard = Target("Guard", new Vector3(80f, 0f, 0f));
        // The null entry must be passed over like the destroyed guard.
        var cam = MakeCamera(new Vector3(0f, -1f, 1f), player, guard, null!);
        var alone = MakeCamera(new Vector3(0f, -1f, 1f), player);
        Object.Destroy(guard);
        H.Step();
        cam.SnapToTargets();
        alone.SnapToTargets();
        // The second camera never knew the guard, so equal positions show that neither the dead
        // target nor the null entry affects the framing.
        Assert.Equal(alone.transform.position, cam.transform.position);
        var (x, y, _) = Project(cam, player.transform.position);
        // A single target belongs at the centre of the screen.
        Assert.Equal(0f, x, 3);
        Assert.Equal(0f, y, 3);
    }

    [Fact]
    public void UsesTheCameraComponentsProjection()
    {
        var player = Target("Player", new Vector3(0f, 0f, 0f));
        var guardA = Target("GuardA", new Vector3(-25f, 0f, 40f));
        var guardB = Target("GuardB", new Vector3(30f, 3f, 55f));
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        // With width half the height, the horizontal extent is the tighter limit, so framing with
        // another aspect than the component's would show up in the x checks.
        camera.aspect = 0.5f;                       // a phone held upright
        var multi = go.AddComponent<MultiTargetCamera>();
        multi.viewDirection = new Vector3(0f, -1f, 1.2f);
        multi.targets = new[] { player, guardA, guardB };
        H.Step(150);
        foreach (var t in multi.targets)
        {
            // These viewport coordinates run from 0 to 1, unlike the -1 to 1 of Project.
            var v = camera.WorldToViewportPoint(t!.transform.position);
            Assert.InRange(v.x, 0f, 1f);
            Assert.InRange(v.y, 0f, 1f);
            Assert.True(v.z > 0f);
        }
        // The widest pair spans most of the narrow screen width.
        float spread = camera.WorldToViewportPoint(guardB.transform.position).x - camera.WorldToViewportPoint(guardA.transform.position).x;
        // The difference is signed, so GuardB must also appear to the right of GuardA.
        Assert.True(spread > 0.5f, $"spread {spread}");
    }

    [Theory]
    [InlineData("point moved in place")]
    [InlineData("points replaced")]
    [InlineData("point no longer finite")]
    [InlineData("view turned")]
    public void ExtraPointsAreFramedAfreshWhenTheyOrTheViewChange(string change)
    {
        var player = Target("Player", Vector3.zero);
        var points = new[] { new Vector3(5f, 0f, 20f), new Vector3(-8f, 1f, 30f), new Vector3(2f, 0f, 60f) };
        var cam = MakeCamera(new Vector3(0f, -1f, 1f), player);
        cam.extraPoints = points;
        H.Step();
        Assert.True(cam.TryGetFramingPosition(out _)); // the points as they were are now kept
        switch (change)
        {
            // The array reference stays the same here, so comparing references alone would miss
            // the change.
            case "point moved in place": points[2] = new Vector3(40f, 0f, 90f); break;
            case "points replaced": cam.extraPoints = new[] { new Vector3(-30f, 0f, 70f) }; break;
            // A NaN point must not stop the framing: the call below still has to succeed.
            case "point no longer finite": points[2] = new Vector3(float.NaN, 0f, 0f); break;
            case "view turned": cam.viewDirection = new Vector3(1f, -1f, 1f); break;
        }
        // A new camera has nothing kept from earlier calls, so its answer is the reference for the
        // one whose input changed.
        var fresh = MakeCamera(cam.viewDirection, player);
        // The clone gives the new camera its own array with the same contents, after the change
        // has been made.
        fresh.extraPoints = (Vector3[])cam.extraPoints.Clone();
        Assert.True(cam.TryGetFramingPosition(out var kept));
        Assert.True(fresh.TryGetFramingPosition(out var expected));
        Assert.Equal(expected, kept);
    }
}
