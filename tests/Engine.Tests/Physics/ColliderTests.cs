/*
 * Collider shapes are checked for volume, bounds, ray hits and bounce, and for how they treat
 * unusable sizes. Each test builds objects directly or through Make and uses the harness H and the
 * LogLines inherited from WorldTest. Volume, bounds and most ray casts are read without stepping,
 * so changes to a collider must take effect at once; only falling and bouncing need frames.
 * Expected distances follow from the geometry, with rays starting a known way outside the shape.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class ColliderTests : WorldTest
{
    /// <summary>
    /// A box scales per axis, so x 2 times 2 gives 4. A sphere stays round and takes the largest
    /// scale: 3 makes radius 3, 27 times the volume and bounds of 6. Capsule height includes the
    /// caps, so height 2 with radius 0.5 leaves a cylinder 1 long plus one whole sphere.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Shapes => new()
    {
        // kind, object scale, expected volume, expected bounds size
        { "box", new Vector3(1f, 1f, 1f), 2f * 3f * 4f, new Vector3(2f, 3f, 4f) },
        { "box", new Vector3(2f, 1f, 1f), 4f * 3f * 4f, new Vector3(4f, 3f, 4f) },
        { "sphere", new Vector3(1f, 1f, 1f), 4f / 3f * MathF.PI, new Vector3(2f, 2f, 2f) },
        { "sphere", new Vector3(1f, 3f, 1f), 4f / 3f * MathF.PI * 27f, new Vector3(6f, 6f, 6f) },
        { "capsule", new Vector3(1f, 1f, 1f), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f, new Vector3(1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void VolumeAndBoundsFollowSizeAndScale(string kind, Vector3 scale, float volume, Vector3 boundsSize)
    {
        var go = new GameObject(kind);
        go.transform.localScale = scale;
        go.transform.position = new Vector3(5f, 0f, 0f);
        Collider c = kind switch
        {
            "box" => Box(go),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => Capsule(go),
        };
        if (c is SphereCollider s) s.radius = 1f;
        // No frame has run since the size was set, so a value cached when the component was added
        // would fail here.
        Assert.Equal(volume, c.volume, 3);
        var b = c.bounds;
        Assert.Equal(boundsSize.x, b.size.x, 3);
        Assert.Equal(boundsSize.y, b.size.y, 3);
        Assert.Equal(boundsSize.z, b.size.z, 3);
        Assert.Equal(5f, b.center.x, 3);

        static BoxCollider Box(GameObject go) { var b = go.AddComponent<BoxCollider>(); b.size = new Vector3(2f, 3f, 4f); return b; }
        static CapsuleCollider Capsule(GameObject go) { var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.5f; c.height = 2f; return c; }
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("sphere radius")]
    [InlineData("capsule radius")]
    [InlineData("mesh none")]
    public void BadSizeLogsAndCollidesWithNothing(string what)
    {
        var go = new GameObject("Bad");
        // One case each of a zero extent, a NaN, a negative radius and a missing mesh.
        switch (what)
        {
            case "box size": go.AddComponent<BoxCollider>().size = new Vector3(1f, 0f, 1f); break;
            case "sphere radius": go.AddComponent<SphereCollider>().radius = float.NaN; break;
            case "capsule radius": go.AddComponent<CapsuleCollider>().radius = -1f; break;
            default: go.AddComponent<MeshCollider>(); break;
        }
        var ball = Make.Ball("Ball", new Vector3(0f, 3f, 0f));
        H.Step(60);
        Assert.True(LogLines.Contains("on 'Bad'") && LogLines.Contains("collides with nothing"), string.Join("\n", LogLines.Lines));
        // Only a hit on 'Bad' fails; the ray may miss or strike the falling ball.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.down, out var hit, 20f) && hit.gameObject!.name == "Bad");
        Assert.True(ball.transform.position.y < 0f); // fell through where the bad collider stands
        Assert.Equal(0f, go.GetComponent<Collider>()!.volume);
    }

    private static Mesh Tent()
    {
        // A closed tetrahedron-like tent: four corners on the ground and an apex.
        var m = new Mesh { name = "tent" };
        m.vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f), new Vector3(0f, 2f, 0f) };
        // Two triangles close the ground square and four rise to the apex, vertex 4.
        m.triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0 }; // faces wound outward
        return m;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void MeshColliderIsHitOnItsSurface(bool convex, bool dynamic)
    {
        var go = new GameObject("Tent");
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = Tent();
        mc.convex = convex;
        // Switching kinematic on and off leaves a dynamic body that has been through both setters.
        if (dynamic) { var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = true; rb.isKinematic = false; rb.useGravity = false; }
        Assert.True(Engine.Physics.Raycast(new Vector3(0.1f, 5f, 0.05f), Vector3.down, out var hit, 10f));
        // The side falls from height 2 at the centre to 0 at x = 1, so at x 0.1 it is 1.8 high and
        // the ray travels 5 - 1.8 = 3.2. At x 0.5 the height is 1 and the distance 4.
        Assert.Equal(3.2f, hit.distance, 2);
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 5f, 0f), Vector3.down, out hit, 10f));
        Assert.Equal(4f, hit.distance, 2);
        // A pyramid holds a third of base times height: 4 × 2 / 3, also when the collider is not
        // convex.
        Assert.Equal(4f * 2f / 3f, mc.volume, 3);
    }

    [Fact]
    public void MeshCollidersTakeTheObjectsMeshFromTheSource()
    {
        var mesh = Tent();
        MeshCollider.defaultMeshSource = _ => mesh;
        try
        {
            var mc = new GameObject("Shown").AddComponent<MeshCollider>();
            Assert.Same(mesh, mc.sharedMesh);
        }
        finally { MeshCollider.defaultMeshSource = null; }
    }

    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(2, 0f, 0f, 1f)]
    public void CapsuleRunsAlongItsDirection(int direction, float x, float y, float z)
    {
        var c = new GameObject("Cap").AddComponent<CapsuleCollider>();
        c.radius = 0.25f;
        c.height = 4f;
        c.direction = direction;
        var along = new Vector3(x, y, z);
        // A ray towards the centre from 1.9 units out along the axis hits the end cap at 2.
        Assert.True(Engine.Physics.Raycast(along * 5f, -along, out var hit, 10f));
        // Half the height is 2, so the hit comes after 5 - 2 = 3. Lying along a wrong axis, the
        // capsule would be hit on its side at 4.75.
        Assert.Equal(3f, hit.distance, 2);
    }

    [Fact]
    public void MaterialSetsBounce()
    {
        // The floor's top is at y 0, so a ball of radius 0.5 rests with its centre at 0.5.
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Make.Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.sharedMaterial = new PhysicMaterial { bounciness = 1f };
        var dead = Make.Ball("Dead", new Vector3(3f, 2f, 0f));
        // Measuring starts only after the first fall, or the starting height of 2 would count as a
        // rise.
        H.Step(45);
        float highest = 0f, deadHighest = 0f;
        for (int i = 0; i < 60; i++)
        {
            H.Step();
            highest = MathF.Max(highest, ball.transform.position.y);
            deadHighest = MathF.Max(deadHighest, dead.transform.position.y);
        }
        // The bouncy ball must nearly regain its drop height of 2, with 0.3 left for losses; the
        // plain one may rise only 0.1 above rest.
        Assert.True(highest > 1.7f, $"bouncy ball rose to {highest}");
        Assert.True(deadHighest < 0.6f, $"plain ball rose to {deadHighest}");
    }
}
