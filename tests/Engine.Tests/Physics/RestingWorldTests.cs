using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>
/// A world at rest is left alone by the step: what a script does to a sleeping body's object or
/// material must still reach the physics, and the contacts it had must hold without new events.
/// </summary>
public class RestingWorldTests : WorldTest
{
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
        rubber.bounciness = 1f;
        H.Step(45);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            H.Step();
            highest = MathF.Max(highest, ball.transform.position.y);
        }
        Assert.True(highest > 1.7f, $"the ball rose to {highest}");
    }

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
