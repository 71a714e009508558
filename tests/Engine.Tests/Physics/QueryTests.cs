/*
 * Checks the world queries: ray and sphere casts, listing of hits and sphere overlap. Several
 * tests build the same row of named colliders through Row, then compare the name, distance and
 * normal that come back with values worked out from box faces and sphere surfaces. The others
 * place their own shapes, to cover casts that begin inside a collider, casts that leave out their
 * caster, and objects moved since the last step. Queries run directly on the scene just built; the
 * one test that steps first does so to move a box afterwards.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class QueryTests : WorldTest
{
    /// <summary>
    /// Layer indices, not masks: a query needs them shifted, so Trap is passed as 1 &lt;&lt; 10.
    /// </summary>
    private const int Ground = 8, Guard = 9, Trap = 10;

    /// <summary>Along +x from the origin: a guard at 2, a banana trigger-free at 4, a wall at 6, and a trigger zone at 3.</summary>
    private static void Row()
    {
        // Boxes are placed by their centre, so the face towards the origin lies half a size
        // nearer: 2 - 0.5 = 1.5 here and 6 - 0.5 = 5.5 for the wall. The expected distances below
        // depend on these numbers.
        Make.Box("Guard", new Vector3(2f, 0f, 0f), Vector3.one, layer: Guard);
        Make.Ball("Banana", new Vector3(4f, 0f, 0f), 0.5f, body: false, layer: Trap);
        Make.Box("Wall", new Vector3(6f, 0f, 0f), Vector3.one, layer: Ground);
        // Its near face is at 3 - 0.1 = 2.9, between the guard and the banana, so a query that
        // counts triggers gives a different answer from one that doesn't.
        Make.Box("Zone", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 3f, 3f), trigger: true);
    }

    /// <summary>
    /// The mask decides which object counts as nearest. With the guard's layer taken out and
    /// triggers collided with, the zone at 2.9 comes before the banana at 3.5. Layer 20 holds
    /// nothing in the row, so that case expects no hit.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Guard", 1.5f)]
    [InlineData(1 << Trap, QueryTriggerInteraction.UseGlobal, "Banana", 3.5f)]
    [InlineData((1 << Trap) | (1 << Ground), QueryTriggerInteraction.UseGlobal, "Banana", 3.5f)]
    [InlineData(1 << Ground, QueryTriggerInteraction.UseGlobal, "Wall", 5.5f)]
    [InlineData(Engine.Physics.DefaultRaycastLayers & ~(1 << Guard), QueryTriggerInteraction.Collide, "Zone", 2.9f)]
    [InlineData(1 << 20, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void RaycastFindsTheNearestColliderOnTheMask(int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        Row();
        bool hit = Engine.Physics.Raycast(Vector3.zero, Vector3.right, out var info, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        // Without a hit there is no object to read from info, so the checks below would fail on
        // null.
        if (expected == null) return;
        Assert.Equal(expected, info.gameObject!.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(distance, info.point.x, 3);
        Assert.Equal(-1f, info.normal.x, 3);
        Assert.Same(info.collider.gameObject, info.gameObject);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels until its surface touches: 3.5 - 0.4 =
    /// 3.1 for the banana and 5.5 - 0.4 = 5.1 for the wall.
    /// </summary>
    [Theory]
    [InlineData(1 << Trap, "Banana", 3.1f)]
    [InlineData(1 << Ground, "Wall", 5.1f)]
    [InlineData(1 << 20, null, 0f)]
    public void SphereCastSweepsAgainstTheMask(int mask, string? expected, float distance)
    {
        Row();
        bool hit = Engine.Physics.SphereCast(Vector3.zero, 0.4f, Vector3.right, out var info, 10f, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.gameObject!.name);
        Assert.Equal(distance, info.distance, 2);
        Assert.True(info.normal.x < -0.9f, $"normal {info.normal}");
    }

    /// <summary>
    /// The limit is inclusive: the guard's face at 1.5 is missed by a cast of 1.4 and hit by one of
    /// exactly 1.5. The sphere would have to travel 3.1 to touch the banana, so 2.5 is too short.
    /// </summary>
    [Fact]
    public void CastsStopAtTheirDistance()
    {
        Row();
        Assert.False(Engine.Physics.Raycast(Vector3.zero, Vector3.right, 1.4f));
        Assert.True(Engine.Physics.Raycast(Vector3.zero, Vector3.right, 1.5f));
        Assert.False(Engine.Physics.SphereCast(Vector3.zero, 0.4f, Vector3.right, out _, 2.5f, 1 << Trap));
    }

    [Fact]
    public void CastsSkipTheCastersOwnCollidersButReportOthersItStartsIn()
    {
        var guard = Make.Box("Guard", Vector3.zero, new Vector3(1f, 2f, 1f), body: true, layer: Guard);
        guard.Body().isKinematic = true;
        var child = new GameObject("Hat") { layer = Guard };
        child.transform.SetParent(guard.transform);
        // The hat sits at the guard's centre under the same body. The sphere cast below, of radius
        // 0.4 from 0.5 above that centre, starts overlapping it, so leaving out just the guard's
        // own box would not be enough.
        child.AddComponent<SphereCollider>().radius = 0.3f;
        Make.Box("Other", new Vector3(0f, 0f, 3f), new Vector3(1f, 2f, 1f), layer: Guard);
        var origin = new Vector3(0f, 0.5f, 0f);

        // Without the caster the cast starts inside the guard itself and reports it at distance 0.
        Assert.True(Engine.Physics.Raycast(origin, Vector3.forward, out var self, 5f, 1 << Guard));
        Assert.Equal("Guard", self.gameObject!.name);
        Assert.Equal(0f, self.distance);

        // A component on the guard tells the query who is casting. With it the first hit becomes
        // the other box, whose near face is at 3 - 0.5 = 2.5.
        var behaviour = guard.gameObject.AddComponent<ContactLog>();
        Assert.True(Engine.Physics.Raycast(origin, Vector3.forward, out var other, 5f, 1 << Guard, QueryTriggerInteraction.UseGlobal, behaviour));
        Assert.Equal("Other", other.gameObject!.name);
        Assert.Equal(2.5f, other.distance, 3);
        Assert.True(Engine.Physics.SphereCast(origin, 0.4f, Vector3.forward, out var swept, 5f, 1 << Guard, QueryTriggerInteraction.UseGlobal, behaviour));
        Assert.Equal("Other", swept.gameObject!.name);
        Assert.DoesNotContain(Engine.Physics.OverlapSphere(origin, 1f, 1 << Guard, QueryTriggerInteraction.UseGlobal, behaviour), c => c.gameObject == guard.gameObject);
    }

    [Fact]
    public void SphereCastStartingInsideReportsDistanceZero()
    {
        Make.Box("Block", Vector3.zero, new Vector3(2f, 2f, 2f));
        Assert.True(Engine.Physics.SphereCast(new Vector3(0.5f, 0f, 0f), 0.2f, Vector3.up, out var hit, 5f));
        Assert.Equal("Block", hit.gameObject!.name);
        Assert.Equal(0f, hit.distance);
    }

    /// <summary>
    /// The zone at 2.9 is missing from the expected list because triggers are left out by default.
    /// Distances are rounded since the arrays are compared without a tolerance.
    /// </summary>
    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        Row();
        var hits = Engine.Physics.RaycastAll(Vector3.zero, Vector3.right, 100f);
        Assert.Equal(new[] { "Guard", "Banana", "Wall" }, hits.Select(h => h.gameObject!.name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    /// <summary>
    /// The sphere spans x from 2.7 to 3.7. The guard ends at 2.5 and stays out, the banana begins
    /// at 3.5, and the zone covers 2.9 to 3.1 but counts only when triggers are asked for. Names
    /// are sorted so the test doesn't depend on result order.
    /// </summary>
    [Fact]
    public void OverlapSphereFindsWhatItTouches()
    {
        Row();
        var names = Engine.Physics.OverlapSphere(new Vector3(3.2f, 0f, 0f), 0.5f).Select(c => c.gameObject.name).OrderBy(n => n);
        Assert.Equal(new[] { "Banana" }, names);
        var withTriggers = Engine.Physics.OverlapSphere(new Vector3(3.2f, 0f, 0f), 0.5f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Banana", "Zone" }, withTriggers.Select(c => c.gameObject.name).OrderBy(n => n));
    }

    [Fact]
    public void CastsSeeTransformsMovedSinceTheLastStep()
    {
        var box = Make.Box("Box", new Vector3(0f, 0f, 5f), Vector3.one);
        H.Step();
        // No step follows this move, so the query itself has to pick it up: the new near face is
        // at 1.5, while the old position would give 4.5.
        box.transform.position = new Vector3(0f, 0f, 2f);
        Assert.True(Engine.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 10f));
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void BadCastsHitNothing(float dx, float dy, float dz, float radius)
    {
        Row();
        // The rows with radius -1 and 0 have a valid direction, along which a ray would rightly
        // hit the guard. The ray is therefore checked only where the direction is the bad part.
        if (radius > 0f) Assert.False(Engine.Physics.Raycast(Vector3.zero, new Vector3(dx, dy, dz), out _, 10f));
        Assert.False(Engine.Physics.SphereCast(Vector3.zero, radius, new Vector3(dx, dy, dz), out _, 10f));
    }
}
