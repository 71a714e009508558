/*
 * Checks which enter and exit messages triggers and collisions deliver, and how often. ContactLog
 * components on the objects collect a line per event, and the tests compare the full list or count
 * lines at chosen moments of a movement. Because whole lists are compared, a repeated or missing
 * event fails as surely as a wrong one.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class TriggerTests : WorldTest
{
    /// <summary>
    /// Sends a ball of radius 0.25 from x = -3 at 6 units a second through a zone reaching from -1
    /// to 1. It touches from about -1.25 to 1.25, so callers can check at x &gt; 0 for being inside
    /// and at x &gt; 3 for having left.
    /// </summary>
    private static (ContactLog volume, ContactLog mover, SphereCollider ball) PassThrough(bool kinematic)
    {
        var zone = Make.Box("Zone", Vector3.zero, new Vector3(2f, 2f, 2f), trigger: true);
        var volume = zone.gameObject.AddComponent<ContactLog>();
        var ball = Make.Ball("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        var rb = ball.Body();
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        rb.velocity = new Vector3(6f, 0f, 0f);
        return (volume, ball.gameObject.AddComponent<ContactLog>(), ball);
    }

    /// <summary>
    /// Dynamic and kinematic bodies must report alike, and both the zone and the ball receive the
    /// event, each naming the other.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyPassingThroughEntersAndExitsOnce(bool kinematic)
    {
        var (volume, mover, ball) = PassThrough(kinematic);
        H.StepUntil(() => ball.transform.position.x > 0f, 120);
        Assert.Equal(new[] { "enter Ball" }, volume.Lines);
        Assert.Equal(new[] { "enter Zone" }, mover.Lines);
        H.StepUntil(() => ball.transform.position.x > 3f, 120);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, volume.Lines);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, mover.Lines);
    }

    [Fact]
    public void TwoCollidersOfOneBodyEnterAndExitSeparately()
    {
        var zone = Make.Box("Zone", Vector3.zero, new Vector3(2f, 2f, 2f), trigger: true);
        var volume = zone.gameObject.AddComponent<ContactLog>();
        var ball = Make.Ball("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        var second = ball.gameObject.AddComponent<BoxCollider>();
        second.size = new Vector3(0.3f, 0.3f, 0.3f);
        // The box spans 0.45 to 0.75 behind the ball's centre, so it enters when the ball is near
        // -0.55 and leaves near 1.75. Both checks fall where the two colliders are in the same
        // state, inside at 0 and outside at 3.5.
        second.center = new Vector3(-0.6f, 0f, 0f); // trails the sphere
        ball.Body().useGravity = false;
        ball.Body().velocity = new Vector3(6f, 0f, 0f);
        H.StepUntil(() => ball.transform.position.x > 0f, 120);
        // Both colliders belong to the object named Ball, so their lines read the same and can
        // only be counted.
        Assert.Equal(2, volume.Count("enter Ball"));
        H.StepUntil(() => ball.transform.position.x > 3.5f, 120);
        Assert.Equal(2, volume.Count("exit Ball"));
    }

    /// <summary>
    /// The ball rests inside without gravity, so it never leaves by moving. The exit must come from
    /// its removal, and its name must still be readable in the destroyed case.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void ColliderRemovedInsideDeliversItsExit(string how)
    {
        var zone = Make.Box("Zone", Vector3.zero, new Vector3(4f, 4f, 4f), trigger: true);
        var volume = zone.gameObject.AddComponent<ContactLog>();
        var ball = Make.Ball("Ball", Vector3.zero, 0.25f);
        ball.Body().useGravity = false;
        H.Step(3);
        Assert.Equal(new[] { "enter Ball" }, volume.Lines);
        switch (how)
        {
            case "disable": ball.enabled = false; break;
            case "destroy": Object.Destroy(ball.gameObject); break;
            default: ball.gameObject.SetActive(false); break;
        }
        H.Step(2);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, volume.Lines);
    }

    /// <summary>
    /// The crate fills y from 0 to 1, wholly within the zone's 0 to 2. Falling asleep must not look
    /// like leaving, nor may the further steps report a second entry.
    /// </summary>
    [Fact]
    public void SleepingBodyInsideStaysInside()
    {
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var zone = Make.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var volume = zone.gameObject.AddComponent<ContactLog>();
        var crate = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one, body: true);
        Assert.True(H.StepUntil(() => crate.Body().IsSleeping(), 600));
        H.Step(30);
        Assert.Equal(new[] { "enter Crate" }, volume.Lines);
    }

    [Fact]
    public void DroppedBallReportsCollisionEnterToBothSides()
    {
        var floor = Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ground = floor.gameObject.AddComponent<ContactLog>();
        var ball = Make.Ball("Ball", new Vector3(0f, 2f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        H.Step(90);
        Assert.Equal(new[] { "hit Floor" }, log.Lines);
        Assert.Equal(new[] { "hit Ball" }, ground.Lines);
        // Thrown up at 8, the ball is still in the air 20 steps later, so the list ends with the
        // leaving line and no second hit.
        ball.Body().velocity = new Vector3(0f, 8f, 0f);
        H.Step(20);
        Assert.Equal(new[] { "hit Floor", "unhit Floor" }, log.Lines);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 8);
        var ball = Make.Ball("Ball", new Vector3(0f, 1f, 0f), layer: 9);
        // The pair is set after both objects exist but before the first step. The floor's
        // underside is at -1, so a ball below -2 has gone right through it.
        Engine.Physics.IgnoreLayerCollision(8, 9);
        H.Step(60);
        Assert.True(ball.transform.position.y < -2f, $"ball at {ball.transform.position}");
    }
}
