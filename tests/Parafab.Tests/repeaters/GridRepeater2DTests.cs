/*
 * Checks that a 2D grid repeater copies shapes to the crossings and cell centres of a two-way grid
 * and merges the copies into one output shape. Grid creates the repeater through the model, which
 * links a U and a V tool to it, and writes counts and bays into both. A test then links a square
 * source and calls GenerateShape with the repeater, its tools and the sources. Results are judged
 * mainly by contour count and union area, since touching copies merge and can no longer be told
 * apart.
 */
using CsCheck;
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;
using static Parafab.Tests.Repeaters.Shape2DMeasures;

namespace Parafab.Tests.Repeaters;

public class GridRepeater2DTests : ModelTest
{

    /// <summary>
    /// Size is written as n × b so that it agrees with the bay set beside it; 2 cells of bay 3 give
    /// 6. The default edge count of 50 is larger than the grids used here, so they are filled
    /// unless a test passes a smaller one.
    /// </summary>
    private (PFParametricObject rep, PFParametricObject u, PFParametricObject v) Grid(int cellsU, float bayU, int cellsV, float bayV, int edgeCount = 50)
    {
        var rep = M.createNode("GridRepeater2D", true, null, 0f, 0f)!;
        var u = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        var v = rep.getParameter("RepeaterV")!.dependsOn!.parent!;
        foreach (var (t, n, b) in new[] { (u, cellsU, bayU), (v, cellsV, bayV) })
        {
            t.intValue("Cells", n);
            t.floatValue("Actual_Bay", b);
            t.floatValue("Size", n * b);
            t.intValue("Edge_Count", edgeCount);
        }
        rep.isInitialized = true;
        return (rep, u, v);
    }

    [Fact]
    public void A_new_grid_repeater_has_two_tools_and_a_stored_shape_repeater_reads_as_it()
    {
        var rep = M.createNode("GridRepeater2D", true, null, 0f, 0f)!;
        Assert.IsType<GridRepeater2D>(rep.generator);
        Assert.Equal("GridRepeater2DHandler", rep.generator!.GeneratorHandlerTypeName);
        var u = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        var v = rep.getParameter("RepeaterV")!.dependsOn!.parent!;
        Assert.NotSame(u, v);
        Assert.Equal(50, u.intValue("Edge_Count"));
        Assert.Equal(50, v.intValue("Edge_Count"));
        // An object built under the type name "ShapeRepeater2D" gets the same generator, so that
        // name has to stay mapped for stored models to load.
        Assert.IsType<GridRepeater2D>(new PFParametricObject("ShapeRepeater2D", "old").generator);
    }

    /// <summary>
    /// Bays of 3 by 2 cross at 4 × 3 = 12 points, and 12 squares of area 4 make 48. With edge count
    /// 1, the 4 × 4 crossings lose their inner 2 × 2, which again leaves 12. At bay 2, the 3 × 3
    /// squares of side 2 touch and form a 6 × 6 block of area 36.
    /// </summary>
    [Theory]
    // Apart: every copy stands alone; a bay equal to the side merges the grid into one block.
    [InlineData(3, 3f, 2, 4f, 50, 12, 48.0)]
    [InlineData(3, 3f, 3, 3f, 1, 12, 48.0)]
    [InlineData(2, 2f, 2, 2f, 50, 1, 36.0)]
    public void A_grid_of_a_square_gives_the_crossings_in_the_edge_band(int nU, float bU, int nV, float bV, int edge, int contours, double area)
    {
        var (rep, u, v) = Grid(nU, bU, nV, bV, edge);
        var sq = SquareSource.Make(M, 2f);
        // The paths are cloned because comparing the live list with itself would pass even if the
        // generation had changed the source's points.
        var before = Generator2D.clonePaths(sq.getParameter("Output Shape")!.paths)!;
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, u, v, sq);

        Assert.Equal(contours, output.getPaths()!.Count);
        Assert.Equal(area, UnionArea(output), 2);
        Assert.Equal(before, sq.getParameter("Output Shape")!.paths);
    }

    [Fact]
    public void Nodes_and_cells_sit_at_the_crossings_and_the_cell_centres()
    {
        var (rep, u, v) = Grid(2, 2f, 2, 3f);
        var node = SquareSource.Make(M, 0.5f, "Node");
        var cell = SquareSource.Make(M, 0.5f, "Cell");
        Connect(rep, "Node Shape", node, "Output Shape");
        Connect(rep, "Cell Shape", cell, "Output Shape");
        var output = GenerateShape(rep, u, v, node, cell);

        var g = (GridRepeater2D)rep.generator!;
        // The grid is centred on the origin. It is 2 × 2 = 4 wide and 2 × 3 = 6 high, so the first
        // crossing is at (−2, −3), and the first cell centre lies half a bay further, at (−1,
        // −1.5).
        Assert.Equal(new Vector3(-2f, -3f, 0f), g.localMatrixFromAddress(RepeaterItem.Node, 0, 0).MultiplyPoint(Vector3.zero));
        Assert.Equal(new Vector3(-1f, -1.5f, 0f), g.localMatrixFromAddress(RepeaterItem.Cell, 0, 0).MultiplyPoint(Vector3.zero));
        // Nine nodes and four cells, each 0.5 × 0.5 and clear of its neighbours, give 13 contours
        // and an area of 3.25.
        Assert.Equal(9 + 4, output.getPaths()!.Count);
        Assert.Equal(13 * 0.25, UnionArea(output), 2);
    }

    [Fact]
    public void The_first_shape_connected_sizes_both_bays_from_its_width_and_height()
    {
        var rep = M.createNode("GridRepeater2D", true, null, 0f, 0f)!;
        var u = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        var v = rep.getParameter("RepeaterV")!.dependsOn!.parent!;
        var src = SquareSource.Make(M, 1f, "Wide");
        // The bounds are overwritten so that width and height differ. Both bays come out at 1.5
        // times their side, 6 from 4 and 1.5 from 1, so swapped axes would show.
        src.bounds = new Bounds(Vector3.zero, new Vector3(4f, 1f, 0f));
        Connect(rep, "Node Shape", src, "Output Shape");
        Assert.Equal(6f, u.floatValue("Bay"), 3);
        Assert.Equal(1.5f, v.floatValue("Bay"), 3);
    }

    [Fact]
    public void A_script_assignment_takes_effect_in_the_same_generation()
    {
        var (rep, u, v) = Grid(1, 10f, 1, 10f);
        // The script runs as part of the generation, so the placement has to use the scale as it
        // is after the script and not the value polled before it.
        rep.code = "set Scale_X 2";
        var sq = SquareSource.Make(M, 1f);
        Connect(rep, "Node Shape", sq, "Output Shape");

        var output = GenerateShape(rep, u, v, sq);

        Assert.Equal(2f, rep.floatValue("Scale_X"), 3);
        // Each copy is widened by its own scale and again by the repeater's output placement.
        Assert.Equal(4, output.getPaths()!.Count);
        // A unit square becomes 1 × 2 × 2 = 4 wide and stays 1 high; four crossings give 16. The
        // bay of 10 keeps the widened copies apart.
        Assert.Equal(16.0, UnionArea(output), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // "RepeaterV" disconnected first: the shape settings are still taken, nothing is bound
    public void A_connected_shape_gives_the_own_end_its_settings_and_leaves_the_output_state(bool bothTools)
    {
        var (rep, _, _) = Grid(2, 2f, 2, 2f);
        var g = (GridRepeater2D)rep.generator!;
        if (!bothTools) rep.getParameter("RepeaterV")!.makeIndependent();
        var output = rep.getParameter("Output Shape")!;
        output.shapeState = ShapeState.Closed;
        var src = Shape2DMeasures.Source(M, "Open", ShapeState.Open, PFTurtle.Rectangle(1f, 1f, true));
        var far = src.getParameter("Output Shape")!;
        far.breakGeom = 33f;
        far.breakNorm = 44f;
        var own = rep.getParameter("Node Shape")!;

        // The handler is called directly, without linking the two parameters, so the checks below
        // see what this call alone does. The values 33 and 44 differ so that a mix-up of the two
        // settings is noticed.
        g.connectionMadeWith(own, far);

        Assert.Equal((ShapeState.Open, 33f, 44f), (own.shapeState, own.breakGeom, own.breakNorm));
        Assert.Equal(ShapeState.Closed, output.shapeState);
        Assert.Same(output, g.P_Output);
        if (bothTools) Assert.Same(far, g.nodeSrc_p);
        else
        {
            Assert.Null(g.nodeSrc_p);
            Assert.Null(g.repeaterToolV);
        }
    }

    /// <summary>Over random grids: crossings apart cover their number of squares; overlapping ones make one block.</summary>
    [Fact]
    public void Grid_copies_cover_their_squares_apart_and_one_block_when_they_overlap()
    {
        // The bay is 1.2 to 1.8 sides when apart and 0.2 to 0.8 sides when overlapping, which
        // stays clear of squares that just touch. With one cell each way, side 1 and factors of
        // 0.5, the areas are 4 × 1 = 4 apart and 1.5 × 1.5 = 2.25 overlapping.
        Gen.Select(Gen.Int[1, 4], Gen.Int[1, 4], Gen.Float[0.5f, 3f], Gen.Bool, Gen.Float[0.2f, 0.8f], Gen.Float[0.2f, 0.8f])
            .Sample((nU, nV, side, apart, fU, fV) =>
            {
                float bU = apart ? side * (1f + fU) : side * fU, bV = apart ? side * (1f + fV) : side * fV;
                var (rep, u, v) = Grid(nU, bU, nV, bV);
                var sq = SquareSource.Make(M, side);
                Connect(rep, "Node Shape", sq, "Output Shape");

                var output = GenerateShape(rep, u, v, sq);

                int count = (nU + 1) * (nV + 1);
                double area = apart ? count * side * side : (nU * bU + side) * (nV * bV + side);
                Assert.Equal(apart ? count : 1, output.getPaths()!.Count);
                // Corners land on the integer lattice: each edge may sit a unit or two off.
                double perimeter = apart ? count * 4 * side : 2 * (nU * bU + side + nV * bV + side);
                // Shifting an edge by two lattice units changes the area by about its length times
                // two units, so the perimeter times that distance bounds the error.
                Assert.Equal(area, UnionArea(output), perimeter * 2.0 / Utilities.DefaultIntPointPrecision);
            }, iter: 40, threads: 1, seed: "6rHaWS4T6QY1");   // the model is not shared between threads; a fixed seed reproduces
    }
}
