/*
 * Exercises the static helpers that other code leans on: generator lookup by name, GUID keys,
 * matrix decomposition, layout rectangles, object cloning, menu options, the orbit camera and
 * point lofting. Most tests call one helper and compare its result with fixed values, including
 * the fallback for unknown, empty or NaN input. Several also pin side effects on the arguments,
 * such as a repaired rectangle or an array changed in place, which callers have to know about.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Graph;

public class UtilityTests
{
    [Theory]
    [InlineData("Shape", typeof(Shape))]
    [InlineData("PF.Generators.Shape", typeof(Shape))]
    [InlineData("GridRepeater2D", typeof(GridRepeater2D))]
    [InlineData("PhysicsRope", typeof(PhysicsRope))]
    [InlineData("Extrude", typeof(Extrude))]
    public void Generator_names_resolve_through_the_registry(string name, Type expected) =>
        Assert.Equal(expected, ParafabUtils.PFGetType(name));

    /// <summary>
    /// The logged text shows the name that was looked up. Names already under PF.Generators and the
    /// two containing Handler stay as given; the others get the PF.Generators prefix, even the
    /// empty one and PF.Model.PFModel. Failure is a null result plus a log line, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Vortex", "PF.Generators.Vortex")]
    [InlineData("GeneratorHandler", "GeneratorHandler")]
    [InlineData("System.IO.FileInfoHandler", "System.IO.FileInfoHandler")]
    [InlineData("PF.Generators.Generator", "PF.Generators.Generator")]
    [InlineData("PF.Generators.IReplica", "PF.Generators.IReplica")]
    [InlineData("PF.Model.PFModel", "PF.Generators.PF.Model.PFModel")]
    [InlineData("", "PF.Generators.")]
    public void Names_outside_the_registry_log_and_give_none(string name, string logged)
    {
        // Capture has to start before the lookup, or the message would be missed.
        using var log = new LogCapture();
        Assert.Null(ParafabUtils.PFGetType(name));
        Assert.Contains("TypeName Not found: " + logged, log.Lines);
    }

    [Fact]
    public void The_registry_holds_only_concrete_generators_of_the_generator_namespace()
    {
        var types = GeneratorRegistry.Types.ToList();
        Assert.Contains(typeof(Replicant), types);
        Assert.All(types, t =>
        {
            Assert.Equal("PF.Generators", t.Namespace);
            Assert.True(typeof(Generator).IsAssignableFrom(t) && !t.IsAbstract);
        });
        // A type outside the registry yields null instead of an exception, so callers of Create
        // must check the result.
        Assert.Null(GeneratorRegistry.Create(typeof(string)));
        Assert.IsType<Grouper>(GeneratorRegistry.Create(typeof(Grouper)));
    }

    [Fact]
    public void Guid_keys_round_trip()
    {
        var g = System.Guid.NewGuid().ToString("D");
        var key = ParafabUtils.guidToKey(g);
        Assert.StartsWith("_", key);
        Assert.DoesNotContain("-", key);
        // A GUID in D format has 36 characters and its key 37: one leading underscore is added and
        // the hyphens are replaced one for one, not removed.
        Assert.Equal(g.Length + 1, key.Length);
        Assert.Equal(g, ParafabUtils.keyToGuid(key));
        // Extra underscores at either end are ignored when the key is read back.
        Assert.Equal(g, ParafabUtils.keyToGuid("___" + key + "__"));
    }

    /// <summary>
    /// Keys are split at the percent sign. An unknown first part leaves the whole key unchanged, so
    /// x%b keeps b although b is in the table. An unknown second part is kept beside the swapped
    /// first one. A third part is dropped, even though c has an entry.
    /// </summary>
    public static TheoryData<string, string> SwapCases => new()
    {
        { "a", "A" },
        { "x", "x" },
        { "a%b", "A%B" },
        { "a%b%c", "A%B" },
        { "x%y", "x%y" },
        { "a%y", "A%y" },
        { "x%b", "x%b" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(SwapCases))]
    public void SwapOutGuids_exchanges_known_parts(string key, string expected)
    {
        var table = new Dictionary<string, string> { ["a"] = "A", ["b"] = "B", ["c"] = "C" };
        Assert.Equal(expected, PFUtilities.swapOutGuids(key, table));
    }

    [Fact]
    public void Matrix_parts()
    {
        // The 90 degree turn moves the x scale of 2 into the second row of the matrix, so GetScale
        // reports it as y: (1, 2, 1).
        var m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 0, 90), new Vector3(2, 1, 1));
        var s = PFUtilities.GetScale(m);
        Assert.Equal(1f, s.x, 4);
        Assert.Equal(2f, s.y, 4);
        Assert.Equal(1f, s.z, 4);
        Assert.Equal(new Vector3(1, 2, 3), PFUtilities.GetPosition(m));

        var r = Quaternion.Euler(10, 40, 0);
        var q = PFUtilities.QuaternionFromMatrix(Matrix4x4.TRS(Vector3.zero, r, Vector3.one));
        // A quaternion and its negation describe the same rotation, hence the absolute value: a
        // dot product near 1 or -1 counts as equal.
        Assert.True(Mathf.Abs(Quaternion.Dot(r, q)) > 0.9999f);

        // A zero or NaN matrix holds no usable rotation. Both must give identity, so that no NaN
        // spreads into later transforms.
        var nan = Matrix4x4.identity;
        nan.m00 = float.NaN;
        foreach (var d in new[] { Matrix4x4.identity, Matrix4x4.zero, nan })
            Assert.Equal(Quaternion.identity, PFUtilities.QuaternionFromMatrix(d));

        // The matrix turns up onto the plane's normal, here right, and takes its position from the
        // second argument.
        var plane = PFUtilities.Plane2Matrix(new Plane(Vector3.right, 0f), new Vector3(0, 5, 0));
        var up = plane.MultiplyVector(Vector3.up);
        Assert.True((up - Vector3.right).magnitude < 1e-4f);
        Assert.Equal(new Vector3(0, 5, 0), PFUtilities.GetPosition(plane));
    }

    [Fact]
    public void Boundary_rectangles_of_objects()
    {
        var a = new PFParametricObject("Grouper", "a") { rect = new Rect(float.NaN, 10, 50, 20) };
        var b = new PFParametricObject("Grouper", "b") { rect = new Rect(100, 40, 10, 10) };
        var closed = new PFParametricObject("Grouper", "c") { rect = new Rect(-500, -500, 1, 1), isOpen = false };
        // The NaN x counts as 0 and is written back into a.rect. Open objects span x 0 to 110 and
        // y 10 to 50; a margin of 5 on each side gives (-5, 5, 120, 50). The closed object at -500
        // is left out.
        var r = PFUtilities.getBoundaryRectFromPOs(new() { a, b, closed }, 5);
        Assert.Equal(new Rect(-5, 5, 120, 50), r);
        Assert.Equal(0f, a.rect.x);
        // With no open object the search limits of 10000 and -10000 remain, so the size comes out
        // negative: -20000 + 10 = -19990. Callers can recognise an empty selection by that.
        Assert.Equal(new Rect(9995, 9995, -19990, -19990), PFUtilities.getBoundaryRectFromPOs(new() { closed }, 5));
        Assert.Equal(0f, PFUtilities.getMinXFromPOs(new() { a, b, closed }));

        var head = new PFParametricObject("Grouper", "h") { rect = new Rect(0, 0, 100, 100) };
        PFUtilities.movePOsToRightOfPO(head, new() { a, b });
        // Measured with a margin of 50, the corner (200, 150) means the group now starts at (250,
        // 200). The target depends on the head and not on where the group was, so the second move
        // changes nothing.
        var moved = PFUtilities.getBoundaryRectFromPOs(new() { a, b }, 50);
        Assert.Equal((200f, 150f), (moved.x, moved.y));
        var before = (a.rect, b.rect);
        PFUtilities.movePOsToRightOfPO(head, new() { a, b });
        Assert.Equal(before, (a.rect, b.rect));
    }

    [Fact]
    public void Cloning_an_object_copies_settings_and_parameters()
    {
        var po = new PFParametricObject("Grouper", "src") { code = "line", author = "me", colliderType = PF.Geometry.ColliderType.Sphere, pfMat = new PFMaterial() };
        var p = po.addParameter("h");
        p.val = 4;
        // The flag decides whether GUIDs are kept or made anew, for the object and its parameters
        // alike.
        var keep = PFUtilities.clonePO(po, true);
        var fresh = PFUtilities.clonePO(po, false);
        Assert.Equal(po.Guid, keep.Guid);
        Assert.NotEqual(po.Guid, fresh.Guid);
        Assert.Equal(("line", "me", PF.Geometry.ColliderType.Sphere), (keep.code, keep.author, keep.colliderType));
        // Material and curve are shared by reference, so editing the clone's curve also edits the
        // source. Parameters are separate objects whose parent is the clone.
        Assert.Same(po.pfMat, keep.pfMat);
        Assert.Same(po.curve, keep.curve);
        var pc = Assert.Single(keep.parameters);
        Assert.Equal((p.Guid, 4f), (pc.Guid, pc.val));
        Assert.Same(keep, pc.parent);
        Assert.NotEqual(p.Guid, fresh.parameters[0].Guid);
    }

    /// <summary>
    /// Set names are case sensitive: axis in lower case falls back to the three generic options,
    /// just as null does. The order of the entries is compared too.
    /// </summary>
    [Theory]
    [InlineData("Axis", new[] { "None", "X", "Y", "Z", "-X", "-Y", "-Z" })]
    [InlineData("JoinType", new[] { "Square", "Round", "Miter" })]
    [InlineData("ShapeState", new[] { "Closed", "Open" })]
    [InlineData("axis", new[] { "Option 1", "Option 2", "Option 3" })]
    [InlineData(null, new[] { "Option 1", "Option 2", "Option 3" })]
    public void Menu_options(string? set, string[] expected) => Assert.Equal(expected, ParafabUtils.getMenuOptions(set));

    [Fact]
    public void Orbit_camera_defaults_and_placement()
    {
        var c = new PFCamera();
        Assert.Equal((10f, 1f, -65f, 45f), (c.radius, c.radiusAdjuster, c.alpha, c.beta));
        // The adjuster is set before the radius because the radius setter stores the product, 3 *
        // 2 = 6, in m_radius.
        c.radiusAdjuster = 2f;
        c.radius = 3f;
        Assert.Equal(6f, c.m_radius);
        // Alpha turns around the vertical and beta lifts, both in degrees. At beta 90 the camera
        // stands straight above its target, which lies at 10000 on each axis by default.
        c.alpha = 0f;
        c.beta = 90f;
        c.setPosition();
        Assert.True((c.localPosition - new Vector3(0, 6, 0)).magnitude < 1e-4f);
        Assert.True((c.position - new Vector3(10000, 10006, 10000)).magnitude < 1e-2f);

        var d = new PFCamera { targetPosition = Vector3.zero };
        d.setPosition();
        // Radius 10 at beta 45 gives height 7.071 and the same horizontal reach; alpha -65 splits
        // that into 7.071 * cos = 2.988 for x and 7.071 * sin = -6.409 for z.
        Assert.True((d.position - new Vector3(2.988f, 7.071f, -6.409f)).magnitude < 1e-3f, $"{d.position}");
        d.rotate(30f);
        d.tilt(30f);
        d.setTilt(30f);
        Assert.Equal((-65f, 45f), (d.alpha, d.beta));
        d.radiusAdjuster = 1.5f;
        d.radius = 4f;
        Assert.Equal(6f, d.m_radius);
    }

    [Fact]
    public void Loft_and_point_conversion()
    {
        var pts = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) };
        // The points are changed in place and the same array is returned, so a caller who still
        // needs the old heights must copy them first.
        Assert.Same(pts, ParafabUtils.loft(pts, 9));
        Assert.All(pts, p => Assert.Equal(9f, p.y));
    }
}
