/*
 * Checks the meshes that contour meshers raise from a square plan and a section profile.
 * Contour<T> wires two source parameters into a new generator, Generate polls it again and runs
 * it, and the tests then read the mesh and the rings kept in contourPaths. A parameter has to be
 * changed before that poll and run to count in the mesh. Profile x is the offset from the plan
 * outline, negative inward, and profile y is the height. Two tests go on to build scene objects
 * through M.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>Contour and building extruders on square plans (precision 1000).</summary>
public class ContourExtruderTests : ModelTest
{
    /// <summary>
    /// Returns the source parameters rather than the generator's own inputs, so a test can change
    /// the paths upstream or reach the source object through parent. The square runs from 0 to side
    /// on both axes, which is what the expected coordinates below count on.
    /// </summary>
    private (PFParametricObject po, T g, PFParameter plan, PFParameter profile) Contour<T>(double side, params (double x, double y)[] profile)
        where T : ContourMesher
    {
        var (_, plan) = Source("Plan", Tree(new() { Square(0, 0, side) }), null, closed: true);
        var (_, sec) = Source("Profile", null, new() { Path(profile) }, closed: false);
        var (po, g) = Fed<T>("Contour", "Plan", plan, M);
        po.getParameter("Section")!.makeDependentOn(sec);
        // The section is connected after Fed has returned, so the generator is polled once more
        // with both inputs in place.
        Repoll(g);
        return (po, g, plan, sec);
    }

    private static Mesh Generate(ContourMesher g)
    {
        Repoll(g);
        g.generate(false, null, true);
        var records = g.getPreferredOutputParameter()!.meshes!;
        // Demands exactly one output record, so a mesher that split its result over several meshes
        // would fail here.
        return Assert.Single(records).mesh!;
    }

    /// <summary>
    /// Rounding to four decimals merges heights that differ only by float noise, and sorting makes
    /// the result comparable with a plain ascending list.
    /// </summary>
    private static float[] Heights(Mesh m) => m.vertices.Select(v => MathF.Round(v.y, 4)).Distinct().OrderBy(y => y).ToArray();

    /// <summary>No two vertices at one place, and every edge is shared by two triangles except those of the open base ring.</summary>
    private static void AssertWeldedAndClosedAboveTheBase(Mesh m)
    {
        // The squared limit 1e-6 is a distance of 0.001, one integer step at precision 1000, so
        // two corners that should have been welded can't pass as neighbours.
        var v = m.vertices;
        for (int a = 0; a < v.Length; a++)
            for (int b = a + 1; b < v.Length; b++)
                Assert.True((v[a] - v[b]).sqrMagnitude > 1e-6f, $"vertices {a} and {b} both at {v[a]}");
        // Edges are told apart by vertex index, which stands for place only because the loop above
        // has ruled out doubled vertices. An edge with both ends at height 0 is taken for the open
        // base ring, so a mesh with faces lying at height 0 doesn't fit this check.
        foreach (var ((a, b), n) in EdgeUse(m))
        {
            bool baseEdge = v[a].y == 0f && v[b].y == 0f;
            Assert.True(n == (baseEdge ? 1 : 2), $"edge {v[a]}–{v[b]} used {n} times");
        }
        // One winding throughout: no edge is walked the same way by two triangles.
        var t = m.triangles;
        // Triangle (0, 1, 2) enters 0→1, 1→2 and 2→0. A neighbour across the first edge has to
        // enter 1→0, and a flipped one would enter 0→1 again and make Add return false.
        var directed = new HashSet<(int, int)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
                Assert.True(directed.Add((t[i + k], t[i + (k + 1) % 3])), $"edge {v[t[i + k]]}–{v[t[i + (k + 1) % 3]]} walked twice the same way");
    }

    /// <summary>
    /// The poll changes what P_Output refers to. After init alone it is Output Shape on a contour
    /// extruder, and after polling it is Output Mesh.
    /// </summary>
    [Fact]
    public void Both_extruders_have_their_inputs_after_the_mesher_parameters_and_the_section_as_preferred_input()
    {
        foreach (var (type, handler) in new[] { (nameof(ContourExtruder), "ContourExtruderHandler"), (nameof(BuildingExtruder), "BuildingExtruderHandler") })
        {
            var po = new PFParametricObject(type, type);
            var g = Assert.IsAssignableFrom<ContourMesher>(po.generator);
            g.init_parametricObject();
            var names = po.parameters.Select(p => p.Name).ToList();
            Assert.True(names.IndexOf("Output Mesh") < names.IndexOf("Plan"));
            // The filter keeps creation order, so this one comparison fails on a missing, doubled
            // or misplaced input.
            Assert.Equal(new[] { "Plan", "Section", "Material" }, names.Where(n => n is "Plan" or "Section" or "Material"));
            Assert.Equal(handler, g.GeneratorHandlerTypeName);
            g.pollInputParmetersAndSetUpLocalReferences();
            Assert.Same(po.getParameter("Section"), g.getPreferredInputParameter());
            Assert.Same(po.getParameter("Output Mesh"), g.P_Output);
        }

        var contour = new PFParametricObject(nameof(ContourExtruder), "C");
        contour.generator!.init_parametricObject();
        var shape = contour.getParameter("Output Shape")!;
        Assert.Same(shape, contour.generator.P_Output);
        Assert.False(shape.hasInputSocket);
        Assert.Equal(ShapeState.Open, shape.shapeState);

        var building = new PFParametricObject(nameof(BuildingExtruder), "B");
        building.generator!.init_parametricObject();
        Assert.Null(building.getParameter("Output Shape"));
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(20, 5), new Vector2(25, 5), new Vector2(30, 0) }, building.curve.Select(c => c.position));
        Assert.All(building.curve, c => Assert.Equal(CurvePointType.Point, c.curvePointType));
    }

    /// <summary>
    /// The offsets 0, 0, -1, -1, -2 shrink the side of 6 to rings of 6, 6, 4, 4 and 2, and each new
    /// ring has to share its corners with both belts that touch it.
    /// </summary>
    [Fact]
    public void Terraced_profile_gives_walls_terraces_and_cap_welded_into_one_closed_mesh()
    {
        var (_, g, _, _) = Contour<ContourExtruder>(6, (0, 0), (0, 1), (-1, 1), (-1, 2), (-2, 2));
        var m = Generate(g);
        // Five rings of four corners: the base, its copy at 1, the inset at 1 and at 2, the second inset at 2.
        Assert.Equal(20, m.vertexCount);
        Assert.Equal(new[] { 0f, 1f, 2f }, Heights(m));
        AssertWeldedAndClosedAboveTheBase(m);
        Assert.Equal(new Vector3(6, 2, 6), m.bounds.size);
        // The cap covers the twice-inset square (2 to 4) at the top with two triangles.
        var v = m.vertices;
        var t = m.triangles;
        // The next ring outward has its corners at 1 and 5, so the limits 1.5 and 4.5 let through
        // the corners of the innermost ring and no others, with half a unit to spare.
        bool OnCap(int i) => v[i].y == 2f && v[i].x is > 1.5f and < 4.5f && v[i].z is > 1.5f and < 4.5f;
        Assert.Equal(2, Enumerable.Range(0, t.Length / 3).Count(k => OnCap(t[3 * k]) && OnCap(t[3 * k + 1]) && OnCap(t[3 * k + 2])));
        Assert.Equal(5, g.contourPaths.Count);
        Assert.All(m.uv, uv => Assert.InRange(uv.x, 0f, 1f));
        Assert.Equal(m.vertexCount, m.normals.Length);
    }

    /// <summary>
    /// The offsets of one and two thousandths add no ring of their own, so nothing appears at
    /// height 1. The step to -1 gives the second ring, and a single sloping belt joins the side of
    /// 4 at height 0 to the side of 2 at height 2: two rings of four corners.
    /// </summary>
    [Fact]
    public void Small_drift_is_skipped_until_it_passes_the_limit_making_one_belt()
    {
        var (_, g, _, _) = Contour<ContourExtruder>(4, (0, 0), (-0.001, 1), (-0.002, 2), (-1, 2));
        var m = Generate(g);
        Assert.Equal(8, m.vertexCount);
        Assert.Equal(new[] { 0f, 2f }, Heights(m));
        Assert.Equal(2, g.contourPaths.Count);
        AssertWeldedAndClosedAboveTheBase(m);
    }

    /// <summary>
    /// An inset of 3 from both sides of a 4 wide square leaves 4 - 6 = -2, so there is no ring at
    /// height 1.5. The mesh ends at the last ring that exists, closed flat at height 1.
    /// </summary>
    [Fact]
    public void Inset_that_makes_the_ring_vanish_ends_with_a_flat_belt_and_no_cap()
    {
        var (_, g, _, _) = Contour<ContourExtruder>(4, (0, 0), (0, 1), (-3, 1.5));
        var m = Generate(g);
        Assert.Equal(new[] { 0f, 1f }, Heights(m));
        Assert.Equal(8, m.vertexCount);
        // Walls of four sides and the whole square once at the top.
        Assert.Equal(8 + 2, m.triangles.Length / 3);
        Assert.Equal(2, g.contourPaths.Count);
        AssertWeldedAndClosedAboveTheBase(m);
    }

    /// <summary>
    /// With no second point there is no belt, and the base ring itself is filled with two
    /// triangles.
    /// </summary>
    [Fact]
    public void Profile_of_one_point_caps_the_plan_flat_at_its_base()
    {
        var (_, g, _, _) = Contour<ContourExtruder>(4, (0, 0));
        var m = Generate(g);
        Assert.Equal(4, m.vertexCount);
        Assert.Equal(2, m.triangles.Length / 3);
        Assert.All(m.vertices, v => Assert.Equal(0f, v.y));
        Assert.Single(g.contourPaths);
    }

    [Fact]
    public void Outward_step_outputs_nothing_and_says_so_once()
    {
        var (po, g, _, _) = Contour<ContourExtruder>(4, (0, 0), (0, 1), (1, 2));
        // An old mesh is put into the output first, so the empty list afterwards shows that the
        // failed run clears it and doesn't merely leave it alone.
        g.P_Output!.meshes = new List<PFMesh> { new PFMesh(new Mesh()) };
        Repoll(g);
        Assert.Null(g.generate(true, null, true));
        Assert.Empty(g.P_Output.meshes!);
        // Points are counted from 0: (0, 0) and (0, 1) are accepted, and point 2 moves from offset
        // 0 to 1, which is outward.
        Assert.Single(LogLines.Lines, l => l.Contains(po.Name!) && l.Contains("point 2"));
    }

    /// <summary>
    /// Offsets and heights count from the plan outline at height 0, not from the first point. Were
    /// (3, 5) read, the step to (0, 1) would be an inset of 3 and a drop of 4, and the two meshes
    /// would differ.
    /// </summary>
    [Fact]
    public void The_first_profile_point_is_not_read()
    {
        var (_, a, _, _) = Contour<ContourExtruder>(4, (0, 0), (0, 1), (-1, 2));
        var (_, b, _, _) = Contour<ContourExtruder>(4, (3, 5), (0, 1), (-1, 2));
        var ma = Generate(a);
        var mb = Generate(b);
        Assert.Equal(ma.vertices, mb.vertices);
        Assert.Equal(ma.triangles, mb.triangles);
    }

    /// <summary>
    /// Four subdivisions on a side of 4 give one-unit steps, hence 4 × 4 = 16 points round the
    /// ring. The grid lines at 1, 2 and 3 cross in nine points inside the cap, with (2, 2) in the
    /// middle.
    /// </summary>
    [Fact]
    public void Subdivisions_segment_the_base_ring_and_put_grid_points_into_the_cap()
    {
        var (po, g, _, _) = Contour<ContourExtruder>(4, (0, 0), (0, 1));
        po.intValue("Subdivisions", 4);
        var m = Generate(g);
        Assert.Equal(16, g.contourPaths[0].Count);
        // Both rings of 16, and the 3 × 3 interior points of the one-unit grid on the cap.
        Assert.Equal(16 + 16 + 9, m.vertexCount);
        Assert.Contains(m.vertices, v => (v - new Vector3(2, 1, 2)).sqrMagnitude < 1e-6f);
        AssertWeldedAndClosedAboveTheBase(m);
    }

    [Fact]
    public void Straight_rise_gives_a_box_open_at_its_base_that_falls_and_rests_on_the_ground()
    {
        var (po, g, _, _) = Contour<ContourExtruder>(2, (0, 0), (0, 1));
        var m = Generate(g);
        Assert.Equal(8, m.vertexCount);
        // Four walls of two triangles and a cap of two make ten, with the base left open.
        Assert.Equal(10, m.triangles.Length / 3);
        AssertWeldedAndClosedAboveTheBase(m);
        // Shared normals lean up and out at the top corners: the cap faces up, the walls outward.
        for (int i = 0; i < m.vertexCount; i++)
            if (m.vertices[i].y == 1f)
            {
                // The plan runs from 0 to 2, so its centre is (1, 1), and the vector from there to
                // a corner points outward.
                var outward = new Vector3(m.vertices[i].x - 1f, 0f, m.vertices[i].z - 1f);
                Assert.True(m.normals[i].y > 0f && Vector3.Dot(m.normals[i], outward) > 0f, $"normal {m.normals[i]} at {m.vertices[i]}");
            }

        // The physics settings and the material density are set before build, which makes the
        // scene object that is then dropped.
        M.precisionLevel = PrecisionLevel.Kilometer;
        po.isRigidbody = true;
        po.colliderType = ColliderType.Box;
        M.pfMat ??= new PFMaterial();
        M.pfMat.density = 1f;
        M.build();
        var go = M.generatedGameObjects!.transform.GetChild(0).gameObject;
        Assert.Equal(new Vector3(2f, 1f, 2f), go.GetComponent<BoxCollider>()!.size);
        Assert.NotNull(go.GetComponent<Rigidbody>());
        AssertFallsAndRests(H, go);
    }

    /// <summary>
    /// A section without paths and a cut connection are both ordinary states: the run returns null,
    /// the output is empty, and nothing of level Warning or above is logged.
    /// </summary>
    [Fact]
    public void Missing_inputs_leave_the_output_empty_and_disconnecting_either_input_empties_it()
    {
        var (po, g, _, sec) = Contour<ContourExtruder>(4, (0, 0), (0, 1));
        Generate(g);
        sec.paths = new();
        Repoll(g);
        Assert.Null(g.generate(false, null, true));
        Assert.Empty(g.P_Output!.meshes!);

        // Each input is cut in a graph of its own, so the other one is still connected. The output
        // has to be empty straight after makeIndependent, before any new run.
        foreach (var input in new[] { "Plan", "Section" })
        {
            var (cpo, cg, _, _) = Contour<ContourExtruder>(4, (0, 0), (0, 1));
            Generate(cg);
            cpo.getParameter(input)!.makeIndependent();
            Assert.Empty(cg.P_Output!.meshes ?? new List<PFMesh>());
            Assert.Null(input == "Plan" ? cg.planSrc_po : cg.sectionSrc_po);
            Repoll(cg);
            Assert.Null(cg.generate(false, null, true));
        }
        Assert.DoesNotContain(LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Consumer_frames_are_tried_plan_first_then_section_then_end_cap_mesh()
    {
        var (po, g, plan, sec) = Contour<ContourExtruder>(4, (0, 0), (0, 1));
        Generate(g);
        var flat = Quaternion.Euler(90f, 0f, 0f);
        var mirror = new Vector3(-1f, 1f, 1f);
        // The two handles are shifted along different axes, so a result shows which frame was
        // chosen.
        g.sectionHandleTransform = Matrix4x4.Translate(new Vector3(0, 0, 3));
        g.endCapHandleTransform = Matrix4x4.Translate(new Vector3(5, 0, 0));
        Assert.Equal(Matrix4x4.Rotate(flat), g.getLocalConsumerMatrixPerInputSocket(plan.parent!));
        Assert.Equal(g.sectionHandleTransform * Matrix4x4.Rotate(flat), g.getLocalConsumerMatrixPerInputSocket(sec.parent!));
        // Opening the plan sends the section's source to the end cap frame. Setting flipX on the
        // section brings its own frame back, now mirrored in x, while the plan is still open.
        g.P_Plan!.shapeState = ShapeState.Open;
        Assert.Equal(g.endCapHandleTransform, g.getLocalConsumerMatrixPerInputSocket(sec.parent!));
        g.P_Section!.flipX = true;
        Assert.Equal(g.sectionHandleTransform * Matrix4x4.TRS(Vector3.zero, flat, mirror), g.getLocalConsumerMatrixPerInputSocket(sec.parent!));
        g.P_Plan.flipX = true;
        Assert.Equal(Matrix4x4.TRS(Vector3.zero, flat, mirror), g.getLocalConsumerMatrixPerInputSocket(plan.parent!));
        // The generator's own object feeds none of its inputs, so it gets the identity.
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(po));
    }

    /// <summary>
    /// The last profile point has offset -1, yet all three rings equal the base ring: here the
    /// profile sets how many rings are kept, not their outline.
    /// </summary>
    [Fact]
    public void Building_extruder_outputs_the_base_ring_without_faces_and_keeps_a_ring_per_profile_point()
    {
        var (po, g, _, _) = Contour<BuildingExtruder>(4, (0, 0), (0, 1), (-1, 2));
        var m = Generate(g);
        Assert.Equal(4, m.vertexCount);
        Assert.Empty(m.triangles);
        Assert.All(m.vertices, v => Assert.Equal(0f, v.y));
        Assert.Equal(3, g.contourPaths.Count);
        Assert.All(g.contourPaths, r => Assert.Equal(g.contourPaths[0], r));
        Assert.Contains(m.uv, uv => uv == Vector2.zero);

        M.precisionLevel = PrecisionLevel.Kilometer;
        M.build();
        var go = M.generatedGameObjects!.transform.GetChild(0).gameObject;
        // A mesh of vertices without triangles still has to pass through build into a scene
        // object, with no warning logged.
        Assert.Equal(4, go.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }
}
