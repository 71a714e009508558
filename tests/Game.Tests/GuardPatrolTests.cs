using Engine;

namespace Game.Tests;

public class GuardPatrolTests : GuardWorldTest
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.1f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PatrolWalksTheRouteBackAndForthAtThreeUnitsPerSecondFacingAlongEachLegUpright()
    {
        Ground();
        // The last leg climbs 3 units over 6: the guard must not tilt on it.
        var g = Guard("G", Vector3.zero, new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 6f), new Vector3(0f, 3f, 12f) });
        H.Step();
        Assert.Equal(1, Initiated);
        Assert.Equal(FigureClips.Walk, g.animationPlayer!.currentState!.name);

        H.StepSeconds(1f);
        AssertClose(new Vector3(0f, 0f, 3f), g.transform.position);
        AssertClose(Vector3.forward, g.transform.forward, 1e-4f);

        // Half a second into the climbing leg (2.236 s long).
        H.StepSeconds(1.5f);
        AssertClose(new Vector3(0f, 0.67f, 7.34f), g.transform.position);
        AssertClose(Vector3.forward, g.transform.forward, 1e-4f);
        AssertClose(Vector3.up, g.transform.up, 1e-4f);

        // Back down the climbing leg, facing the other way, still upright.
        H.StepSeconds(2.5f);
        AssertClose(new Vector3(0f, 1.95f, 9.9f), g.transform.position, 0.15f);
        AssertClose(Vector3.back, g.transform.forward, 1e-4f);
        AssertClose(Vector3.up, g.transform.up, 1e-4f);

        // Back at the start and off again towards the end of the route (each leg may end up to a
        // frame late).
        H.StepSeconds(4.5f);
        AssertClose(new Vector3(0f, 0f, 3.13f), g.transform.position, 0.3f);
        AssertClose(Vector3.forward, g.transform.forward, 1e-4f);
    }

    public static TheoryData<int, bool> Unwalkable => new()
    {
        { 0, false }, { 1, false },
        // Coincident waypoints: a route of legs of length 0 must not restart itself forever.
        { 2, true }, { 3, true },
    };

    [Theory]
    [MemberData(nameof(Unwalkable))]
    public void GuardWithNothingToWalkStandsAndStillAnnouncesItself(int waypoints, bool coincident)
    {
        Ground();
        var at = new Vector3(1f, 0f, 1f);
        var route = Enumerable.Range(0, waypoints).Select(_ => coincident ? new Vector3(4f, 0f, 4f) : at).ToArray();
        var g = Guard("G", at, route);
        var rotation = g.transform.rotation;

        H.StepSeconds(3f);

        Assert.Equal(1, Initiated);
        Assert.True(g.isAlive);
        Assert.False(g.isTrapped);
        AssertClose(at, g.transform.position, 1e-3f);
        Assert.Equal(rotation, g.transform.rotation);
    }

    public static TheoryData<Vector3, int, int, float> Nearest => new()
    {
        // guard position, previous index, expected index, expected distance
        { new Vector3(6f, 0f, 0f), 0, 1, 1f },
        { new Vector3(2.5f, 0f, 0f), 3, 0, 2.5f }, // a tie keeps the earlier waypoint
        { new Vector3(9f, 0f, 2f), 0, 2, 2.449f }, // waypoints are compared in 3D
        { new Vector3(5000f, 0f, 0f), 2, 2, 999f }, // nothing within 999: the previous search's index
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void ClosestWaypointIsTheNearestOfTheWholeRoute(Vector3 position, int previous, int expected, float distance)
    {
        var g = Guard("G", position, new[] { new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(10f, 1f, 0f) });
        g.targetWaypointIndex = previous;
        Assert.Equal(expected, g.FindClosestWaypointIndex());
        Assert.Equal(expected, g.targetWaypointIndex);
        Assert.Equal(distance, g.targetDistanceCache, 3);
    }

    [Fact]
    public void GuardWithoutRouteKeepsItsSearchIndex()
    {
        var g = Guard("G", Vector3.zero);
        g.targetWaypointIndex = 4;
        Assert.Equal(4, g.FindClosestWaypointIndex());
        Assert.Equal(999f, g.targetDistanceCache);
    }
}
