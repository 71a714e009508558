/*
 * Checks how a rigid body answers to velocity, forces, drag, mass, parenting, sleep, freezing,
 * direct moves and a joint, and how scene files set gravity. Most tests build one body, change it,
 * step the world and compare the outcome with a value from the motion formulas. A step lasts 1/60
 * second, so 60 steps make one second, and the expected numbers rely on that. Where gravity would
 * blur the result, it is switched off for the body.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class RigidbodyTests : WorldTest
{
    [Fact]
    public void UndampedThrowFollowsTheBallisticArc()
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        var ball = Make.Ball("Banana", new Vector3(1f, 2f, 3f));
        var rb = ball.Body();
        // The formula below has no damping term, so drag must be zero for it to hold.
        rb.drag = 0f;
        var v0 = new Vector3(4f, 12f, -3f);
        rb.velocity = v0;
        H.Step(60);
        var expected = new Vector3(1f, 2f, 3f) + v0 * 1f + 0.5f * Engine.Physics.gravity;
        var travelled = (expected - new Vector3(1f, 2f, 3f)).magnitude;
        // After one second the ball should be at (5, 5, 0), having moved about 5.83, which allows
        // an error near 0.058. Adding gravity to the velocity first and then moving by the full
        // new velocity would end 0.15 too low and fail, so the integration has to be more exact
        // than that.
        Assert.True((ball.transform.position - expected).magnitude <= 0.01f * travelled,
            $"at {ball.transform.position}, expected {expected}");
        Assert.Equal(v0.x, rb.velocity.x, 4);
    }

    /// <summary>
    /// One second at (2, 0, -1) must end at just that point. The y check also shows that gravity
    /// doesn't pull a kinematic body, although useGravity is left alone.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedByVelocityLandsExactly()
    {
        var box = Make.Box("Platform", Vector3.zero, Vector3.one, body: true);
        var rb = box.Body();
        rb.isKinematic = true;
        rb.velocity = new Vector3(2f, 0f, -1f);
        H.Step(60);
        var p = box.transform.position;
        Assert.Equal(2f, p.x, 3);
        Assert.Equal(0f, p.y, 5);
        Assert.Equal(-1f, p.z, 3);
    }

    /// <summary>
    /// Force and Acceleration act over one step and so are divided by 60, while Impulse and
    /// VelocityChange act at once. Force and Impulse are also divided by the mass: 10 / 2 / 60 is
    /// about 0.083 and 10 / 2 is 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float mass, float amount, float expectedDv)
    {
        var ball = Make.Ball("B", Vector3.zero);
        var rb = ball.Body();
        rb.useGravity = false;
        rb.mass = mass;
        H.Step();
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        H.Step();
        Assert.Equal(expectedDv, rb.velocity.x, 4);
        H.Step(5);
        Assert.Equal(expectedDv, rb.velocity.x, 4); // nothing carries over into later steps
    }

    [Fact]
    public void DragSlowsAndZeroMassIsRefusedWithALogLine()
    {
        var ball = Make.Ball("B", Vector3.zero);
        var rb = ball.Body();
        rb.useGravity = false;
        rb.drag = 2f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        H.Step(60);
        // Drag divides the velocity by 1 + drag * dt on each step, which leaves about 1.398 after
        // 60 steps. Continuous decay would give about 1.353, so the two decimals checked tell the
        // rules apart.
        float expected = 10f * MathF.Pow(1f / (1f + 2f / 60f), 60);
        Assert.Equal(expected, rb.velocity.x, 2);

        // A mass of zero is raised to the minimum and logged rather than thrown. The step
        // afterwards checks that the world still runs with it.
        rb.mass = 0f;
        Assert.Equal(Rigidbody.MinimumMass, rb.mass);
        Assert.True(LogLines.Contains("mass 0 is below the minimum"));
        H.Step();
    }

    /// <summary>
    /// A box of 2 by 1 by 1 has volume 2, so density 3 gives mass 6. Density 0 would give no mass,
    /// and the minimum takes its place.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f * 1f * 1f * 3f)]
    [InlineData(0f, Rigidbody.MinimumMass)]
    public void DensityGivesMassFromColliderVolume(float density, float expected)
    {
        var box = Make.Box("B", Vector3.zero, new Vector3(2f, 1f, 1f), body: true);
        box.Body().SetDensity(density);
        Assert.Equal(expected, box.Body().mass, 4);
    }

    [Fact]
    public void BodyUnderAMovingParentFollowsItAndFallsInWorldSpace()
    {
        var parent = new GameObject("Parent");
        var child = Make.Ball("Child", new Vector3(0f, 5f, 0f));
        child.transform.SetParent(parent.transform);
        H.Step(30);
        float fallen = child.transform.position.y;
        Assert.True(fallen < 4f, $"child at {fallen}");
        Assert.Equal(fallen, child.Body().position.y, 4);

        // The move comes after 30 steps of falling, so a body that only read its parent at the
        // start would stay near x = 0. Body and transform must agree again after one step.
        parent.transform.position = new Vector3(10f, 0f, 0f);
        H.Step();
        Assert.True(child.Body().position.x > 9.9f, $"body at {child.Body().position}");
        Assert.Equal(child.Body().position.x, child.transform.position.x, 4);
    }

    [Fact]
    public void RestingBodySleepsAndWakesForAForce()
    {
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one, body: true);
        Assert.True(H.StepUntil(() => box.Body().IsSleeping(), 600));
        box.Body().AddForce(Vector3.up * 5f, ForceMode.VelocityChange);
        // Checked before any step: adding the force has to wake the body by itself.
        Assert.False(box.Body().IsSleeping());
        H.Step(10);
        Assert.True(box.transform.position.y > 1f);
    }

    [Fact]
    public void FrozenRotationIgnoresTorque()
    {
        var box = Make.Box("B", Vector3.zero, Vector3.one, body: true);
        var rb = box.Body();
        rb.useGravity = false;
        rb.freezeRotation = true;
        // VelocityChange ignores inertia, so without the freeze this would set the box spinning
        // fast at once and the angle check would fail.
        rb.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.VelocityChange);
        H.Step(10);
        Assert.True(Quaternion.Angle(Quaternion.identity, box.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// The target is meant for the object's origin, not for the centre of mass. With offset 0.7 the
    /// origin must still arrive at y = 2, which puts the centre at 2.7. A kinematic body is also
    /// left with no velocity after the move.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0.7f)]  // shapes off the object's origin: the body turns about their centre
    public void MovePositionArrivesAfterOneStep(bool kinematic, float offset)
    {
        var go = new GameObject("Mover");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0f, offset, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = false;
        H.Step();
        Assert.Equal(offset, rb.worldCenterOfMass.y, 4);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        H.Step();
        var p = go.transform.position;
        Assert.Equal(1f, p.x, 4); Assert.Equal(2f, p.y, 4); Assert.Equal(3f, p.z, 4);
        Assert.Equal(p.y, rb.position.y, 4);
        if (kinematic) Assert.Equal(Vector3.zero, rb.velocity);
    }

    [Fact]
    public void PendulumSwingsAboutItsPivotWhenItsShapeHangsBelowTheOrigin()
    {
        var go = new GameObject("Bob");
        go.transform.rotation = Quaternion.Euler(0f, 0f, 60f);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0f, -1f, 0f);
        // The wide swing limit keeps the joint from stopping the bob before it hangs straight
        // down.
        go.AddComponent<CharacterJoint>().swing1Limit = new SoftJointLimit { limit = 170f };
        float lowest = 0f;
        // Despite its name, lowest keeps the largest up.y. It starts at cos 60° = 0.5 and reaches
        // 1 when the shape hangs straight below the pivot, so passing 0.95 means coming within
        // about 18° of that.
        for (int i = 0; i < 60; i++) { H.Step(); lowest = MathF.Max(lowest, go.transform.up.y); }
        Assert.True(lowest > 0.95f, $"hung down only to {lowest}");
        Assert.True(go.transform.position.magnitude < 0.05f);
    }
}

/// <summary>
/// Loads Heavy first so that a known gravity is in force when Plain, which names none, is loaded.
/// The -18 left afterwards shows that a scene without the entry keeps the previous value.
/// </summary>
public class SceneGravityTests : WorldTest
{
    [Fact]
    public void SceneFilesSetGravityAndScenesWithoutItKeepIt()
    {
        using var content = new TempContent();
        SceneFiles.Install();
        content.Write("scenes/Heavy.json", "{\"name\":\"Heavy\",\"gravity\":[0,-18,0],\"objects\":[]}");
        content.Write("scenes/Plain.json", "{\"name\":\"Plain\",\"objects\":[]}");
        Assert.True(SceneManager.LoadSceneImmediate("Heavy"));
        Assert.Equal(new Vector3(0f, -18f, 0f), Engine.Physics.gravity);
        Assert.True(SceneManager.LoadSceneImmediate("Plain"));
        Assert.Equal(-18f, Engine.Physics.gravity.y);
    }
}
