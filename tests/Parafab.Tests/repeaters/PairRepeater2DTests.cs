/*
 * Tests the 2D repeater that sets two copies of a node shape apart and puts a cell shape at the
 * origin, merged with its mirror image when symmetrical. Pair creates the repeater through the
 * model with explicit controls, a test connects a source shape, and GenerateShape returns the
 * output parameter, whose paths are measured by bounds, area or centre. The binding test also uses
 * Uninitialised, whose object starts with no parameters, and the jitter test reads matrices
 * straight from the generator without generating a shape.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;
using static Parafab.Tests.Repeaters.Shape2DMeasures;
using DataType = PF.Graph.PFParameter.DataType;

namespace Parafab.Tests.Repeaters;

public class PairRepeater2DTests : ModelTest
{
    private PFParametricObject Pair(float separation = 3f, bool symmetrical = true, bool zAxis = false)
    {
        var rep = M.createNode("PairRepeater2D", true, null, 0f, 0f)!;
        rep.isInitialized = true;
        rep.getParameter("Separation")!.val = separation;
        rep.getParameter("Symmetrical")!.boolval = symmetrical;
        rep.getParameter("zAxis")!.boolval = zAxis;
        return rep;
    }

    /// <summary>A pair generator on an object that has none of its parameters, as a sparse stored object.</summary>
    private static PairRepeater2D Uninitialised()
    {
        var g = new PairRepeater2D();
        // The object is put in no model and given no parameters here, so a lookup by name finds
        // nothing until a test adds one.
        var po = new PFParametricObject("", "Sparse") { m_generator = g };
        g.setParametricObject(po);
        return g;
    }

    [Fact]
    public void A_new_pair_has_its_inputs_and_controls_and_older_names_still_bind()
    {
        var rep = M.createNode("PairRepeater2D", true, null, 0f, 0f)!;
        Assert.IsType<PairRepeater2D>(rep.generator);
        Assert.Equal("PairRepeater2DHandler", rep.generator!.GeneratorHandlerTypeName);
        foreach (var n in new[] { "Node Shape", "Cell Shape", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Separation", "zAxis", "Symmetrical", "Progressive Rotation", "Output Shape" })
            Assert.NotNull(rep.getParameter(n));
        Assert.Null(rep.getParameter("RepeaterU"));
        // A new object starts at 0.5, while the generator's own value when the parameter is
        // missing, checked below, is 3.
        Assert.Equal(0.5f, rep.getParameter("Separation")!.val);
        Assert.True(rep.getParameter("Symmetrical")!.boolval);

        // Without the controls the defaults hold; the lower-case names of older objects bind.
        var bare = Uninitialised();
        bare.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal((3f, true), (bare.separation, bare.symmetrical));
        var g = Uninitialised();
        var old = g.parametricObject!;
        // 7 and false differ from the defaults 3 and true, so a name that fails to bind shows up
        // in the comparison.
        old.addParameter(DataType.Float, "separation", 7f);
        old.addParameter(DataType.Bool, "symetrical", false);
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal((7f, false), (g.separation, g.symmetrical));
    }

    [Theory]
    // A rectangle 0..1 by 0..0.5 off the origin shows the mirror: the second copy lands 0.5..1.5, not 1.5..2.5.
    [InlineData(false, -1.5, -0.5, 0.0, 0.5, 0.5, 1.5, 0.0, 0.5)]
    [InlineData(true, 0.0, 1.0, -1.5, -1.0, 0.0, 1.0, 1.0, 1.5)]
    public void The_node_copies_sit_either_side_at_half_the_separation_and_the_second_is_mirrored(bool zAxis,
        double ax0, double ax1, double ay0, double ay1, double bx0, double bx1, double by0, double by1)
    {
        var rep = Pair(zAxis: zAxis);
        var node = Source(M, "Node", ShapeState.Closed, Path((0f, 0f), (1f, 0f), (1f, 0.5f), (0f, 0.5f)));
        Connect(rep, "Node Shape", node, "Output Shape");

        var output = GenerateShape(rep, node);

        // With separation 3 the copies stand at -1.5 and 1.5. The first spans -1.5 to -0.5, and
        // the mirrored second runs back from 1.5 to 0.5. With zAxis the same happens in Y, where
        // the height of 0.5 gives -1.5 to -1 and 1 to 1.5.
        Assert.Equal(new[] { (ax0, ax1, ay0, ay1), (bx0, bx1, by0, by1) }, Boxes(output.getPaths()!));
        // Both copies keep one winding, so neither counts as a hole.
        Assert.Equal(1.0, UnionArea(output), 3);
    }

    [Theory]
    [InlineData(-0.3f, true, 1.4)]   // the square and its mirror overlap: one outline
    [InlineData(-0.5f, true, 1.0)]   // a centred square is its own mirror image, not an empty output
    [InlineData(-0.3f, false, 1.0)]  // unmirrored, the two cells coincide
    public void The_cells_sit_at_the_origin_and_merge_with_their_mirror_image(float left, bool symmetrical, double area)
    {
        var rep = Pair(symmetrical: symmetrical);
        // The square is one unit wide. For left = -0.3 it covers -0.3 to 0.7 and its mirror image
        // -0.7 to 0.3, together 1.4 wide and 1 high, hence the area of 1.4.
        float r = left + 1f;
        var cell = Source(M, "Cell", ShapeState.Closed, Path((left, -0.5f), (r, -0.5f), (r, 0.5f), (left, 0.5f)));
        Connect(rep, "Cell Shape", cell, "Output Shape");

        var output = GenerateShape(rep, cell);

        // The area alone wouldn't show the merge, since two overlapping outlines have the same
        // union as one merged outline.
        Assert.Single(output.getPaths()!);
        Assert.Equal(area, UnionArea(output), 3);
    }

    [Fact]
    public void The_second_node_copy_of_open_paths_takes_the_path_list_in_reverse()
    {
        var rep = Pair(symmetrical: false);
        var a = Path((0f, 0f), (0.2f, 0f));
        var b = Path((0f, 1f), (0.2f, 1f));
        var node = Source(M, "Node", ShapeState.Open, a, b);
        Connect(rep, "Node Shape", node, "Output Shape");

        var output = GenerateShape(rep, node);

        // Both paths are level, so the Y of a path's centre tells which of the two it is.
        var ys = output.getPaths()!.Select(p => Math.Round(Centre(p).y, 3)).ToArray();
        // The first copy gives a then b, at 0 and 1; the second gives b then a.
        Assert.Equal(new[] { 0.0, 1.0, 1.0, 0.0 }, ys);
    }

    [Fact]
    public void The_first_node_shape_sets_the_separation_once()
    {
        // Made without Pair, which would mark the object initialised and write a separation of its
        // own.
        var rep = M.createNode("PairRepeater2D", true, null, 0f, 0f)!;
        Connect(rep, "Node Shape", SquareSource.Make(M, 2f, "Node"), "Output Shape");
        Assert.Equal(3f, rep.getParameter("Separation")!.val, 3);
        Assert.Equal(3f, ((PairRepeater2D)rep.generator!).separation, 3);
        // The separation was taken from the first shape; connecting a larger one to the same input
        // must not overwrite it.
        Connect(rep, "Node Shape", SquareSource.Make(M, 5f, "Wider"), "Output Shape");
        Assert.Equal(3f, rep.getParameter("Separation")!.val, 3);
    }

    [Fact]
    public void Scale_jitter_grows_the_mirrored_copy_from_its_negated_scale()
    {
        var rep = Pair();
        var g = (PairRepeater2D)rep.generator!;
        // A constant noise value makes the jittered scale predictable.
        g.noise = new RecordingNoise { value = 1f };
        var jitter = Jitter(M, "Jitter", new Vector3(0.5f, 0f, 0f));
        Connect(rep, "Jitter Scale", jitter.parametricObject!, "Output");
        // No shape is generated here, so both objects are polled before the matrices are asked
        // for.
        PollAll(rep, jitter.parametricObject!);

        // Amount 0.5 below the own scale 1: start + n·a − a/2 with n = 1.
        Assert.Equal(1.25f, g.localMatrixFromAddress(RepeaterItem.Node, 0, 0).m00, 4);
        // The mirrored copy starts from -1, so -1 + 0.5 - 0.25 = -0.75. The jitter is added with
        // its sign: this copy gets narrower while the first one widens to 1.25.
        Assert.Equal(-0.75f, g.localMatrixFromAddress(RepeaterItem.Node, 1, 0).m00, 4);
        // The offset remains half the separation, 3 / 2, untouched by the scale.
        Assert.Equal(1.5f, g.localMatrixFromAddress(RepeaterItem.Node, 1, 0).m03, 4);
    }
}
