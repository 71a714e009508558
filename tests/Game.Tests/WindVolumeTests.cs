/*
 * Checks which bodies a WindVolume lists and how hard it pushes them. Volume and Body build the
 * scene by hand, and Gain measures the change in z velocity over a number of steps, to be compared
 * with multiples of PerStep. Bodies need two steps after creation before the tests count on their
 * being listed and pushed.
 */
using Engine;

namespace Game.Tests;

public class WindVolumeTests : GameWorldTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The box is 4 wide and centred on the origin, so it reaches from -2 to 2 on each axis; as a
    /// trigger it lets bodies pass through.
    /// </summary>
    private static WindVolume Volume()
    {
        var go = new GameObject("Wind");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 4f);
        box.isTrigger = true;
        var wind = go.AddComponent<WindVolume>();
        wind.windDirection = new Vector3(0f, 0f, 2f); // not normalised: the force is 2 × strength
        wind.windStrength = 3f;
        return wind;
    }

    /// <summary>
    /// The first collider is a sphere and any further ones are boxes on the same object, so they
    /// share one Rigidbody. Gravity is off so that only the wind changes the velocity.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, int colliders = 1)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        for (int i = 1; i < colliders; i++) go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    // One push of 2 × 3 units of force for one step on a body of mass 1.
    private const float PerStep = 6f * Dt;

    /// <summary>The velocity the wind adds over the next frames (one fixed step each).</summary>
    private float Gain(Rigidbody rb, int frames)
    {
        float before = rb.velocity.z;
        H.Step(frames);
        return rb.velocity.z - before;
    }

    [Fact]
    public void EmptyVolumePushesNothingAndBodiesOutsideStayPut()
    {
        var wind = Volume();
        var outside = Body("Outside", new Vector3(10f, 0f, 0f));
        H.Step(10);
        Assert.Empty(wind.RigidbodiesInWindZoneList);
        Assert.Equal(Vector3.zero, outside.velocity);
    }

    [Fact]
    public void BodyInsideIsPushedOncePerStepAlongTheUnnormalisedDirection()
    {
        var wind = Volume();
        var rb = Body("Ball", Vector3.zero);
        H.Step(2); // the entry is seen after the first step
        Assert.Equal(new[] { rb }, wind.RigidbodiesInWindZoneList);
        // PerStep is 6 / 60 = 0.1, so ten steps add 1.0 to the z velocity.
        Assert.Equal(10 * PerStep, Gain(rb, 10), 3);
        Assert.Equal(0f, rb.velocity.x, 4);
    }

    [Fact]
    public void BodyEnteringThroughTwoCollidersIsPushedTwiceAndOnceAfterOneLeaves()
    {
        var wind = Volume();
        var rb = Body("Crate", Vector3.zero, colliders: 2);
        H.Step(2);
        // The list holds one entry per collider inside, so this body appears twice and gains 10 ×
        // 2 × 0.1 = 2.0 in ten steps.
        Assert.Equal(new[] { rb, rb }, wind.RigidbodiesInWindZoneList);
        Assert.Equal(10 * 2 * PerStep, Gain(rb, 10), 3);

        // Disabling the box counts as that collider leaving, which removes one entry and keeps the
        // sphere's.
        rb.GetComponent<BoxCollider>()!.enabled = false;
        H.Step(2);
        Assert.Equal(new[] { rb }, wind.RigidbodiesInWindZoneList);
        Assert.Equal(10 * PerStep, Gain(rb, 10), 3);
    }

    [Fact]
    public void DestroyedBodyIsSkippedButStaysListed()
    {
        var wind = Volume();
        var doomed = Body("Doomed", new Vector3(-1f, 0f, 0f));
        var other = Body("Other", new Vector3(1f, 0f, 0f));
        H.Step(2);
        Assert.Equal(2, wind.RigidbodiesInWindZoneList.Count);

        Engine.Object.Destroy(doomed.gameObject);
        H.Step(1);
        // The destroyed body's entry comes first in the list, so the full gain of 1.0 here shows
        // that it does not cut the push short for those after it.
        Assert.Equal(10 * PerStep, Gain(other, 10), 3);
        Assert.Equal(2, wind.RigidbodiesInWindZoneList.Count);
        Assert.Same(doomed, wind.RigidbodiesInWindZoneList[0]);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }
}
