/*
 * Compares the scene copies a repeater builds with the preview meshes it puts out, by the world
 * boxes both cover. A test creates a repeater node, gives it known noise, sets its tool's
 * parameters, connects a source and a scale jitter, and builds the model. The copies are then
 * collected from the model's generated objects and matched to previews by address, or by position
 * in the list for the pair. Preview and build must apply the same jitter to the same copy, or the
 * boxes drift apart.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Noise that changes along the row, so that every copy gets its own jitter.</summary>
internal sealed class WaveNoise : INoise2D
{
    /// <summary>
    /// The sine keeps the value between 0.3 and 0.9, so it never reaches zero and each copy is
    /// really scaled. At (0, 0) it is 0.6, at (1, 0) about 0.9.
    /// </summary>
    public float Noise(float x, float y) => 0.6f + 0.3f * MathF.Sin(1.7f * x + 0.9f * y);
}

/// <summary>
/// Repeaters built through the model with a scale jitter tool: each scene copy must cover in the
/// world what its preview meshes cover.
/// </summary>
public class BuiltCopiesMatchPreviewTests : ModelTest
{
    /// <summary>
    /// Boxes every vertex after its matrix, which stays tight for turned meshes where transforming
    /// a finished box would not. Returns null when there is no vertex; the callers turn that into
    /// an exception, so an empty copy cannot pass.
    /// </summary>
    private static Bounds? Of(IEnumerable<(Mesh mesh, Matrix4x4 m)> parts)
    {
        Bounds? b = null;
        foreach (var (mesh, m) in parts)
            foreach (var v in mesh.vertices)
            {
                var w = m.MultiplyPoint3x4(v);
                // Bounds is a struct, so x is a copy and has to be written back. The first vertex
                // starts a box of zero size, which keeps the origin from being counted in.
                if (b is { } x) { x.Encapsulate(w); b = x; }
                else b = new Bounds(w, Vector3.zero);
            }
        return b;
    }

    private static Bounds WorldBounds(GameObject copy) =>
        Of(copy.GetComponentsInChildren<MeshFilter>(true).Where(f => f.sharedMesh != null)
            .Select(f => (f.sharedMesh!, f.transform.localToWorldMatrix)))
        ?? throw new InvalidOperationException($"'{copy.name}' draws nothing");

    private static Bounds PreviewBounds(IEnumerable<PFMesh> meshes) =>
        Of(meshes.Where(m => m.mesh != null).Select(m => (m.mesh!, m.transMatrix))) ?? throw new InvalidOperationException("no preview mesh");

    /// <summary>
    /// Comparing the min and max corners checks place and size together.
    /// </summary>
    private static void Near(Bounds expected, Bounds actual, string what)
    {
        foreach (var (e, a) in new[] { (expected.min, actual.min), (expected.max, actual.max) })
            Assert.True(Vector3.Distance(e, a) < 2e-3f, $"{what}: built {actual.min}..{actual.max}, preview {expected.min}..{expected.max}");
    }

    /// <summary>
    /// Only objects with a consumer address are copies; other generated objects, such as
    /// containers, are left out. Inactive ones are included.
    /// </summary>
    private List<PFGameObject> Copies() =>
        M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();

    /// <summary>Every scene copy against the preview meshes of its address.</summary>
    private void EachCopyMatchesItsPreview(PFParametricObject rep, int expectedCopies)
    {
        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        var copies = Copies();
        // The count is checked first, because the loop below would pass without comparing anything
        // if no copy were found.
        Assert.Equal(expectedCopies, copies.Count);
        foreach (var c in copies)
            Near(PreviewBounds(meshes.Where(m => m.subItemAddress == c.consumerAddress)), WorldBounds(c.gameObject), c.consumerAddress!);
    }

    private PFParametricObject ExtrudedBox(float side)
    {
        // The fixture draws its plans at 1000 units per world unit, this level's build scale.
        M.precisionLevel = PF.Geometry.PrecisionLevel.Kilometer;
        // Starting at minus half the side centres the square on the origin: side 1 runs from -0.5
        // to 0.5.
        var square = Generators.MesherFixture.Square(-side / 2, -side / 2, side);
        var (_, plan) = Generators.MesherFixture.Source("Plan", Generators.MesherFixture.Tree(new() { square }), null, closed: true);
        var (box, _) = Generators.MesherFixture.Extrude("Box", plan, M);
        return box;
    }

    /// <summary>
    /// Wires the jitter and the box to the repeater, then generates and builds. The repeater's
    /// noise and tool parameters must be set before this call, since both passes use them.
    /// </summary>
    private void Build(PFParametricObject rep, PFParametricObject box, Vector3 amounts)
    {
        Connect(rep, "Jitter Scale", Jitter(M, "JS", amounts).parametricObject!);
        rep.getParameter("Node Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        box.setAltered();
        // The next line reads box.bounds, so a generating pass has to come before it, and the
        // build after it.
        M.generate();
        ((Generator3D)box.generator!).setCubeMeshFromBounds(box.bounds);
        M.build();
    }

    [Fact]
    public void A_radial_repeaters_copies_cover_their_preview()
    {
        var rep = M.createNode("RadialRepeater", true, null, 0f, 0f)!;
        ((RadialRepeater)rep.generator!).noise = new WaveNoise();
        // The tool was made along with the node; it is reached through the parameter that
        // RepeaterU depends on.
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        tool.floatValue("TotalAngle", 360f);
        tool.intValue("Sectors", 6);
        // Set by hand to agree with the others: 360 / 6 = 60.
        tool.floatValue("ActualSectorAngle", 60f);
        tool.floatValue("Radius", 5f);
        rep.isInitialized = true;

        // The ring scales its turned items about its origin: only an even scale keeps them boxes a
        // scene object can show (an uneven one shears them).
        Build(rep, ExtrudedBox(1f), new Vector3(0.6f, 0.6f, 0.6f));

        // A full ring closes on itself, so six sectors give six copies and no seventh at 360
        // degrees.
        EachCopyMatchesItsPreview(rep, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // along Z the row keeps its cell placement
    public void A_linear_rows_copies_cover_their_preview(bool zAxis)
    {
        var rep = M.createNode("LinearRepeater", true, null, 0f, 0f)!;
        ((Repeater)rep.generator!).noise = new WaveNoise();
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        tool.intValue("Cells", 4);
        tool.floatValue("Actual_Bay", 3f);
        rep.getParameter("zAxis")!.boolval = zAxis;
        rep.isInitialized = true;

        // The amounts differ per axis, so a scale applied to the wrong axis would show in the
        // boxes.
        Build(rep, ExtrudedBox(1f), new Vector3(0.6f, 0.4f, 0.8f));

        // Four cells give five copies, one more than the cells, along either axis.
        EachCopyMatchesItsPreview(rep, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pairs_copies_cover_their_preview_and_the_left_one_mirrors_the_right(bool symmetrical)
    {
        var rep = M.createNode("PairRepeater", true, null, 0f, 0f)!;
        ((PairRepeater)rep.generator!).noise = new FixedNoise(1f);
        rep.isInitialized = true;
        rep.getParameter("Symmetrical")!.boolval = symmetrical;
        var box = Source(M, "Box", new Vector3(1f, 2f, 0.5f));
        Connect(rep, "Jitter Scale", Jitter(M, "JS", Vector3.one).parametricObject!);
        Connect(rep, "Node Mesh", box, "Output Mesh");
        rep.floatValue("Separation", 4f);
        box.setAltered();
        M.build();

        // The pair's records carry no address: the first is the right copy, the second the left.
        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        var copies = Copies();
        // The order matters: the lines below take copies[0] as the right one and copies[1] as the
        // left.
        Assert.Equal(new[] { "node_0", "node_1" }, copies.Select(c => c.consumerAddress));
        var right = WorldBounds(copies[0].gameObject);
        var left = WorldBounds(copies[1].gameObject);
        Near(PreviewBounds(meshes.Take(1)), right, "right");
        Near(PreviewBounds(meshes.Skip(1)), left, "left");
        // Amounts 1 and noise 1 widen x and z by half and double y.
        Assert.Equal(new Vector3(1.5f, 4f, 0.75f).ToString(), right.size.ToString());
        // Mirroring about x = 0 negates the centre's x and leaves the size alone. It must hold
        // whether Symmetrical is on or off.
        Near(new Bounds(Vector3.Scale(right.center, new Vector3(-1f, 1f, 1f)), right.size), left, "mirror");
    }

    [Fact]
    public void A_floors_story_copies_cover_their_preview()
    {
        var rep = M.createNode("FloorRepeater", true, null, 0f, 0f)!;
        var g = (FloorRepeater)rep.generator!;
        g.noise = new FixedNoise(1f);
        var tool = rep.getParameter("Repeater")!.dependsOn!.parent!;
        tool.intValue("Cells", 3);
        tool.floatValue("Actual_Bay", 3f);
        rep.isInitialized = true;
        var story = Source(M, "Story", new Vector3(2f, 3f, 1f));
        Connect(rep, "Jitter Scale", Jitter(M, "JS", Vector3.one).parametricObject!);
        Connect(rep, "Story Mesh", story, "Output Mesh");
        story.setAltered();
        M.build();

        // Unlike the row, three cells give three stories.
        EachCopyMatchesItsPreview(rep, 3);
        // With amount 1 and noise 1 the story's height grows by half, 3 to 4.5, where the pair
        // doubles y. The last argument is the number of decimals compared.
        Assert.All(Copies(), c => Assert.Equal(3f * 1.5f, WorldBounds(c.gameObject).size.y, 3));
    }
}
