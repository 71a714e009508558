/*
 * Tests the lofter, which joins a stack of outlines, one per spline input, into a single mesh with
 * input i at height 2 · i. Loft builds and connects the generator, and Generate polls it again
 * before running it, so a source changed between two runs is picked up. Vertices are stored ring
 * after ring, and shiftIndices holds where each input's ring starts; most checks turn on those
 * starts and on which edges the triangles use.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>The lofter over stacks of closed outlines (precision 1000).</summary>
public class LofterTests : ModelTest
{
    /// <summary>
    /// Point k lies at angle 2πk/n, beginning on the +x axis, and the first point is not repeated.
    /// The closing edge is therefore the one between indices n - 1 and 0.
    /// </summary>
    private static List<IntPoint> Ring(int n, double r) =>
        Path(Enumerable.Range(0, n).Select(k => (r * Math.Cos(2 * Math.PI * k / n), r * Math.Sin(2 * Math.PI * k / n))).ToArray());

    /// <summary>A lofter with one spline input per entry; a null entry stays unconnected.</summary>
    private (PFParametricObject po, Lofter g, List<PFParameter> sources) Loft(params List<IntPoint>?[] outlines)
    {
        var po = new PFParametricObject(nameof(Lofter), "Loft") { model = M };
        M.parametricObjects.Add(po);
        var g = Assert.IsType<Lofter>(po.generator);
        g.init_parametricObject();
        var sources = new List<PFParameter>();
        foreach (var o in outlines)
        {
            // The input is added before the null check, so a gap still takes up a place and the
            // outlines after it keep their height. The returned sources skip gaps, so their
            // indices match the inputs only when there are none.
            var input = po.addInputSpline();
            if (o == null) continue;
            var (_, src) = Source("Ring", null, new() { o }, closed: true);
            input.makeDependentOn(src);
            sources.Add(src);
        }
        g.pollInputParmetersAndSetUpLocalReferences();
        Repoll(g);
        return (po, g, sources);
    }

    private static Mesh? Generate(Lofter g)
    {
        Repoll(g);
        g.generate(false, null, true);
        // SingleOrDefault accepts no mesh or one and throws on more, so each use also checks that
        // a loft yields one mesh at most. A missing or empty output list comes back as null.
        return g.getPreferredOutputParameter()!.meshes?.SingleOrDefault()?.mesh;
    }

    /// <summary>The triangles' edges between a vertex and the next one along the same ring.</summary>
    private static HashSet<(int, int)> RingEdges(Mesh m) =>
        EdgeUse(m).Keys.Where(e => m.vertices[e.Item1].y == m.vertices[e.Item2].y).ToHashSet();

    [Fact]
    public void New_lofter_takes_any_number_of_spline_inputs_and_shows_its_mesh_once_polled()
    {
        var po = new PFParametricObject(nameof(Lofter), "L");
        var g = Assert.IsType<Lofter>(po.generator);
        g.init_parametricObject();
        Assert.True(po.useSplineInputs);
        Assert.NotNull(po.splineInputs);
        var shape = po.getParameter("Output Shape")!;
        Assert.Same(shape, g.P_Output);
        Assert.False(shape.hasInputSocket);
        // The preferred output changes here: initialising leaves it on the shape, and the first
        // poll moves it to the mesh. The checks above this call must therefore stay above it.
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Same(po.getParameter("Output Mesh"), g.P_Output);
        Assert.Equal("LofterHandler", g.GeneratorHandlerTypeName);
        var expected = Matrix4x4.TRS(new Vector3(0, -20, 0), Quaternion.Euler(90, 0, 0), Vector3.one);
        Assert.Equal(expected, g.getLocalConsumerMatrixPerInputSocket(po));
    }

    [Fact]
    public void Two_octagons_loft_at_heights_0_and_2_without_joining_the_closing_edge()
    {
        var (po, g, _) = Loft(Ring(8, 1), Ring(8, 1.5));
        var m = Generate(g)!;
        Assert.Equal(16, m.vertexCount);
        Assert.Equal(new[] { 0f, 2f }, m.vertices.Select(v => v.y).Distinct().OrderBy(y => y));
        Assert.Equal(new[] { 0, 8 }, g.shiftIndices);
        Assert.InRange(m.triangles.Length / 3, 7, 26);
        // Index 7 is the last point of the lower ring and 15 that of the upper one, so these pairs
        // are the two closing edges, which the loft leaves open.
        Assert.DoesNotContain((0, 7), RingEdges(m));
        Assert.DoesNotContain((8, 15), RingEdges(m));
        Assert.All(m.uv, uv => Assert.Equal(Vector2.zero, uv));
        // The larger ring has radius 1.5, hence 3 in x and z; the two heights give 2 in y.
        Assert.Equal(new Vector3(3, 2, 3), po.m_bounds.size);
    }

    [Fact]
    public void Long_outlines_are_joined_all_the_way_round_except_across_the_closing_edge()
    {
        var (_, g, _) = Loft(Ring(100, 1), Ring(100, 1.2));
        var m = Generate(g)!;
        var edges = RingEdges(m);
        for (int k = 0; k < 99; k++)
        {
            Assert.Contains((k, k + 1), edges);
            Assert.Contains((100 + k, 101 + k), edges);
        }
        Assert.DoesNotContain((0, 99), edges);
        Assert.DoesNotContain((100, 199), edges);
        // Each ring has 99 joined steps, and a triangle between two heights can hold only one of
        // them, so 99 + 99 = 198 is the least that covers both.
        Assert.True(m.triangles.Length / 3 >= 198);
    }

    [Fact]
    public void An_unconnected_input_between_connected_ones_gives_no_output()
    {
        var (_, g, _) = Loft(Ring(8, 1), null, Ring(8, 1));
        // A record placed in the output beforehand shows that generating removes it: without it,
        // null could simply mean that nothing had been set.
        g.P_Output!.meshes = new List<PFMesh> { new PFMesh(new Mesh()) };
        Assert.Null(Generate(g));
    }

    [Fact]
    public void Unconnected_leading_inputs_skip_their_pairs_and_keep_every_ring_at_its_own_start()
    {
        // The first input unconnected skips the pair of inputs 1 and 2: only 2 and 3 are joined.
        var (_, g, _) = Loft(null, Ring(8, 1), Ring(8, 1), Ring(8, 1));
        var m = Generate(g)!;
        // An unconnected input adds no points, so the next one also starts at 0. The triangles use
        // 8 to 23, the rings of the last two inputs, and leave 0 to 7 unused.
        Assert.Equal(new[] { 0, 0, 8, 16 }, g.shiftIndices);
        Assert.All(m.triangles, t => Assert.InRange(t, 8, 23));

        var (_, g2, _) = Loft(null, null, Ring(6, 1), Ring(6, 1));
        var m2 = Generate(g2)!;
        Assert.Equal(12, m2.vertexCount);
        // The connected outlines are inputs 2 and 3 counted from 0, so they keep the heights 2 · 2
        // and 2 · 3 although their vertices start at index 0.
        Assert.Equal(new[] { 4f, 6f }, m2.vertices.Select(v => v.y).Distinct().OrderBy(y => y));
        Assert.NotEmpty(m2.triangles);
        Assert.All(m2.triangles, t => Assert.InRange(t, 0, 11));
    }

    [Fact]
    public void Changed_point_counts_move_every_ring_start_on_the_next_generation()
    {
        var (_, g, sources) = Loft(Ring(8, 1), Ring(8, 1), Ring(8, 1));
        Generate(g);
        Assert.Equal(new[] { 0, 8, 16 }, g.shiftIndices);
        sources[0].paths = new() { Ring(5, 1) };
        var m = Generate(g)!;
        // The new starts are running sums of 5, 8 and 8. With the old start of 8, indices 5 to 7
        // would still be taken for the lowest ring although they now lie at height 2, which the
        // triangle check below would catch.
        Assert.Equal(new[] { 0, 5, 13 }, g.shiftIndices);
        Assert.Equal(21, m.vertexCount);
        // Every triangle spans two neighbouring heights and uses vertices of those rings only.
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var ys = new[] { t[i], t[i + 1], t[i + 2] }.Select(k => m.vertices[k].y).Distinct().ToList();
            Assert.Equal(2, ys.Count);
            Assert.Equal(2f, MathF.Abs(ys[0] - ys[1]));
        }
    }
}
