namespace Engine.Tests.Physics;

/// <summary>
/// A change given to a resting body acts on the next step, whatever frame it comes on: the
/// library decides to put a body to sleep a step ahead, and a change on that very frame must
/// still win.
/// </summary>
public class WakeTests
{
    private const float Speed = 2f;

    /// <summary>An ice box resting on an ice floor; the world steps one fixed step per frame of <paramref name="dt"/>.</summary>
    private static (HeadlessHarness h, Rigidbody rb) RestingBox(float dt)
    {
        var h = new HeadlessHarness(dt);
        Time.fixedDeltaTime = dt;
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        var ice = new PhysicMaterial { dynamicFriction = 0f, staticFriction = 0f };
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)).sharedMaterial = ice;
        var box = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one, body: true);
        box.sharedMaterial = ice;
        return (h, box.Body());
    }

    /// <summary>Runs <paramref name="change"/> after each of the frames 1..120 in a fresh world; the frames on which <paramref name="moved"/> failed.</summary>
    private static List<int> FramesWhereChangeIsLost(float dt, Action<Rigidbody> change, Func<Rigidbody, Vector3, bool> moved, int stepsAfter = 8)
    {
        var lost = new List<int>();
        for (int frame = 1; frame <= 120; frame++)
        {
            var (h, rb) = RestingBox(dt);
            try
            {
                h.Step(frame);
                var before = rb.position;
                change(rb);
                h.Step(stepsAfter);
                if (!moved(rb, before)) lost.Add(frame);
            }
            finally { h.Dispose(); }
        }
        return lost;
    }

    [Theory]
    [InlineData(1f / 32f)]
    [InlineData(1f / 60f)]
    public void VelocitySetOnAnyFrameMovesTheBodyByItsDistance(float dt)
    {
        // The frames tried reach past the one on which the box falls asleep.
        var (h0, rb0) = RestingBox(dt);
        using (h0) Assert.True(h0.StepUntil(rb0.IsSleeping, 120));

        const int steps = 8;
        float expected = Speed * steps * dt;
        var lost = FramesWhereChangeIsLost(dt, rb => rb.velocity = new Vector3(Speed, 0f, 0f),
            (rb, before) => MathF.Abs(rb.position.x - before.x - expected) <= 0.02f * expected, steps);
        Assert.True(lost.Count == 0, $"the velocity was lost after frames {string.Join(", ", lost)}");
    }

    public static TheoryData<string> Changes => new()
    {
        "angularVelocity", "AddForce.Force", "AddForce.Acceleration", "AddForce.Impulse", "AddForce.VelocityChange",
        "AddTorque", "MovePosition", "useGravity", "isKinematic", "collider",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryKindOfChangeActsOnTheNextStepOnAnyFrame(string kind)
    {
        Action<Rigidbody> change = kind switch
        {
            "angularVelocity" => rb => rb.angularVelocity = new Vector3(0f, 3f, 0f),
            "AddForce.Force" => rb => rb.AddForce(new Vector3(Speed * 60f, 0f, 0f)),
            "AddForce.Acceleration" => rb => rb.AddForce(new Vector3(Speed * 60f, 0f, 0f), ForceMode.Acceleration),
            "AddForce.Impulse" => rb => rb.AddForce(new Vector3(Speed, 0f, 0f), ForceMode.Impulse),
            "AddForce.VelocityChange" => rb => rb.AddForce(new Vector3(Speed, 0f, 0f), ForceMode.VelocityChange),
            "AddTorque" => rb => rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange),
            "MovePosition" => rb => rb.MovePosition(rb.position + new Vector3(0f, 0f, 1f)),
            // Off the floor: a body that loses gravity or turns kinematic stays, one that regains gravity falls.
            "useGravity" => rb => { rb.useGravity = false; rb.velocity = Vector3.up * 0.2f; },
            "isKinematic" => rb => { rb.isKinematic = true; rb.velocity = Vector3.up * 0.2f; },
            // A collider grown downwards into the floor pushes the body up.
            _ => rb => rb.GetComponent<BoxCollider>()!.size = new Vector3(1f, 1.6f, 1f),
        };
        Func<Rigidbody, Vector3, bool> moved = kind switch
        {
            "angularVelocity" or "AddTorque" => (rb, _) => Quaternion.Angle(Quaternion.identity, rb.rotation) > 5f,
            "MovePosition" => (rb, b) => MathF.Abs(rb.position.z - b.z - 1f) < 1e-3f,
            "useGravity" or "isKinematic" => (rb, b) => rb.position.y - b.y > 0.2f * 7f / 60f,
            "collider" => (rb, b) => rb.position.y - b.y > 0.2f,
            _ => (rb, b) => rb.position.x - b.x > 0.5f * Speed * 7f / 60f,
        };
        var lost = FramesWhereChangeIsLost(1f / 60f, change, moved);
        Assert.True(lost.Count == 0, $"{kind} was lost after frames {string.Join(", ", lost)}");
    }

    [Fact]
    public void GravitySwitchedOnForABodyAsleepInTheAirPullsFromTheNextStepOnAnyFrame()
    {
        const int steps = 8;
        float expected = 0.5f * 18f * MathF.Pow(steps / 60f, 2f);
        var lost = new List<int>();
        for (int frame = 1; frame <= 120; frame++)
        {
            using var h = new HeadlessHarness();
            Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
            var rb = Make.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.one, body: true).Body();
            rb.useGravity = false;
            h.Step(frame);
            float y = rb.position.y;
            rb.useGravity = true;
            h.Step(steps);
            if (MathF.Abs(y - rb.position.y - expected) > 0.02f * expected) lost.Add(frame);
        }
        Assert.True(lost.Count == 0, $"gravity came late after frames {string.Join(", ", lost)}");
    }
}
