/*
 * Plays out a guard's slide: a banana found at a periodic check starts it, and it ends at a wall
 * or in a fall where the ground stops, or sets off another guard that it bumps. Each test builds a
 * scene with the base class helpers, steps until a log line, event or state appears, then checks
 * the guards on that frame. Checks come every 0.5 s unless a test changes the interval, so a guard
 * sliding at 4 units per second covers 2 units between them, and the scene distances depend on
 * that step.
 */
using Engine;

namespace Game.Tests;

public class GuardSlideTests : GuardWorldTest
{
    /// <summary>
    /// Log counts compare whole lines, so these must match the logged text exactly; otherwise the
    /// waits run out after 1200 frames and return false.
    /// </summary>
    private const string Found = "Banana found", WallHit = "Hit a wall";

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A guard standing at z = 0 with a banana just ahead: it starts sliding at its first check.</summary>
    private GuardBehaviour SlidingSoon(string name = "A", float x = 0f)
    {
        // With the guard's radius of 0.4 and the banana's 0.3, the gap between them is 0.9 - 0.7 =
        // 0.2, so nothing touches before the first check.
        var g = Guard(name, new Vector3(x, 0f, 0f));
        Banana(new Vector3(x, 1f, 0.9f));
        return g;
    }

    /// <summary>
    /// A guard sent sliding by a bump found no banana, so its own hidden one must stay hidden: pass
    /// ownBanana false for it.
    /// </summary>
    private static void AssertSliding(GuardBehaviour g, bool ownBanana)
    {
        Assert.True(g.isTrapped);
        Assert.Equal(GuardBehaviour.SlideWeight, g.animPuppet!.pinWeight);
        Assert.Equal(GuardBehaviour.SlideWeight, g.animPuppet.muscleWeight);
        Assert.Equal(FigureClips.Teeter, g.animationPlayer!.currentState!.name);
        Assert.Equal(ownBanana, g.trappedBanana!.activeSelf);
    }

    private static void AssertUntouched(GuardBehaviour g)
    {
        Assert.False(g.isTrapped);
        Assert.True(g.guardCollider!.enabled);
        Assert.Equal(Vector3.zero, g.guardRigid!.velocity);
        Assert.Equal(1f, g.animPuppet!.pinWeight);
    }

    [Fact]
    public void FirstCheckComesAfterHalfASecondAndABananaAheadStopsThePatrolAndStartsTheSlide()
    {
        Ground();
        // At 3 units per second the guard is at z = 1.5 by the first check at 0.5 s. Its front is
        // then at 1.9 and the banana's near side at 2.3, so only the look ahead can find it.
        var g = Guard("A", Vector3.zero, new[] { Vector3.zero, new Vector3(0f, 0f, 10f) });
        // Ahead of where the guard stands at its first check, but not yet touching it.
        var banana = Banana(new Vector3(0f, 1f, 2.6f));

        H.StepSeconds(0.45f);
        Assert.Equal(0, LogCount(Found));
        Assert.True(Engine.Object.IsAlive(banana));
        Assert.False(g.isTrapped);

        H.StepSeconds(0.1f);
        Assert.Equal(1, LogCount(Found));
        Assert.False(Engine.Object.IsAlive(banana));
        AssertSliding(g, ownBanana: true);
        // The patrol is stopped: the guard slides on at 4 × its forward axis, not at 3.
        float z = Z(g);
        // A quarter second at 4 units per second is 1 unit; a patrol still running at 3 would give
        // 0.75 and fail.
        H.StepSeconds(0.25f);
        Assert.Equal(1f, Z(g) - z, 1);
        AssertClose(new Vector3(0f, 0f, 4f), g.guardRigid!.velocity);
    }

    // A guard that stood still for its first interval has a body at rest: the slide velocity must
    // move it even on the frame the physics would put that body to sleep (1 s at 60 frames a second).
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void StandingGuardFindingABananaSlidesOffTheLedgeAndFallsWhateverItsCheckInterval(float interval)
    {
        // The edge at z = 3 is 0.75 s of sliding away, but the fall starts at a check. With an
        // interval of 1.5 s that is at about z = 6, well inside the 240 frames (4 s) allowed.
        Ground(-20f, 3f);
        var g = SlidingSoon();
        g.checkInterval = interval;
        Assert.True(StepUntilLogged(Found));
        Assert.True(H.StepUntil(() => Fell == 1, 240), $"the guard is at {g.transform.position}, moving at {g.guardRigid!.velocity}");
        Assert.False(g.isAlive);
        Assert.True(Z(g) > 3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SlidingGuardPushesBananasUpThenFallsWhereTheGroundEndsAndLeavesWithItsWrapper(bool sharedParent)
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        Ground(-20f, 5f);
        var shared = sharedParent ? new GameObject("Guards").transform : null;
        var g = SlidingSoon();
        if (shared != null) g.transform.parent!.SetParent(shared, true);
        // In the shared case B goes inside A's own wrapper, so that wrapper holds two guards and
        // must survive A's removal; otherwise B gets a wrapper of its own.
        var bystander = Guard("B", new Vector3(6f, 0f, -5f), parent: sharedParent ? g.transform.parent : null);
        var wrapper = g.transform.parent!.gameObject;
        manager.camTargets.AddRange(new[] { g.gameObject, bystander.gameObject });
        var loose = Banana(new Vector3(0f, 1f, 3f), kinematic: false, name: "Loose");

        Assert.True(StepUntilLogged(Found));
        Assert.True(H.StepUntil(() => loose.velocity.y > 0f, 40));
        Assert.Equal(10f, loose.velocity.y, 2);
        Assert.True(g.isAlive);

        Assert.True(H.StepUntil(() => Fell > 0, 120));
        Assert.Equal(1, Fell);
        Assert.False(g.isAlive);
        Assert.True(Z(g) > 5f);
        Assert.True(g.guardRigid!.useGravity);
        Assert.True(g.guardCollider!.enabled);
        Assert.Equal(GuardBehaviour.FallWeight, g.animPuppet!.pinWeight);
        Assert.Equal(GuardBehaviour.FallWeight, g.animPuppet.muscleWeight);
        Assert.Equal(0, LogCount(WallHit));

        // Timed from the fall: the camera still holds the guard at 1.9 s and has dropped it by 2.1
        // s; the guard itself lives at 4.9 s and is gone by 5.1 s.
        H.StepSeconds(1.9f);
        Assert.Contains(g.gameObject, manager.camTargets);
        Assert.True(g.transform.position.y < -5f, $"falling guard at {g.transform.position}");
        H.StepSeconds(0.2f);
        Assert.Equal(new[] { bystander.gameObject }, manager.camTargets);
        Assert.True(g.alreadyRemoved);

        H.StepSeconds(2.8f);
        Assert.True(Engine.Object.IsAlive(g));
        H.StepSeconds(0.2f);
        Assert.False(Engine.Object.IsAlive(g));
        // One fall never removes another guard: a parent shared with one is left standing.
        Assert.Equal(!sharedParent, !Engine.Object.IsAlive(wrapper));
        Assert.True(Engine.Object.IsAlive(bystander));
        Assert.True(bystander.isAlive);
        Assert.Equal(sharedParent, LogLines.Contains("shares its parent"));
        Assert.Equal(1, Fell);
    }

    [Fact]
    public void GroundLostInTheSameCheckAsAWallFallsWithoutStoppingOrBumping()
    {
        // After 0.5 s of sliding the guard is at about z = 2: past the edge at 1.9 and 0.9 short
        // of the wall's near face at 2.9. Both conditions hold in one check, and the fall must
        // win.
        Ground(-20f, 1.9f);
        // A wall hanging beyond the edge, within 1 unit of the guard at its second check.
        Block("Overhang", new Vector3(0f, 1.75f, 3.15f), new Vector3(20f, 2.5f, 0.5f));
        var g = SlidingSoon();
        Assert.True(StepUntilLogged(Found));
        Assert.True(H.StepUntil(() => Fell > 0, 60));
        Assert.InRange(Z(g), 1.9f, 2.5f);
        Assert.False(g.isAlive);
        Assert.True(g.isTrapped);
        Assert.Equal(0, LogCount(WallHit));
        H.StepSeconds(1f);
        Assert.Equal(0, LogCount(WallHit));
        Assert.Empty(Bumps);
    }

    [Fact]
    public void WallStopResumesFromTheNearestWaypointTowardsTheEndOfTheRoute()
    {
        Ground();
        // The near face is at z = -2, so a slide back along x = 6 is stopped near waypoint 1 at
        // (6, 0, 0), far from the other two.
        Block("Wall", new Vector3(0f, 1.5f, -2.25f), new Vector3(20f, 3f, 0.5f));
        var route = new[] { new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(6f, 0f, 6f) };
        var g = Guard("A", route[0], route);

        // Walking back from the last waypoint (towards the first), right after a check.
        Assert.True(H.StepUntil(() => g.transform.forward.z < -0.9f && Z(g) < 5.9f && g.intervalTimer < 0.02f, 600));
        // Right after a check the guard walks about 1.5 units before the next one, which brings
        // the banana from 2.3 to about 0.8 units ahead.
        Banana(g.transform.position + new Vector3(0f, 1f, -2.3f));
        Assert.True(StepUntilLogged(Found, 1));
        AssertSliding(g, ownBanana: true);

        Assert.True(StepUntilLogged(WallHit));
        Assert.False(g.isTrapped);
        Assert.Equal(1, g.targetWaypointIndex);
        Assert.Equal(Vector3.zero, g.guardRigid!.velocity);
        Assert.True(g.guardCollider!.enabled);
        Assert.False(g.trappedBanana!.activeSelf);
        Assert.Equal(GuardBehaviour.WallStopWeight, g.animPuppet!.pinWeight);
        Assert.Equal(FigureClips.Walk, g.animationPlayer!.currentState!.name);
        // It jumps onto the nearest waypoint and walks on towards the last one.
        AssertClose(route[1], g.transform.position);
        AssertClose(Vector3.forward, g.transform.forward, 1e-4f);
        H.StepSeconds(1f);
        AssertClose(new Vector3(6f, 0f, 3f), g.transform.position, 0.1f);
    }

    [Fact]
    public void WallAndGuardInOneCheckStopsAndStillBumpsWithTheStoppedVelocity()
    {
        Ground();
        Wall(3.8f);
        var a = SlidingSoon();
        // B spans z = 3.4 to 3.8, right against the wall. A touches it at about z = 3.0, only 0.8
        // from the wall, so one check has both in reach.
        var b = Guard("B", new Vector3(0f, 0f, 3.6f), radius: 0.2f);
        b.checkInterval = 100f; // its own checks play no part here
        var c = Guard("C", new Vector3(5f, 0f, 0f));

        Assert.True(StepUntilLogged(Found));
        Assert.True(StepUntilLogged(WallHit));
        Assert.Equal(1, LogCount("Bumped into another guard : B"));
        Assert.False(a.isTrapped);

        Assert.Single(Bumps);
        Assert.Same(b, Bumps[0].bumped);
        // The wall stop comes before the bump within the check, so the velocity handed over is
        // already zero, yet B still enters the sliding state.
        Assert.Equal(Vector3.zero, Bumps[0].velocity);
        AssertSliding(b, ownBanana: false);
        Assert.False(b.guardCollider!.enabled);
        AssertUntouched(c);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BumpHandsTheVelocityToTheGuardHitOnlyAndAGuardLayerObjectWithoutOneChangesNoGuard(bool target)
    {
        Ground();
        var a = SlidingSoon();
        GuardBehaviour? b = null;
        if (target)
        {
            b = Guard("B", new Vector3(0f, 0f, 3f));
            b.checkInterval = 100f;
        }
        else
        {
            var post = Block("Post", new Vector3(0f, 1f, 3f), new Vector3(0.5f, 2f, 0.5f));
            // Block makes environment objects; on that layer the post would count as a wall and
            // end the slide instead of causing a bump.
            post.layer = GuardLayer;
        }
        var c = Guard("C", new Vector3(5f, 0f, 0f));

        Assert.True(StepUntilLogged(Found));
        Assert.True(H.StepUntil(() => Bumps.Count > 0, 180));
        Assert.Single(Bumps);
        Assert.Equal(1, LogCount("Bumped into another guard : " + (target ? "B" : "Post")));
        // The event carries null when the object hit has no guard on it, as with the post.
        Assert.Same(b, Bumps[0].bumped);
        Assert.Equal(a.guardRigid!.velocity, Bumps[0].velocity);
        Assert.True(a.isTrapped);
        AssertUntouched(c);
        if (b == null) return;

        Assert.True(Bumps[0].velocity.z > 0.5f, $"bump velocity {Bumps[0].velocity}");
        Assert.Equal(Bumps[0].velocity, b.guardRigid!.velocity);
        Assert.False(b.guardCollider!.enabled);
        AssertSliding(b, ownBanana: false);
    }

    [Fact]
    public void BumpedGuardWithItsColliderOffStillStopsAtAThinWallItPassedBetweenChecks()
    {
        Ground();
        var a = SlidingSoon();
        var b = Guard("B", new Vector3(0f, 0f, 3f));
        Assert.True(StepUntilLogged(Found));
        Assert.True(H.StepUntil(() => Bumps.Count > 0, 180));
        Assert.Same(b, Bumps[0].bumped);
        Assert.False(b.guardCollider!.enabled);

        // As if bumped at full sliding speed, alone, with a thin wall just ahead: by its next check
        // it is well past the wall, where a 1-unit look ahead cannot see it.
        a.gameObject.SetActive(false);
        b.guardRigid!.velocity = new Vector3(0f, 0f, GuardBehaviour.SlideSpeed);
        float face = Z(b) + 0.6f;
        Wall(face, thickness: 0.1f, name: "Thin");
        Assert.True(H.StepUntil(() => !b.isTrapped, 60));
        Assert.Equal(1, LogCount(WallHit));
        // Stopping B where the check happens would leave it behind the wall, so it has to be put
        // back in front of the near face, by WallSetBack.
        Assert.True(Z(b) < face, $"guard at {Z(b)}, wall at {face}");
        Assert.Equal(face - GuardBehaviour.WallSetBack, Z(b), 2);
        Assert.Equal(Vector3.zero, b.guardRigid.velocity);
        Assert.True(b.guardCollider.enabled);

        // Without a route it stands there.
        H.StepSeconds(1f);
        Assert.Equal(face - GuardBehaviour.WallSetBack, Z(b), 2);
        Assert.True(b.isAlive);
        Assert.False(b.isTrapped);
    }
}
