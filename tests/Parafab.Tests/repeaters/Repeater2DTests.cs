/*
 * Checks the 2D repeaters, linear, radial and grid, which copy a source outline along spacing set
 * by separate tool nodes and either merge the copies or keep them as open paths. A test gets a
 * repeater and its tool from Linear, Radial or AnyRepeater, connects a shape, and passes the
 * repeater, tool and sources to GenerateShape, whose returned output parameter is then measured.
 * Paths are held in integer lattice units, so Centres and Points divide by
 * Utilities.IntPointPrecision before comparing. Areas come from UnionArea, which together with the
 * contour count tells separate copies from merged ones. Several tests also compare the source with
 * an earlier clone, since repeating must not alter its input.
 */
using CsCheck;
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;
using static Parafab.Tests.Repeaters.Shape2DMeasures;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace Parafab.Tests.Repeaters;

/// <summary>A 2D test source: a centred square of the given side in its "Output Shape", its bounds set.</summary>
internal sealed class SquareSource : Generator2D
{
    /// <summary>
    /// Fills in by hand what a generated source would hold, so tests can connect it without
    /// generating it first. The bounds must agree with the path, because connecting a shape sizes
    /// the tool's spacing. The references are polled last, once the output parameter exists.
    /// </summary>
    public static PFParametricObject Make(PF.Model.PFModel m, float side, string name = "Square")
    {
        var po = Object(m, name, new SquareSource());
        var output = po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
        output.shapeState = ShapeState.Closed;
        output.paths = new List<List<IntPoint>> { PFTurtle.Rectangle(side, side, true) };
        po.bounds = new Bounds(Vector3.zero, new Vector3(side, side, 0f));
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }
}

public class Repeater2DTests : ModelTest
{

    /// <summary>
    /// Averages the corner points, which gives the true centre for a square or rectangle but not
    /// for an arbitrary outline. Coordinates are summed as doubles to keep precision before the
    /// result is narrowed to float.
    /// </summary>
    private static List<Vector2> Centres(PFParameter p) =>
        p.getPaths()!.Select(path => new Vector2(
            (float)path.Average(q => (double)q.X) / Utilities.IntPointPrecision,
            (float)path.Average(q => (double)q.Y) / Utilities.IntPointPrecision)).ToList();

    /// <summary>
    /// Creating the repeater also creates its tool, which is reached through the link on
    /// "RepeaterU". Cells, bay and size are written directly and must agree: 3 cells with a bay of
    /// 3 make a size of 9, so copies run from -4.5 to 4.5. A row of n cells has n + 1 nodes.
    /// </summary>
    private (PFParametricObject rep, PFParametricObject tool) Linear(int cells, float bay)
    {
        var rep = M.createNode("LinearRepeater2D", true, null, 0f, 0f)!;
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        tool.intValue("Cells", cells);
        tool.floatValue("Actual_Bay", bay);
        tool.floatValue("Size", cells * bay);
        rep.isInitialized = true;
        return (rep, tool);
    }

    /// <summary>
    /// The sector angle is written to match the full circle, for example 360 / 4 = 90. A closed
    /// circle still places sectors + 1 copies, the last one falling on the first.
    /// </summary>
    private (PFParametricObject rep, PFParametricObject tool) Radial(int sectors, float radius)
    {
        var rep = M.createNode("RadialRepeater2D", true, null, 0f, 0f)!;
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        tool.floatValue("TotalAngle", 360f);
        tool.intValue("Sectors", sectors);
        tool.floatValue("ActualSectorAngle", 360f / sectors);
        tool.floatValue("Radius", radius);
        rep.isInitialized = true;
        return (rep, tool);
    }

    [Fact]
    public void A_new_linear_repeater_has_its_inputs_and_its_own_tool()
    {
        var rep = M.createNode("LinearRepeater2D", true, null, 0f, 0f)!;
        foreach (var n in new[] { "Node Shape", "Cell Shape", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "RepeaterU", "Output Shape", "Progressive Rotation" })
            Assert.NotNull(rep.getParameter(n));
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        Assert.IsType<RepeaterTool>(tool.generator);
        Assert.Equal(100, tool.intValue("Edge_Count"));
        Assert.Equal("LinearRepeater2DHandler", rep.generator!.GeneratorHandlerTypeName);
        var radial = M.createNode("RadialRepeater2D", true, null, 0f, 0f)!;
        // The radial repeater must come with its own kind of tool, since its spacing is given by
        // angle and radius instead of a bay.
        Assert.IsType<RadialRepeaterTool>(radial.getParameter("RepeaterU")!.dependsOn!.parent!.generator);
    }

    [Theory]
    // Apart: n + 1 separate squares; touching or overlapping: one merged strip.
    [InlineData(3, 3f, 4, 16.0)]
    [InlineData(3, 1f, 1, 10.0)]
    [InlineData(1, 2f, 1, 8.0)]
    public void A_linear_repeat_of_a_square_gives_n_plus_one_copies_at_the_tool_spacing(int cells, float bay, int contours, double area)
    {
        var (rep, tool) = Linear(cells, bay);
        var sq = SquareSource.Make(M, 2f);
        // Cloned before generation because comparing the source with itself afterwards would pass
        // even if its points had been changed in place.
        var before = Generator2D.clonePaths(sq.getParameter("Output Shape")!.paths)!;
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, tool, sq);

        Assert.Equal(contours, output.getPaths()!.Count);
        // With side 2, four squares apart cover 4 * 4 = 16. At a bay of 1 they merge into a strip
        // 3 + 2 = 5 long, of area 10, and two touching squares make 4 * 2 = 8.
        Assert.Equal(area, UnionArea(output), 3);
        // Single centres can be read only while the copies are separate; a merged strip has one
        // contour. For 3 cells at bay 3 the centres are -4.5, -1.5, 1.5 and 4.5.
        if (contours == cells + 1)
        {
            var xs = Centres(output).Select(c => c.x).OrderBy(x => x).ToArray();
            for (int i = 0; i <= cells; i++) Assert.Equal(-bay * cells / 2f + bay * i, xs[i], 3);
        }
        Assert.Equal(before, sq.getParameter("Output Shape")!.paths);
    }

    [Fact]
    public void Cell_copies_sit_midway_between_the_nodes()
    {
        var (rep, tool) = Linear(2, 4f);
        var node = SquareSource.Make(M, 1f, "Node");
        var cell = SquareSource.Make(M, 1f, "Cell");
        Connect(rep, "Node Shape", node, "Output Shape");
        Connect(rep, "Cell Shape", cell, "Output Shape");

        var output = GenerateShape(rep, tool, node, cell);

        // Contour order is left out of the check by sorting. The nodes lie at -4, 0 and 4 and the
        // cells at -2 and 2; five unit squares that do not touch give the area of 5.
        var xs = Centres(output).Select(c => c.x).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -4f, -2f, 0f, 2f, 4f }, xs.Select(x => MathF.Round(x, 3)).ToArray());
        Assert.Equal(5.0, UnionArea(output), 3);
    }

    [Fact]
    public void A_radial_repeat_places_the_squares_on_the_circle_and_the_closing_copy_merges_with_the_first()
    {
        var (rep, tool) = Radial(4, 10f);
        var sq = SquareSource.Make(M, 1f);
        var before = Generator2D.clonePaths(sq.getParameter("Output Shape")!.paths)!;
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, tool, sq);

        var centres = Centres(output);
        // Five copies are placed at 0, 90, 180, 270 and 360 degrees, but only four outlines
        // remain, as the fifth covers the first.
        Assert.Equal(4, centres.Count);
        foreach (var c in centres) Assert.Equal(10f, c.magnitude, 2);
        Assert.Contains(centres, c => Mathf.Abs(c.x - 10f) < 0.01f && Mathf.Abs(c.y) < 0.01f);
        Assert.Contains(centres, c => Mathf.Abs(c.y - 10f) < 0.01f && Mathf.Abs(c.x) < 0.01f);
        Assert.Equal(4.0, UnionArea(output), 2);
        Assert.Equal(before, sq.getParameter("Output Shape")!.paths);
    }

    [Fact]
    public void The_first_shape_connected_sizes_the_bay_once()
    {
        // Created directly instead of through Linear, which would write its own spacing and mark
        // the node as initialized before anything is connected.
        var rep = M.createNode("LinearRepeater2D", true, null, 0f, 0f)!;
        var tool = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        Connect(rep, "Node Shape", SquareSource.Make(M, 2f, "Node"), "Output Shape");
        Assert.Equal(3f, tool.floatValue("Bay"), 3);
        // The second shape is larger on purpose: if connecting sized the bay again, the value of 3
        // set by the first shape would change.
        Connect(rep, "Cell Shape", SquareSource.Make(M, 5f, "Cell"), "Output Shape");
        Assert.Equal(3f, tool.floatValue("Bay"), 3);

        var radial = M.createNode("RadialRepeater2D", true, null, 0f, 0f)!;
        var rtool = radial.getParameter("RepeaterU")!.dependsOn!.parent!;
        // Uses the cell input, so that sizing is shown to work from either shape input. For the
        // radial tool it is the radius that is set.
        Connect(radial, "Cell Shape", SquareSource.Make(M, 2f, "Cell2"), "Output Shape");
        Assert.Equal(5f, rtool.floatValue("Radius"), 3);
    }

    [Fact]
    public void Without_sources_the_output_is_emptied()
    {
        var (rep, tool) = Linear(3, 3f);
        var output = rep.getParameter("Output Shape")!;
        // A leftover path is put in first, so the test shows that generation clears old output and
        // does not merely leave an empty one empty.
        output.paths = new List<List<IntPoint>> { PFTurtle.Rectangle(1f, 1f, true) };
        GenerateShape(rep, tool);
        Assert.False(output.hasPaths);
        Assert.Null(output.polyTree);
    }
    [Fact]
    public void With_an_open_output_the_radial_copies_stay_separate_paths()
    {
        var (rep, tool) = Radial(4, 10f);
        rep.getParameter("Output Shape")!.shapeState = ShapeState.Open;
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");
        // Set again after connecting, so that the output is open at generation even if making the
        // link changes its state.
        rep.getParameter("Output Shape")!.shapeState = ShapeState.Open;

        var output = GenerateShape(rep, tool, sq);

        // Five copies: the one at 360 degrees lies on the first and is not merged away.
        Assert.Equal(5, output.getPaths()!.Count);
    }

    [Fact]
    public void Linear_copies_take_the_repeaters_scale_before_the_whole_output_is_scaled()
    {
        var (rep, tool) = Linear(1, 10f);
        rep.floatValue("Scale_X", 2f);
        rep.floatValue("Scale_Y", 2f);
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, tool, sq);

        // Each copy is scaled by 2 and the whole output by 2 again, so a unit square ends with
        // side 4 and area 16, and two of them cover 32. The spacing is scaled only once: centres
        // at -5 and 5 move to -10 and 10.
        Assert.Equal(32.0, UnionArea(output), 2);
        var xs = Centres(output).Select(c => c.x).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -10f, 10f }, xs.Select(x => MathF.Round(x, 2)).ToArray());
    }

    [Fact]
    public void Translation_jitter_moves_each_copy_by_the_centred_noise_offset_sampled_along_the_row()
    {
        var (rep, tool) = Linear(2, 4f);
        // A constant noise of 1 makes the offset predictable: (1 - 0.5) * 2 = 1, so the row at -4,
        // 0 and 4 moves to -3, 1 and 5.
        var noise = new RecordingNoise { value = 1f };
        ((LinearRepeater2D)rep.generator!).noise = noise;
        var jitter = Jitter(M, "Jitter", new Vector3(2f, 0f, 0f), perlinScale: 0.5f, offset: 1f);
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");
        Connect(rep, "Jitter Translation", jitter.parametricObject!, "Output");

        var output = GenerateShape(rep, tool, sq, jitter.parametricObject!);

        var xs = Centres(output).Select(c => c.x).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -3f, 1f, 5f }, xs.Select(x => MathF.Round(x, 3)).ToArray());
        // Noise is sampled at (position along the row + offset) * scale; the first copy, at -4,
        // gives (-4 + 1) * 0.5 = -1.5.
        Assert.Contains(noise.samples, s => Mathf.Abs(s.x - (-4f + 1f) * 0.5f) < 1e-4f && s.y == 0f);
    }

    [Fact]
    public void Progressive_rotation_turns_each_copy_by_its_index()
    {
        var (rep, tool) = Linear(1, 10f);
        // At the model's scale, so that the turned corners land finely enough on the lattice.
        using var scale = M.usePathScale();
        // The turn is this value times the copy's index, so copy 0 stays straight and copy 1 is
        // turned by 45 degrees.
        rep.floatValue("Progressive Rotation", 45f);
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, tool, sq);

        // The turned copy's corners reach half a diagonal from its centre along X.
        var paths = output.getPaths()!;
        // Extent along X tells the two copies apart: 1 for the straight square and the square root
        // of 2 for the turned one. The precision is read while the path scale is still in force,
        // so it matches the scale the points were made at.
        var widths = paths.Select(p => (p.Max(q => q.X) - p.Min(q => q.X)) / (double)Utilities.IntPointPrecision).OrderBy(w => w).ToArray();
        Assert.Equal(1.0, widths[0], 2);
        Assert.Equal(Math.Sqrt(2.0), widths[1], 2);
    }
    [Fact]
    public void Without_a_tool_generation_keeps_the_output_and_a_source_is_placed_at_item_zero()
    {
        var (rep, tool) = Linear(2, 4f);
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");
        var g = (LinearRepeater2D)rep.generator!;
        GenerateShape(rep, tool, sq);
        Assert.Equal(-4f, PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(sq)).x, 3);
        // The tool is an input of the repeater but not a shape that gets copied, so it has no
        // placement and receives identity.
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(tool));

        var output = rep.getParameter("Output Shape")!;
        var held = output.getPaths()!.Count;
        // With the tool reference cleared there is no spacing to work from. The earlier result
        // must stay, and a direct request for an item's matrix must give identity instead of
        // failing.
        g.repeaterToolU = null;
        rep.generator!.generate(false, rep, true);
        Assert.Equal(held, output.getPaths()!.Count);
        Assert.Equal(Matrix4x4.identity, g.localMatrixFromAddress(RepeaterItem.Node, 1, 0));
    }

    /// <summary>Each 2D repeater with its spacing tools, sized so that copies stand apart.</summary>
    private (PFParametricObject rep, PFParametricObject[] tools) AnyRepeater(string kind)
    {
        switch (kind)
        {
            case "linear": { var (r, t) = Linear(2, 4f); return (r, new[] { t }); }
            case "radial": { var (r, t) = Radial(4, 5f); return (r, new[] { t }); }
            default:
            {
                var rep = M.createNode("GridRepeater2D", true, null, 0f, 0f)!;
                // The grid has one tool per direction, and both must be sized. The tools are
                // returned as an array so that a caller can treat the three kinds alike and append
                // its source before generating.
                var tools = new[] { rep.getParameter("RepeaterU")!.dependsOn!.parent!, rep.getParameter("RepeaterV")!.dependsOn!.parent! };
                foreach (var t in tools)
                {
                    t.intValue("Cells", 2);
                    t.floatValue("Actual_Bay", 4f);
                    t.floatValue("Size", 8f);
                }
                rep.isInitialized = true;
                return (rep, tools);
            }
        }
    }

    /// <summary>
    /// Flattens the paths in their stored order. The caller compares points index by index, so it
    /// relies on that order being the same from one generation to the next.
    /// </summary>
    private static List<Vector2> Points(List<List<IntPoint>> paths) =>
        paths.SelectMany(p => p).Select(q => new Vector2(q.X / (float)Utilities.IntPointPrecision, q.Y / (float)Utilities.IntPointPrecision)).ToList();

    /// <summary>Open cell copies give no merged tree: the output must still be placed by the repeater's own matrix.</summary>
    [Theory]
    [InlineData("linear")]
    [InlineData("radial")]
    [InlineData("grid")]
    public void Cell_only_copies_are_placed_by_the_local_matrix_and_kept_unmapped_as_control_paths(string kind)
    {
        var (rep, tools) = AnyRepeater(kind);
        var sq = Shape2DMeasures.Source(M, "Open", ShapeState.Open,
            Shape2DMeasures.Path((-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)));
        Connect(rep, "Cell Shape", sq, "Output Shape");
        // Both the cell input and the output are set to open after connecting, so the copies are
        // kept as plain paths and no merged tree is built.
        rep.getParameter("Cell Shape")!.shapeState = ShapeState.Open;
        var output = rep.getParameter("Output Shape")!;
        output.shapeState = ShapeState.Open;
        var objects = tools.Append(sq).ToArray();

        GenerateShape(rep, objects);
        Assert.Null(output.polyTree);
        // The first run has no local transform, so these points serve as the baseline that the
        // moved and turned runs are measured against.
        var plain = Points(output.getPaths()!);
        Assert.NotEmpty(plain);

        foreach (var (param, value, map) in new (string, float, Func<Vector2, Vector2>)[]
                 {
                     ("Trans_X", 5f, v => new Vector2(v.x + 5f, v.y)),
                     ("Rot_Z", 90f, v => new Vector2(-v.y, v.x)),
                 })
        {
            // Both values are reset on each pass so that only one transform acts at a time.
            // Otherwise the shift of 5 would still apply when the 90 degree turn, which takes (x,
            // y) to (-y, x), is checked.
            rep.floatValue("Trans_X", 0f);
            rep.floatValue("Rot_Z", 0f);
            rep.floatValue(param, value);
            GenerateShape(rep, objects);
            Assert.Null(output.polyTree);
            var placed = Points(output.getPaths()!);
            Assert.Equal(plain.Count, placed.Count);
            for (int i = 0; i < plain.Count; i++)
            {
                var want = map(plain[i]);
                Assert.Equal(want.x, placed[i].x, 0.005);
                Assert.Equal(want.y, placed[i].y, 0.005);
            }
            // The control paths must still equal the baseline exactly, which shows that the
            // transform goes only into the output paths and does not build up over repeated runs.
            Assert.Equal(plain, Points(output.transformedControlPaths!));
        }
    }

    /// <summary>
    /// Over random counts, bays and squares: copies standing apart cover their number times the
    /// square; overlapping ones merge into one outline of the swept length times the side.
    /// </summary>
    [Fact]
    public void Linear_copies_cover_their_squares_apart_and_the_swept_strip_when_they_overlap()
    {
        Gen.Select(Gen.Int[1, 6], Gen.Float[0.5f, 3f], Gen.Bool, Gen.Float[0.2f, 0.8f]).Sample((cells, side, apart, f) =>
        {
            // The factor f, from 0.2 to 0.8, keeps clear of the touching case: apart leaves a gap
            // of side * f, while overlapping copies share side * (1 - f).
            float bay = apart ? side * (1f + f) : side * f;
            var (rep, tool) = Linear(cells, bay);
            var sq = SquareSource.Make(M, side);
            Connect(rep, "Node Shape", sq, "Output Shape");

            var output = GenerateShape(rep, tool, sq);

            // For 2 cells, side 1 and f = 0.5, copies apart cover 3 * 1 = 3, and overlapping ones
            // form a strip 2 * 0.5 + 1 = 2 long, of area 2.
            double area = apart ? (cells + 1) * side * side : (cells * bay + side) * side;
            Assert.Equal(apart ? cells + 1 : 1, output.getPaths()!.Count);
            // Corners land on the integer lattice: each edge may sit a unit or two off.
            double perimeter = apart ? (cells + 1) * 4 * side : 2 * (cells * bay + 2 * side);
            // Moving an edge by a lattice unit changes the area by about its length times that
            // unit, so the tolerance is the perimeter times two units and grows with the shape.
            Assert.Equal(area, UnionArea(output), perimeter * 2.0 / Utilities.DefaultIntPointPrecision);
        }, iter: 40, threads: 1, seed: "6rHaWS4T6QY1");   // the model is not shared between threads; a fixed seed reproduces
    }
}
