/*
 * Checks the sweep of a 2D section along a 3D curve, both by calling Extrude directly and by
 * running a connected generator. FreeCurve makes a sampled curve object, Straight supplies samples
 * of known count and spacing, and Sweeper joins a curve and a section to a new sweeper and polls
 * it. With n section samples, curve sample i owns the vertices from i·n on, and the expected
 * counts follow from that. Changes to the curve or section sources come before the run that should
 * show them.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Generators.MesherFixture;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The 3D-curve sweeper on free 3D curves (precision 1000).</summary>
public class CurveSweeperTests : ModelTest
{
    // Gentle turns only, so every point stays one sample: 4 samples, 3 drawn segments.
    private static readonly (double, double)[] Zigzag = { (0, 0), (1, 0.1), (2, 0), (3, 0.1) };

    /// <summary>
    /// The first point isn't repeated at the end, so whether the ring closes is left to the closed
    /// flag of whoever uses it.
    /// </summary>
    private static List<IntPoint> Ring(int n, double r) =>
        Path(Enumerable.Range(0, n).Select(k => (r * Math.Cos(2 * Math.PI * k / n), r * Math.Sin(2 * Math.PI * k / n))).ToArray());

    private static (PFParametricObject po, FreeCurve3D g, PFParameter output) FreeCurve(params Vector3[] points)
    {
        var po = new PFParametricObject(nameof(FreeCurve3D), "Curve");
        var g = Assert.IsType<FreeCurve3D>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        foreach (var p in points) po.curve3D.addControlPoint(p);
        // The control points are added after init and the poll, and this run then fills the output
        // parameter that a sweeper connects to.
        g.generate(false, null, false);
        return (po, g, po.getParameter("Output Curve3D")!);
    }

    /// <summary>A curve whose samples stand one unit apart along X with the given count.</summary>
    private static Curve3D Straight(int samples)
    {
        var c = new Curve3D(Vector3.zero, new Vector3(samples - 1, 0, 0));
        // The samples are replaced by hand so that counts and frames don't depend on how the curve
        // would sample itself. Here u equals the distance along X.
        c.derivedPathPoints = Enumerable.Range(0, samples).Select(i => new CurvePoint3(new Vector3(i, 0, 0), Vector3.right, Vector3.up) { u = i }).ToList();
        return c;
    }

    /// <summary>
    /// Hands back the curve object and the section's source parameter, so tests can alter the input
    /// after the graph is wired.
    /// </summary>
    private (PFParametricObject po, CurveSweeper3 g, PFParametricObject curve, PFParameter section) Sweeper(Vector3[] curvePoints, List<IntPoint> section, bool closed)
    {
        var (cpo, _, cout) = FreeCurve(curvePoints);
        var (_, sec) = Source("Section", null, new() { section }, closed);
        var (po, g) = Fed<CurveSweeper3>("Sweep", "Curve3D", cout, M);
        po.getParameter("Section")!.makeDependentOn(sec);
        Repoll(g);
        return (po, g, cpo, sec);
    }

    /// <summary>
    /// Gives null when there is no record and throws when there is more than one.
    /// </summary>
    private static Mesh? Output(Generator g) => g.getPreferredOutputParameter()!.meshes?.SingleOrDefault()?.mesh;

    [Fact]
    public void New_sweeper_has_its_inputs_then_the_mesher_ones_and_a_depth_handle()
    {
        var po = new PFParametricObject(nameof(CurveSweeper3), "S");
        var g = Assert.IsType<CurveSweeper3>(po.generator);
        g.init_parametricObject();
        var names = po.parameters.Select(p => p.Name).ToList();
        string[] own = { "Curve3D", "Section", "End Cap Mesh", "Material", "Top Cap Material", "End Cap Material", "Top Cap",
            "Bottom Cap", "Lip Top", "Lip Bottom", "Lip Edge", "End Cap A", "End Cap B", "Sides", "Backfaces", "Subdivisions" };
        // The filter keeps creation order, so a missing, doubled or misplaced parameter fails the
        // comparison.
        Assert.Equal(own, names.Where(own.Contains));
        Assert.True(names.IndexOf("End Cap B") < names.IndexOf("Sides"));
        Assert.Equal(DataType.Curve3D, po.getParameter("Curve3D")!.m_type);
        // The handle sits at height depth, and its expression writes the handle's y back into
        // depth, so position and parameter follow each other.
        var h = Assert.Single(po.handles, x => x.Name == "depth");
        Assert.Equal((HandleType.Point, "0", "depth", "0"), (h.m_type, h.pos_x, h.pos_y, h.pos_z));
        Assert.Equal(new[] { "depth=han_y" }, h.expressions);
        Assert.Equal("CurveSweeperHandler", g.GeneratorHandlerTypeName);
    }

    /// <summary>
    /// Ten curve samples leave nine gaps. The open octagon has 8 samples and 7 segments, giving 80
    /// vertices and 7 × 9 × 2 = 126 triangles; the closed one has 9 and 8, giving 90 and 144.
    /// </summary>
    [Theory]
    [InlineData(false, 8, 7)]
    [InlineData(true, 9, 8)]
    public void Sweep_places_every_section_sample_at_every_curve_sample_and_joins_each_drawn_segment(bool closed, int samples, int segments)
    {
        var g = new CurveSweeper3();
        // An octagon turns gently at every corner; closed, its closing segment returns to a repeat of its first sample.
        var section = new Curve2D(Ring(8, 1), closed, 60f, false);
        Assert.Equal(samples, section.derivedCurvePoints.Count);
        var mesh = new Mesh();
        g.Extrude(mesh, Straight(10), section);
        Assert.Equal(10 * samples, mesh.vertexCount);
        Assert.Equal(segments * 9 * 2, mesh.triangles.Length / 3);
        // Vertex i·n + j is section sample j in the frame of curve sample i, with their two u values.
        var rail = Straight(10).derivedPathPoints![3];
        Assert.Equal(rail.LocalToWorld(section.derivedCurvePoints[2].position), mesh.vertices[3 * samples + 2]);
        Assert.Equal(new Vector2(3, section.derivedCurvePoints[2].u), mesh.uv[3 * samples + 2]);
        // Pins the winding: the first triangle goes from the second curve sample back to the first
        // and then along the section. Another order would turn the faces round.
        Assert.Equal(new[] { samples, 0, 1 }, mesh.triangles.Take(3));

        // A null section leaves the mesh without vertices and doesn't throw.
        var empty = new Mesh();
        g.Extrude(empty, Straight(10), null);
        Assert.Equal(0, empty.vertexCount);
    }

    /// <summary>
    /// Ten curve samples of four section samples make 40 vertices, and 9 gaps × 3 segments × 2 make
    /// 54 triangles.
    /// </summary>
    [Fact]
    public void Sweep_of_the_generation_matches_40_vertices_and_54_triangles_and_sets_the_section_handle_at_the_second_sample()
    {
        var (po, g, curve, sec) = Sweeper(new[] { Vector3.zero, new Vector3(9, 0, 0) }, Path(Zigzag), closed: false);
        var straight = Straight(10);
        // Puts the ten even samples in place of the curve's own, which makes the counts exact.
        curve.curve3D.derivedPathPoints = straight.derivedPathPoints;
        g.generate(false, null, true);
        var m = Output(g)!;
        Assert.Equal(40, m.vertexCount);
        Assert.Equal(54, m.triangles.Length / 3);
        Assert.Equal(m.vertexCount, m.normals.Length);

        var s1 = straight.derivedPathPoints![1];
        var expected = Matrix4x4.TRS(s1.position, s1.rotation * Quaternion.Euler(-90f, 0f, 0f), Vector3.one);
        Assert.Equal(expected, g.sectionHandleTransform);
        var flat = Quaternion.Euler(90f, 0f, 0f);
        // The quarter turn forward undoes the quarter turn back inside the handle, so the
        // section's frame ends up with the plain rotation of the second sample.
        Assert.Equal(expected * Matrix4x4.Rotate(flat), g.getLocalConsumerMatrixPerInputSocket(sec.parent!));
        g.P_Section!.flipX = true;
        Assert.Equal(expected * Matrix4x4.TRS(Vector3.zero, flat, new Vector3(-1, 1, 1)), g.getLocalConsumerMatrixPerInputSocket(sec.parent!));
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(curve));
    }

    [Fact]
    public void Circle_swept_along_a_free_curve_gives_a_tube_inside_its_bounds_and_a_curve_of_one_point_empties_it()
    {
        var (po, g, curve, _) = Sweeper(new[] { Vector3.zero, new Vector3(5, 0, 0), new Vector3(5, 5, 0), new Vector3(5, 5, 5) }, Ring(12, 0.5), closed: true);
        g.generate(false, null, true);
        var m = Output(g)!;
        int rails = curve.curve3D.derivedPathPoints!.Count;
        // These are lower limits because the closed ring may hold more samples than its 12
        // corners, such as a repeat of the first.
        Assert.True(m.vertexCount >= rails * 12);
        Assert.True(m.triangles.Length / 3 >= (rails - 1) * 12 * 2);
        var b = po.m_bounds;
        Assert.All(m.vertices, v => Assert.True(Vector3.Min(v, b.min) == b.min && Vector3.Max(v, b.max) == b.max, $"{v} outside {b}"));
        // The path spans 5 in x and the ring adds at most its radius of 0.5 at either end, which
        // makes 6, with 0.01 to spare.
        Assert.InRange(b.size.x, 5f, 6.01f);

        // One of the four control points remains, and a single point has no direction to sweep
        // along, so the run has to return null and clear the earlier tube.
        curve.curve3D.controlPoints.RemoveRange(1, 3);
        Repoll(g);
        Assert.Null(g.generate(false, null, true));
        Assert.Empty(g.getPreferredOutputParameter()!.meshes!);
    }

    /// <summary>
    /// The two cases end differently: a connected section without paths still outputs one record,
    /// whose mesh is empty, while a cut connection leaves no record at all.
    /// </summary>
    [Fact]
    public void Section_source_without_paths_sweeps_an_empty_mesh_and_disconnecting_either_input_empties_the_output()
    {
        var (po, g, _, sec) = Sweeper(new[] { Vector3.zero, new Vector3(5, 0, 0) }, Ring(8, 1), closed: true);
        sec.paths = new();
        Repoll(g);
        g.generate(true, null, true);
        Assert.Equal(0, Output(g)!.vertexCount);

        foreach (var input in new[] { "Curve3D", "Section" })
        {
            var (spo, sg, _, _) = Sweeper(new[] { Vector3.zero, new Vector3(5, 0, 0) }, Ring(8, 1), closed: true);
            sg.generate(false, null, true);
            Assert.NotEmpty(sg.getPreferredOutputParameter()!.meshes!);
            spo.getParameter(input)!.makeIndependent();
            // Checked before any new run, so the disconnection itself has to clear the output and
            // drop the source reference.
            Assert.Empty(sg.getPreferredOutputParameter()!.meshes ?? new List<PFMesh>());
            Assert.Null(input == "Curve3D" ? sg.path3DSrc_po : sg.sectionSrc_po);
        }
        Assert.DoesNotContain(LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }
}
