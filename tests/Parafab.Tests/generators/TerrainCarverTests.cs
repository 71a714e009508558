/*
 * Checks how Lander and TerrainStamper write heights into a terrain's height map under a closed
 * outline. Carver feeds a shape to one of the two and hands it the terrain, Generate polls and
 * runs it, and AssertCarved compares each sample with the carved level or its starting height. The
 * generators save the uncarved map in heightsOrig, and the tests hold them to working from it, so
 * that moved, removed or repeated carvings do not build up. Rows of a height map run along z and
 * columns along x.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace Parafab.Tests.Generators;

/// <summary>
/// The lander and the stamper on a 257² terrain of size (100, 50, 100): samples stand every
/// 100/256 = 0.390625 units, so a square from 45 to 55 covers columns and rows 116..140.
/// </summary>
public class TerrainCarverTests : ModelTest
{
    private const int N = 257;
    private const float Spacing = 100f / 256f;

    private static readonly Vector3 Size = new(100f, 50f, 100f);

    /// <summary>
    /// Runs from 0.2 to under 0.7, clear of the levels 0.02 and 0.1 that LevelOf gives, so a carved
    /// sample cannot pass for an untouched one. The unequal weights tell the directions apart: at n
    /// = 257, [10, 0] gets about 0.214 and [0, 10] about 0.206.
    /// </summary>
    private static float Start(int n, float r, float c) => 0.2f + 0.5f * (r * 0.7f + c * 0.3f) / n;

    /// <summary>A terrain whose heights slope differently along rows and columns, so a transposed index shows.</summary>
    private static Terrain NewTerrain(Vector3 position = default, int n = N)
    {
        var data = new TerrainData { heightmapResolution = n, size = Size };
        var h = new float[n, n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
                h[r, c] = Start(n, r, c);
        data.SetHeights(0, 0, h);
        var t = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        t.transform.position = position;
        return t;
    }

    /// <summary>A counter-clockwise square in world units, at the integer scale current when it runs.</summary>
    private static List<IntPoint> Square(float x0, float z0, float side) => new()
    {
        Utilities.Vec2_2_IntPt(new Vector2(x0, z0)), Utilities.Vec2_2_IntPt(new Vector2(x0 + side, z0)),
        Utilities.Vec2_2_IntPt(new Vector2(x0 + side, z0 + side)), Utilities.Vec2_2_IntPt(new Vector2(x0, z0 + side)),
    };

    private (PFParametricObject po, TerrainCarver g, PFParameter shape) Carver(string type, Terrain terrain, List<List<IntPoint>> paths, PolyTree? tree = null)
    {
        var (_, shape) = MesherFixture.Source("Shape", tree, paths, closed: true);
        (PFParametricObject po, TerrainCarver g) made = type == nameof(Lander)
            ? MesherFixture.Fed<Lander>("Carver", "Input Shape", shape, M)
            : MesherFixture.Fed<TerrainStamper>("Carver", "Input Shape", shape, M);
        made.po.terrain = terrain;
        return (made.po, made.g, shape);
    }

    private static object? Generate(Generator g)
    {
        // Polling again lets changes made since the last run, such as a new Height or a cut
        // connection, take effect.
        MesherFixture.Repoll(g);
        return g.generate(false, null, true);
    }

    private static float[,] Map(Terrain t)
    {
        int n = t.terrainData!.heightmapResolution;
        return t.terrainData.GetHeights(0, 0, n, n);
    }

    /// <summary>Every sample holds the level where inside says so and its starting height elsewhere.</summary>
    private static void AssertCarved(Terrain t, float level, Func<float, float, bool> inside)
    {
        var map = Map(t);
        int n = map.GetLength(0);
        var wrong = new List<string>();
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                // Columns give x and rows give z, measured from the terrain's own corner. Spacing
                // fits only a 257 map on a terrain 100 wide, so this helper does not suit the 129
                // map used further down.
                float want = inside(c * Spacing, r * Spacing) ? level : Start(n, r, c);
                if (MathF.Abs(map[r, c] - want) > 1e-6f) wrong.Add($"[{r},{c}] {map[r, c]} for {want}");
            }
        Assert.True(wrong.Count == 0, $"{wrong.Count} samples wrong, first: {string.Join("; ", wrong.Take(3))}");
    }

    private static bool Between(float v, float lo, float hi) => v > lo && v < hi;

    /// <summary>
    /// Strict bounds put samples on an edge outside. One x0 serves both axes, so this suits squares
    /// on the diagonal; others need two Between calls.
    /// </summary>
    private static bool InSquare(float x, float z, float x0, float side) => Between(x, x0, x0 + side) && Between(z, x0, x0 + side);

    private static float LevelOf(string type) => type == nameof(Lander) ? 0.02f : 5f / 50f;

    [Theory]
    [InlineData(nameof(Lander))]
    [InlineData(nameof(TerrainStamper))]
    public void A_centred_square_is_carved_at_the_level_and_the_rest_keeps_the_saved_heights(string type)
    {
        var t = NewTerrain();
        var before = Map(t);
        var (po, g, _) = Carver(type, t, new() { Square(45f, 45f, 10f) });

        Assert.Null(Generate(g));

        AssertCarved(t, LevelOf(type), (x, z) => InSquare(x, z, 45f, 10f));
        Assert.Equal(before, po.heightsOrig);
        Assert.Empty(g.getPreferredOutputParameter()!.meshes ?? new());
        // Samples 116 to 140 are 25 each way, and 25 × 25 = 625. The comparison is exact, so the
        // map has to hold the very float that LevelOf gives.
        Assert.Equal(625, Map(t).Cast<float>().Count(h => h == LevelOf(type)));
    }

    [Theory]
    [InlineData(nameof(Lander))]
    [InlineData(nameof(TerrainStamper))]
    public void Samples_in_a_hole_and_on_the_edge_are_outside(string type)
    {
        var t = NewTerrain();
        // The outer square covers samples 103 to 153 and the hole 116 to 140, so only the ring
        // between them takes the level.
        var tree = MesherFixture.Tree(new() { Square(40f, 40f, 20f) }, new() { Square(45f, 45f, 10f) });
        var (_, g, _) = Carver(type, t, Clipper.PolyTreeToPaths(tree), tree);
        Generate(g);
        AssertCarved(t, LevelOf(type), (x, z) => InSquare(x, z, 40f, 20f) && !(InSquare(x, z, 45f, 10f)));

        // 50 is sample 128 exactly: that column and row lie on the edge.
        var edge = NewTerrain();
        var (_, g2, _) = Carver(type, edge, new() { Square(50f, 50f, 10f) });
        Generate(g2);
        var map = Map(edge);
        Assert.Equal(Start(N, 130, 128), map[130, 128], 6);
        Assert.Equal(Start(N, 128, 130), map[128, 130], 6);
        // Column 129 stands at about 50.39, the first one inside the edge at 50.
        Assert.Equal(LevelOf(type), map[130, 129], 6);
    }

    [Theory]
    [InlineData(nameof(Lander))]
    [InlineData(nameof(TerrainStamper))]
    public void A_moved_shape_leaves_no_trace_and_a_disconnected_one_gives_the_saved_map_back(string type)
    {
        var t = NewTerrain();
        var (po, g, shape) = Carver(type, t, new() { Square(45f, 45f, 10f) });
        Generate(g);

        // The x and z ranges differ here, so carving with swapped axes would fail, and the old
        // square has to return to its starting heights.
        shape.paths = new() { Square(75f, 45f, 10f) };
        Generate(g);
        AssertCarved(t, LevelOf(type), (x, z) => Between(x, 75f, 85f) && Between(z, 45f, 55f));

        // With the input cut, the run still has work to do: it puts the saved map back.
        po.getParameter("Input Shape")!.makeIndependent();
        Generate(g);
        Assert.Equal(po.heightsOrig, Map(t));
    }

    [Theory]
    [InlineData(nameof(Lander))]
    [InlineData(nameof(TerrainStamper))]
    public void Generations_do_not_accumulate(string type)
    {
        var t = NewTerrain();
        var (_, g, _) = Carver(type, t, new() { Square(45f, 45f, 10f) });
        Generate(g);
        var first = Map(t);
        for (int i = 0; i < 9; i++) Generate(g);
        Assert.Equal(first, Map(t));
    }

    [Theory]
    [InlineData(nameof(Lander))]
    [InlineData(nameof(TerrainStamper))]
    public void A_terrain_away_from_the_origin_is_carved_under_the_shape(string type)
    {
        // World -5 is 45 from the terrain's corner at -50. The terrain's y of 3 does not enter the
        // level.
        var t = NewTerrain(new Vector3(-50f, 3f, -50f));
        var (_, g, _) = Carver(type, t, new() { Square(-5f, -5f, 10f) });
        Generate(g);
        AssertCarved(t, LevelOf(type), (x, z) => InSquare(x, z, 45f, 10f));
    }

    [Fact]
    public void The_carve_follows_the_models_placement()
    {
        M.transform.position = new Vector3(-50f, 0f, -50f);
        var t = NewTerrain();
        // The outline is placed by the model: 95 with the model at -50 lands at world 45.
        var (_, g, _) = Carver(nameof(TerrainStamper), t, new() { Square(95f, 95f, 10f) });
        Generate(g);
        AssertCarved(t, 0.1f, (x, z) => InSquare(x, z, 45f, 10f));
    }

    [Fact]
    public void The_stamp_covers_the_same_samples_at_every_precision()
    {
        foreach (var level in new[] { PrecisionLevel.Kilometer, PrecisionLevel.Meter, PrecisionLevel.Millimeter })
        {
            // Set before Square runs, because Square turns its corners into integers at the scale
            // then in force.
            Utilities.setBuildPrecisionFactor(level);
            var t = NewTerrain();
            // Edges between samples and close to them (45.3 lies 0.0125 past sample 116).
            var (_, g, _) = Carver(nameof(TerrainStamper), t, new() { Square(45.3f, 45.3f, 10.5f) });
            Generate(g);
            AssertCarved(t, 0.1f, (x, z) => InSquare(x, z, 45.3f, 10.5f));
        }
    }

    [Fact]
    public void Saved_heights_are_taken_again_for_a_new_resolution_or_another_terrain()
    {
        var t = NewTerrain();
        var (po, g, _) = Carver(nameof(Lander), t, new() { Square(45f, 45f, 10f) });
        Generate(g);

        // The saved map no longer fits the new resolution, so the next run has to save a fresh one
        // of 129 × 129.
        t.terrainData!.heightmapResolution = 129;
        var flat = new float[129, 129];
        for (int r = 0; r < 129; r++)
            for (int c = 0; c < 129; c++)
                flat[r, c] = Start(129, r, c);
        t.terrainData.SetHeights(0, 0, flat);
        Generate(g);
        Assert.Equal(129, po.heightsOrig!.GetLength(0));

        var other = NewTerrain();
        // Marks only sample [0, 0], outside the square, so 0.9 must show both in the new saved map
        // and on the terrain itself.
        other.terrainData!.SetHeights(0, 0, new float[,] { { 0.9f } });
        po.terrain = other;
        Generate(g);
        Assert.Equal(0.9f, po.heightsOrig![0, 0], 6);
        Assert.Equal(0.9f, Map(other)[0, 0], 6);
    }

    [Fact]
    public void Without_a_terrain_nothing_happens_and_the_stamper_reads_its_height()
    {
        var t = NewTerrain();
        var (po, g, _) = Carver(nameof(TerrainStamper), t, new() { Square(45f, 45f, 10f) });
        po.terrain = null;
        Assert.Null(Generate(g));
        Assert.Null(po.heightsOrig);

        po.terrain = t;
        po.floatValue("Height", 25f);
        Generate(g);
        // Sample 128 stands at 50, the middle of the square, and 25 / 50 = 0.5.
        Assert.Equal(0.5f, Map(t)[128, 128], 6);
        Assert.Equal(30f, Carver(nameof(Lander), t, new()).po.floatValue("Height"));
    }
}
