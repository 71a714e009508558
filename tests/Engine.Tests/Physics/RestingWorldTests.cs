/*
 * Checks that physics and scene objects stay in agreement when scripts interfere between steps.
 * The tests let bodies rest or fall, change a transform, a parent, a scale or a material, then
 * step again and read poses and contact lines. Two tests run a scenario twice and demand identical
 * results: one with and without a neighbour being moved, one with body work serial or spread over
 * threads. These runs create and dispose their own harness, so one world is gone before the next
 * begins.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>
/// A world at rest is left alone by the step: what a script does to a sleeping body's object or
/// material must still reach the physics, and the contacts it had must hold without new events.
/// </summary>
public class RestingWorldTests : WorldTest
{
    /// <summary>
    /// Builds a crate whose bottom face already touches the floor's top at y = 0, and returns it
    /// asleep with exactly one contact line logged. The 60 further steps show that sleeping adds no
    /// events, so callers can count new lines from one.
    /// </summary>
    private (ContactLog log, BoxCollider crate) SleepingCrate()
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one, body: true);
        var log = crate.gameObject.AddComponent<ContactLog>();
        Assert.True(H.StepUntil(() => crate.Body().IsSleeping(), 600));
        H.Step(60);
        Assert.Equal(new[] { "hit Floor" }, log.Lines);
        return (log, crate);
    }

    /// <summary>
    /// The crate must stay at the new x of 2 and begin falling from 3, which shows that the body
    /// took the new pose and woke. Falling the 2.5 units back to rest takes about 32 steps at
    /// gravity 18, well within the 120 allowed.
    /// </summary>
    [Fact]
    public void SleepingBodyMovedByHandIsTeleportedFallsAndReportsLeavingAndLanding()
    {
        var (log, crate) = SleepingCrate();
        crate.transform.position = new Vector3(2f, 3f, 0f);
        H.Step(3);
        Assert.Equal(2f, crate.transform.position.x, 3);
        Assert.InRange(crate.transform.position.y, 2.5f, 3f);
        Assert.True(H.StepUntil(() => log.Lines.Count == 3, 120));
        Assert.Equal(new[] { "hit Floor", "unhit Floor", "hit Floor" }, log.Lines);
    }

    [Fact]
    public void SleepingBodyScaledByHandGetsItsNewShape()
    {
        var (_, crate) = SleepingCrate();
        crate.transform.localScale = new Vector3(3f, 3f, 3f);
        // Three units tall now: the floor pushes it up until it stands on it.
        Assert.True(H.StepUntil(() => crate.transform.position.y > 1.4f, 240), $"at {crate.transform.position}");
        // The ray comes down at x = 1.3, outside the old half width of 0.5 but inside the new one
        // of 1.5, so it hits the crate only if queries use the scaled shape too.
        Assert.True(Engine.Physics.Raycast(new Vector3(1.3f, 5f, 0f), Vector3.down, out var hit, 10f));
        Assert.Same(crate, hit.collider);
    }

    [Fact]
    public void ChangingTheValuesOfAMaterialInUseReachesItsColliders()
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var rubber = new PhysicMaterial();
        var ball = Make.Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.sharedMaterial = rubber;
        H.Step(2);
        // The material is changed after the collider has taken it and the world has stepped, and
        // it isn't assigned again. The new value has to reach the collider through the shared
        // object.
        rubber.bounciness = 1f;
        // Lets the first fall pass before heights are recorded. The ball starts at 2, so measuring
        // from the beginning would pass the 1.7 check without any bounce.
        H.Step(45);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            H.Step();
            highest = MathF.Max(highest, ball.transform.position.y);
        }
        Assert.True(highest > 1.7f, $"the ball rose to {highest}");
    }

    /// <summary>
    /// Simulate moves the world and delivers contact callbacks without a frame around it. A step of
    /// zero or NaN leaves the position exactly as it was and logs one line per refused call, hence
    /// the count of 2.
    /// </summary>
    [Fact]
    public void SimulateStepsOutsideAFrameWithContactCallbacksAndRefusesABadStep()
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Make.Ball("Ball", new Vector3(0f, 1f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        H.Step();
        float y = ball.transform.position.y;
        Engine.Physics.Simulate(1f / 60f);
        Assert.True(ball.transform.position.y < y);
        for (int i = 0; i < 60 && log.Lines.Count == 0; i++) Engine.Physics.Simulate(1f / 60f);
        Assert.Equal(new[] { "hit Floor" }, log.Lines);

        y = ball.transform.position.y;
        Engine.Physics.Simulate(0f);
        Engine.Physics.Simulate(float.NaN);
        Assert.Equal(y, ball.transform.position.y);
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains("nothing simulated")));
    }
}

/// <summary>
/// The step compares transforms with their bodies only when some transform was changed since the
/// last step: a change made by hand while everything falls on its own must still be seen, and
/// bodies that nobody moved must not be put back where their transforms say.
/// </summary>
public class MovedByHandTests : WorldTest
{
    /// <summary>
    /// These worlds have no floor, and 40 steps at gravity 18 drop a body only about 4 units, so no
    /// contact disturbs the fall.
    /// </summary>
    private static Rigidbody Faller(string name, float x) => Make.Box(name, new Vector3(x, 50f, 0f), Vector3.one, body: true).Body();

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case there would
    /// move nothing, so the two must be kept in step.
    /// </summary>
    public static TheoryData<string> Moves => new() { "position", "rotation", "parent moved", "parented", "Rigidbody.position" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AFallingBodyMovedByHandBetweenStepsIsTeleported(string move)
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        var rb = Faller("Box", 0f);
        var holder = new GameObject("Holder").transform;
        H.Step(10);
        var t = rb.transform;
        switch (move)
        {
            case "position": t.position = new Vector3(5f, 80f, 0f); break;
            case "rotation": t.rotation = Quaternion.Euler(0f, 90f, 0f); break;
            case "parent moved":
                // Parenting keeps the world pose, and the steps in between let the body fall as a
                // child. Moving the holder afterwards then changes the body's world position
                // without touching its own local values.
                t.SetParent(holder, true);
                H.Step(3);
                holder.position = new Vector3(5f, 30f, 0f);
                break;
            case "parented":
                holder.position = new Vector3(5f, 30f, 0f);
                // Here the local values are kept instead, so the local position of 50 under a
                // holder at (5, 30, 0) puts the body at (5, 80, 0).
                t.SetParent(holder, false);
                t.localPosition = new Vector3(0f, 50f, 0f);
                break;
            case "Rigidbody.position": rb.position = new Vector3(5f, 80f, 0f); break;
        }
        // Read before the step, as the pose the body must start from. One step of falling lowers
        // it by far less than the 3 units allowed, while a body that ignored the move would miss
        // the x or the height.
        var placed = t.position;
        var turned = t.rotation;
        H.Step();
        if (move == "rotation")
        {
            Assert.True(Quaternion.Angle(turned, rb.rotation) < 0.5f, $"body turned to {rb.rotation.eulerAngles}");
            return;
        }
        Assert.Equal(placed.x, rb.position.x, 3);
        Assert.InRange(rb.position.y, placed.y - 3f, placed.y);
        Assert.Equal(rb.position.y, t.position.y, 3);
    }

    [Fact]
    public void MovingOneBodyByHandLeavesTheOthersOnTheirOwnPaths()
    {
        // Records height and rotation after each of 40 steps. The other body starts 20 units away
        // and is moved further off, so it can't touch the watched one, and the two runs are
        // compared without any tolerance.
        float[] Path(bool moveOther)
        {
            using var h = new HeadlessHarness();
            Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
            var watched = Faller("Watched", 0f);
            watched.angularVelocity = new Vector3(0.3f, 1.1f, 0.7f);
            var other = Faller("Other", 20f);
            var ys = new List<float>();
            for (int i = 0; i < 40; i++)
            {
                h.Step();
                if (moveOther && i % 5 == 0) other.transform.position += Vector3.right;
                var r = watched.transform.rotation;
                ys.Add(watched.transform.position.y);
                ys.Add(r.x); ys.Add(r.y); ys.Add(r.z); ys.Add(r.w);
            }
            return ys.ToArray();
        }

        Assert.Equal(Path(false), Path(true));
    }
}

/// <summary>Bodies prepared and written back on the library's worker threads end up exactly as when done one by one.</summary>
public class SpreadBodyWorkTests
{
    /// <summary>
    /// Drops 300 boxes, 20 to a row with each row 0.7 higher, beside a kinematic mover, and returns
    /// poses as text plus the logged contacts. Some boxes hang under a holder that is moved at step
    /// 10, so bodies with parents are covered as well.
    /// </summary>
    private static (List<string> poses, List<string> events) Run(bool serial)
    {
        using var h = new HeadlessHarness();
        PhysicsWorld.SerialBodyWork = serial;
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var holder = new GameObject("Holder").transform;
        var boxes = new List<Rigidbody>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 300; i++)
        {
            var rb = Make.Box("box_" + i, new Vector3((i % 20) * 3f, 2f + (i / 20) * 0.7f, (i / 20) * 3f), Vector3.one, body: true).Body();
            rb.angularVelocity = new Vector3(i % 3, i % 5, i % 7) * 0.3f;
            if (i % 50 == 0) rb.transform.SetParent(holder, true);
            if (i % 40 == 0) logs.Add(rb.gameObject.AddComponent<ContactLog>());
            boxes.Add(rb);
        }
        var mover = Make.Box("Mover", new Vector3(-5f, 0.5f, 0f), Vector3.one, body: true).Body();
        mover.isKinematic = true;
        var poses = new List<string>();
        for (int step = 0; step < 40; step++)
        {
            mover.MovePosition(mover.position + new Vector3(0.05f, 0f, 0f));
            if (step == 10) holder.position = new Vector3(0f, 0.5f, 0f);
            h.Step();
            // After nine steps the boxes have fallen about 0.2 and the lowest began at 2, so these
            // poses are taken before anything lands. The landings are covered by the events.
            if (step == 8)
                foreach (var rb in boxes) poses.Add(Pose(rb.transform));
        }
        poses.Add(Pose(mover.transform));
        // Lines are grouped by logging object, so the comparison covers the order within one
        // object's log but not how the logs interleave.
        return (poses, logs.SelectMany(l => l.Lines.Select(line => l.name + " " + line)).ToList());
    }

    /// <summary>
    /// The round-trip format gives different text for different float values, so comparing strings
    /// compares the poses exactly.
    /// </summary>
    private static string Pose(Transform t)
    {
        var r = t.rotation;
        return $"{t.name} {t.position.ToString("R")} {r.x:R} {r.y:R} {r.z:R} {r.w:R}";
    }

    [Fact]
    public void AWorldOfManyBodiesStepsAlikeWithItsBodyWorkSpreadOverThreadsOrNot()
    {
        var spread = Run(serial: false);
        var serial = Run(serial: true);
        Assert.Equal(serial.poses, spread.poses);
        Assert.Equal(serial.events, spread.events);
        // Two empty lists would also be equal, so this makes sure that contacts did take place.
        Assert.NotEmpty(serial.events);
    }
}
