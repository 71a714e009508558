/*
 * Builds walls from plan outlines through WinWall and checks the mesh records it puts out. Wall
 * registers a plan source and the wall in the model and connects them; Segments then generates the
 * whole model and sorts the flat list of records into segments, relying on their order: outer
 * face, frames, inner face. Sizes are checked in a face's own frame, where x runs along the wall,
 * z goes up and y is depth; transMatrix takes it to the world. The wall is half a unit thick, a
 * quarter on each side of the plan.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>The wall with windows: segments, windows and frames per face, notches, passes that leave the plan alone.</summary>
public sealed class WinWallTests : ModelTest
{
    /// <summary>
    /// The scale is fixed here because some plans below are written directly as integer points.
    /// </summary>
    public WinWallTests() : base(PrecisionLevel.Kilometer) { }

    private (PFParametricObject src, PFParameter output, PFParametricObject po, WinWall g) Wall(List<IntPoint> path, bool closed)
    {
        var (src, output) = Source("Plan", null, new() { path }, closed);
        src.model = M;
        M.parametricObjects.Add(src);
        var po = new PFParametricObject("WinWall", "Wall") { model = M };
        M.parametricObjects.Add(po);
        var g = Assert.IsType<WinWall>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        // Connected after the first poll, so Repoll is needed for the generator to find its plan
        // source.
        po.getParameter("Plan")!.makeDependentOn(output);
        Repoll(g);
        return (src, output, po, g);
    }

    /// <summary>The records of one pass, grouped per segment: outer face, its frames, inner face.</summary>
    private List<(PFMesh outer, List<PFMesh> frames, PFMesh inner)> Segments(WinWall g)
    {
        M.generateAllMeshes(false);
        var recs = g.P_Output!.meshes!;
        var r = new List<(PFMesh, List<PFMesh>, PFMesh)>();
        int i = 0;
        while (i < recs.Count)
        {
            var outer = recs[i++];
            var frames = new List<PFMesh>();
            // Faces are flat in their own frame; frames have depth.
            while (i < recs.Count && recs[i].mesh!.bounds.size.y > 0.5f)
                frames.Add(recs[i++]);
            // The record after the frames is taken as the inner face; if it is missing, the index
            // runs past the end and the test fails here.
            r.Add((outer, frames, recs[i++]));
        }
        return r;
    }

    private static float Area(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        float a = 0f;
        // Half the length of the cross product of two edges, per triangle. A length has no sign,
        // so turned faces count the same, and windows add nothing because no triangle covers them.
        for (int i = 0; i + 2 < t.Length; i += 3) a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).magnitude / 2f;
        return a;
    }

    private static Vector3 Normal(PFMesh r)
    {
        var v = r.mesh!.vertices;
        var t = r.mesh.triangles;
        // Taken from the first triangle, whose corner order decides the side; since a face is
        // flat, one triangle is enough. MultiplyVector turns it into the world and ignores the
        // translation.
        return r.transMatrix.MultiplyVector(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]])).normalized;
    }

    [Fact]
    public void New_wall_has_its_plan_height_and_output()
    {
        var (_, output, po, g) = Wall(Square(0, 0, 9.5), true);
        var height = po.getParameter("Height")!;
        Assert.Equal((2f, 0.01f, 1000f, Axis.Y), (height.val, height.min, height.max, height.sizeBindingAxis));
        Assert.Equal(PFParameter.ParameterType.Input, po.getParameter("Plan")!.m_ptype);
        Assert.Equal(PFParameter.ParameterType.Output, po.getParameter("Output Mesh")!.m_ptype);
        Assert.True(po.useSplineInputs);
        Assert.Empty(po.splineInputs!);
        Assert.Equal("WinWallHandler", g.GeneratorHandlerTypeName);
        Assert.Same(output, g.planSrc_p);
        // 2 is the parameter's value, brought in by polling; a WinWall that has not been polled
        // has 3 in its field.
        Assert.Equal(2f, g.height);
        Assert.Equal(3f, new WinWall().height);
    }

    [Theory]
    [InlineData(10f, 2, 4.25f)]
    [InlineData(4.5f, 1, 3f)]
    [InlineData(4.4f, 0, 0f)]
    [InlineData(1f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    public void Windows_fill_the_face_at_an_even_pitch(float length, int count, float pitch)
    {
        // In the rows with windows, count × pitch is the length less 1.5: 2 × 4.25 = 8.5 for 10,
        // and 1 × 3 = 3 for 4.5. At 4.4 no window fits, and NaN must give none too.
        var (n, p) = WinWall.WindowLayout(length);
        Assert.Equal(count, n);
        Assert.Equal(pitch, p, 4);
    }

    [Fact]
    public void Closed_square_gives_four_segments_each_with_framed_windows_and_the_inner_ones_moved()
    {
        // The outer line of a 9.5 square runs 0.25 outside it: faces 10 long, 2 windows at pitch 4.25.
        var (_, _, po, g) = Wall(Square(0, 0, 9.5), true);
        po.getParameter("Height")!.val = 4f;
        Repoll(g);
        var segs = Segments(g);
        Assert.Equal(4, segs.Count);
        foreach (var (outer, frames, inner) in segs)
        {
            Assert.Equal(10f, outer.mesh!.bounds.size.x, 2);
            Assert.Equal(4f, outer.mesh.bounds.size.z, 2);
            // Two closed 2 × 2 windows cut out of 10 × 4.
            Assert.Equal(40f - 8f, Area(outer.mesh), 2);
            Assert.Equal(2, frames.Count);
            for (int i = 0; i < 2; i++)
            {
                // Frames stand at x 1.25 and 5.5 with z at 1.25, shifted 0.2 along the face's y.
                // The factor order matters: the move is made in the face's frame, and the face's
                // matrix then places it in the world.
                var expected = outer.transMatrix * Matrix4x4.Translate(new Vector3(1.25f + i * 4.25f, -0.2f, 1.25f));
                for (int k = 0; k < 16; k++) Assert.Equal(expected[k], frames[i].transMatrix[k], 2);
            }
            // Window sides in the face's own frame: at 1.25 and 5.5 outside, 0.5 along inside.
            var outerXs = outer.mesh.vertices.Select(v => MathF.Round(v.x, 2)).ToHashSet();
            Assert.Superset(new HashSet<float> { 1.25f, 3.25f, 5.5f, 7.5f }, outerXs);
            var innerXs = inner.mesh!.vertices.Select(v => MathF.Round(v.x, 2)).ToHashSet();
            // The half-unit move may go either way, 1.25 - 0.5 = 0.75 or 1.25 + 0.5 = 1.75, so
            // both sets are accepted.
            Assert.True(innerXs.IsSupersetOf(new[] { 0.75f, 2.75f, 5f, 7f }) || innerXs.IsSupersetOf(new[] { 1.75f, 3.75f, 6f, 8f }));
            Assert.Equal(9f, inner.mesh.bounds.size.x, 2);
            // The faces look away from each other: out of the room and into it.
            Assert.True(Vector3.Dot(Normal(outer), Normal(inner)) < -0.99f);
            Assert.Same(po, outer.makerPO);
            Assert.Same(po, frames[0].makerPO);
            Assert.Same(po, inner.makerPO);
        }
        // Both frames use one mesh object and are placed by their own matrices, so changing that
        // mesh changes both.
        Assert.Same(segs[0].frames[0].mesh, segs[0].frames[1].mesh);
    }

    [Fact]
    public void Open_plan_of_three_points_gives_two_segments()
    {
        var path = new List<IntPoint> { new(0, 0), new(8000, 0), new(8000, 6000) };
        var (_, _, _, g) = Wall(path, false);
        Assert.Equal(2, Segments(g).Count);
    }

    [Theory]
    [InlineData(2f, 17f)]
    [InlineData(3.25f, 32.5f - 8f)]
    public void Windows_above_the_wall_top_become_notches(float height, float area)
    {
        var (_, _, po, g) = Wall(Square(0, 0, 9.5), true);
        po.getParameter("Height")!.val = height;
        Repoll(g);
        // Height 2 leaves 20 - 2 × 1.5 = 17. At 3.25 the windows just reach the top, 1.25 + 2, and
        // take their full 2 × 2, leaving 32.5 - 8 = 24.5.
        var outer = Segments(g)[0].outer.mesh!;
        // At height 2 each window takes 2 × 0.75 out of the wall's top.
        Assert.Equal(area, Area(outer), 2);
        Assert.Equal(height, outer.bounds.size.z, 3);
    }

    [Fact]
    public void A_straight_wall_without_windows_turns_its_inner_face_the_other_way()
    {
        // Both faces have one outline here: the inner one must still be the turned one.
        var (_, _, _, g) = Wall(new List<IntPoint> { new(0, 0), new(3000, 0) }, false);
        var seg = Assert.Single(Segments(g));
        // The vertices match, so the opposite normals have to come from corner order or the
        // matrix.
        Assert.Equal(seg.outer.mesh!.vertices, seg.inner.mesh!.vertices);
        Assert.Equal(-1f, Vector3.Dot(Normal(seg.outer), Normal(seg.inner)), 3);
    }

    [Fact]
    public void Short_segments_get_no_windows_or_frames()
    {
        // A side of 3.5 gives outer faces of 4, below the 4.5 that one window needs, so each is a
        // plain 4 × 2.
        var (_, _, _, g) = Wall(Square(0, 0, 3.5), true);
        var segs = Segments(g);
        Assert.Equal(4, segs.Count);
        Assert.All(segs, s => Assert.Empty(s.frames));
        Assert.All(segs, s => Assert.Equal(4f * 2f, Area(s.outer.mesh!), 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plan_of_one_point_makes_no_wall(bool closed)
    {
        var (_, _, po, g) = Wall(new List<IntPoint> { new(1000, 1000) }, closed);
        M.generateAllMeshes(false);
        Assert.Empty(g.P_Output!.meshes ?? new List<PFMesh>());
        // The direct call must leave pf_meshes as an empty list and not null.
        g.generate(true, po, true);
        Assert.Empty(g.pf_meshes!);
    }

    [Fact]
    public void Passes_leave_the_upstream_plan_as_it_was_and_repeat_the_same_wall()
    {
        var path = Square(0, 0, 9.5);
        // The plan now ends with its first point again; a pass that tidied it in place would show
        // in the comparison with the deep copy.
        path.Add(path[0]);
        var (_, output, _, g) = Wall(path, true);
        var before = DeepCopy(output.paths);
        // ToList reads the vertices now, before the second pass can replace the meshes.
        var first = Segments(g).Select(s => s.outer.mesh!.vertices).ToList();
        var second = Segments(g).Select(s => s.outer.mesh!.vertices).ToList();
        Assert.Equal(before, output.paths);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Missing_inactive_or_empty_plans_make_nothing_and_keep_the_output()
    {
        var (src, output, po, g) = Wall(Square(0, 0, 9.5), true);
        var kept = Segments(g).Count;
        Assert.Equal(4, kept);
        // A copy of the list, so that clearing the output in place would be noticed too.
        var meshes = g.P_Output!.meshes!.ToList();

        src.isActive = false;
        Assert.Null(g.generate(true, po, true));
        Assert.Equal(meshes, g.P_Output.meshes);
        src.isActive = true;

        output.polyTree = null;
        output.paths = new List<List<IntPoint>>();
        Assert.Null(g.generate(true, po, true));
        Assert.Equal(meshes, g.P_Output.meshes);

        po.getParameter("Plan")!.dependsOn = null;
        Assert.Null(g.generate(true, po, true));
        Assert.Null(g.planSrc_po);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Plan_source_is_stood_up_about_x_and_mirrored_when_flipped(bool flipX, float sx)
    {
        var (src, _, po, g) = Wall(Square(0, 0, 9.5), true);
        // No poll follows, so the matrix has to take the flip straight from the parameter. An
        // object that is not the plan source gets the identity.
        po.getParameter("Plan")!.flipX = flipX;
        var m = g.getLocalConsumerMatrixPerInputSocket(src);
        var expected = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), new Vector3(sx, 1f, 1f));
        Assert.Equal(expected, m);
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(po));
    }

    [Fact]
    public void Built_wall_is_one_scene_object_with_a_collider()
    {
        var (_, _, po, _) = Wall(Square(0, 0, 9.5), true);
        // Chosen before build, which is the step that creates the collider component.
        po.colliderType = ColliderType.Box;
        M.build();
        var go = M.generatedGameObjects!.transform.GetChild(0).gameObject;
        Assert.Equal("Wall", go.name);
        var box = go.GetComponent<BoxCollider>()!;
        // The outer faces are 10 across; the frames stand a little proud of them.
        Assert.InRange(box.size.x, 10f, 10.5f);
        Assert.InRange(box.size.z, 10f, 10.5f);
        Assert.NotNull(go.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
