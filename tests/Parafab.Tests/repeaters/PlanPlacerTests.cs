/*
 * Exercises the PlanPlacer generator, which stands one copy of a mesh source at a distance along a
 * plan path, given as a length or as a fraction of the whole. Placer wires a plan and a box into a
 * new generator, and a pass then builds the plan curve, clamps the distance and places the mesh;
 * the result is read from Output Mesh. Converting the distance when As Percentage is switched
 * needs the curve from an earlier pass. Further tests cover missing or disconnected inputs,
 * degenerate plans, and the scene objects left behind by plain, combined and full model builds.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>One copy along an open or closed plan, the distance conversion and the empty cases.</summary>
public class PlanPlacerTests : ModelTest
{
    // Plans in thousandths: a straight line 10 long along X, and a 4 × 4 square ring 16 long.
    private static readonly List<IntPoint> Line = new() { new(0, 0), new(10000, 0) };
    /// <summary>
    /// The first corner is not repeated at the end; the fourth side exists only when the path is
    /// treated as closed.
    /// </summary>
    private static readonly List<IntPoint> Ring = new() { new(0, 0), new(4000, 0), new(4000, 4000), new(0, 4000) };

    private (PFParametricObject placer, PlanPlacer g, PFParametricObject box) Placer(List<IntPoint> path, bool closed, float distance, bool asPercentage)
    {
        var g = new PlanPlacer();
        var po = Object(M, "Placer", g);
        g.pollInputParmetersAndSetUpLocalReferences();
        // The path is copied because Line and Ring are static and shared by the tests; a change
        // made through the plan source must not reach them.
        var (_, planOut) = Generators.MesherFixture.Source("Plan", null, new() { new List<IntPoint>(path) }, closed);
        po.getParameter("Plan")!.makeDependentOn(planOut);
        // The link is made directly here, so the open or closed state is set on the input as well.
        po.getParameter("Plan")!.shapeState = planOut.shapeState;
        var box = Source(M, "Box");
        po.getParameter("Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        po.getParameter("Distance")!.val = distance;
        po.getParameter("As Percentage")!.boolval = asPercentage;
        return (po, g, box);
    }

    private static Vector3 PlacedAt(PFParametricObject placer)
    {
        // Single makes this fail unless the pass left exactly one mesh in the output.
        var m = placer.getParameter("Output Mesh")!.meshes!.Single().transMatrix;
        return PFUtilities.GetPosition(m);
    }

    /// <summary>The point at a length along the path's edges, walked independently of the placer.</summary>
    private static Vector3 PointAlong(List<IntPoint> path, bool closed, float length)
    {
        // Path coordinates are whole thousandths and lie in a plane, so they are divided by 1000
        // and the path's Y becomes Z.
        var pts = path.Select(p => new Vector3(p.X / 1000f, 0f, p.Y / 1000f)).ToList();
        if (closed) pts.Add(pts[0]);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i], pts[i + 1]);
            // The last edge ends the walk whatever length is left, with the fraction held at 1. On
            // the ring a length of 6 uses up the first edge and stops 2 along the second, while 20
            // has 8 left on the fourth edge and stops at its end. An edge without length gives
            // fraction 0 and avoids the division.
            if (length <= seg || i + 2 == pts.Count) return Vector3.Lerp(pts[i], pts[i + 1], seg > 0f ? Math.Min(1f, length / seg) : 0f);
            length -= seg;
        }
        // Reached when an open path has a single point and therefore no edge to walk.
        return pts[0];
    }

    /// <summary>
    /// Fractions are of the full length: 0.4 of 10 is 4 and 0.5 of 16 is 8. Anything beyond the end
    /// is held there, on a closed plan too, so 20 on the ring gives 16 and does not wrap round to
    /// 4.
    /// </summary>
    public static TheoryData<bool, float, bool, float> Distances => new()
    {
        // closed, distance, as fraction, expected length along the plan from its first point
        { false, 0f, false, 0f },
        { false, 4f, false, 4f },
        { false, 0.4f, true, 4f },
        { false, 15f, false, 10f },
        { false, 1.5f, true, 10f },
        { true, 0f, false, 0f },
        { true, 6f, false, 6f },
        { true, 14f, false, 14f },
        { true, 0.5f, true, 8f },
        { true, 20f, false, 16f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_copy_stands_at_the_clamped_distance_along_the_plan(bool closed, float distance, bool asFraction, float along)
    {
        var (placer, g, box) = Placer(closed ? Ring : Line, closed, distance, asFraction);
        Generate(placer, false, box);

        Assert.Equal(closed, g.planCurve!.isClosed);
        Assert.Equal(closed ? 16f : 10f, g.planCurve.length, 3);
        // A closed plan is offset as a polygon, which may start the ring at another corner: the
        // walk starts at the first point of the plan as the placer holds it.
        var expected = PointAlong(g.planPaths![0], closed, along);
        var at = PlacedAt(placer);
        Assert.Equal(expected.x, at.x, 3);
        Assert.Equal(0f, at.y, 3);
        Assert.Equal(expected.z, at.z, 3);
        // The single copy carries a fixed address, whichever distance it stands at.
        Assert.Equal(PlanPlacer.ItemAddress, placer.getParameter("Output Mesh")!.meshes!.Single().subItemAddress);
        // The copy takes the plan's frame there, which also serves the mesh source as its consumer matrix.
        Assert.Equal(g.planCurve.matrixAtLength(along), g.localPlacement_mx);
        Assert.Equal(g.localPlacement_mx, g.getLocalConsumerMatrixPerInputSocket(box, null));
    }

    [Fact]
    public void The_copy_turns_with_the_plan_edge_it_stands_on()
    {
        // Returns the direction in which the copy's own X axis points. Each call builds a fresh
        // placer; on edges of length 4, distances 1 and 3 share the first edge and 6 falls on the
        // second.
        Vector3 Along(float distance)
        {
            var (placer, _, box) = Placer(Ring, true, distance, false);
            Generate(placer, false, box);
            return placer.getParameter("Output Mesh")!.meshes!.Single().transMatrix.MultiplyVector(Vector3.right);
        }
        // Two neighbouring edges of the square ring meet at a right angle; two points on one edge share a frame.
        Assert.Equal(0f, Vector3.Dot(Along(1f), Along(6f)), 3);
        Assert.Equal(1f, Vector3.Dot(Along(1f), Along(3f)), 3);
    }

    [Fact]
    public void Switching_as_percentage_converts_the_distance_and_back()
    {
        var (placer, g, box) = Placer(Line, false, 4f, false);
        // The conversion divides by the curve's length, and the curve comes from a pass, so one
        // has to run first.
        Generate(placer, false, box);
        var switchP = placer.getParameter("As Percentage")!;

        // The notification comes while the switch still holds its old value. False therefore means
        // that the distance is leaving plain length, and 4 on a plan of 10 becomes 0.4.
        g.parameterWasModified(switchP);
        Assert.Equal(0.4f, placer.getParameter("Distance")!.val, 4);
        Assert.Contains(LogLines.Lines, l => l.Contains("AsPercentage: False"));

        // The new value is set only after the conversion; the pass then reads 0.4 as a fraction
        // and must place the copy where it stood before.
        switchP.boolval = true;
        Generate(placer, false, box);
        Assert.Equal(4f, PlacedAt(placer).x, 3);

        // Again called with the old value, now true, so 0.4 is multiplied by 10 and gives 4.
        g.parameterWasModified(switchP);
        Assert.Equal(4f, placer.getParameter("Distance")!.val, 3);
        Assert.Contains(LogLines.Lines, l => l.Contains("AsPercentage: True"));
    }

    [Fact]
    public void Switching_before_any_plan_curve_logs_and_keeps_the_value()
    {
        var (placer, g, _) = Placer(Line, false, 4f, false);
        // Polling alone builds no curve, so there is no length to convert by. The distance must
        // stay as it is, although the log line is still written.
        PollAll(placer);
        g.parameterWasModified(placer.getParameter("As Percentage")!);
        Assert.Equal(4f, placer.getParameter("Distance")!.val);
        Assert.Contains(LogLines.Lines, l => l.Contains("AsPercentage: False"));
    }

    [Fact]
    public void A_zero_length_plan_places_at_its_point_without_nan()
    {
        // Both points are the same, so the plan has length 0 and a division by it would give
        // infinity or NaN, in the placement as well as in the conversion below.
        var (placer, g, box) = Placer(new() { new(2000, 3000), new(2000, 3000) }, false, 5f, true);
        Generate(placer, false, box);
        var at = PlacedAt(placer);
        Assert.True(float.IsFinite(at.x) && float.IsFinite(at.y) && float.IsFinite(at.z));
        g.parameterWasModified(placer.getParameter("As Percentage")!);
        // With no length to convert by, the distance keeps its value.
        Assert.Equal(5f, placer.getParameter("Distance")!.val);
    }

    [Fact]
    public void Without_plan_paths_or_mesh_source_the_previous_output_stays()
    {
        var (placer, g, box) = Placer(Line, false, 4f, false);
        Generate(placer, false, box);
        var before = placer.getParameter("Output Mesh")!.meshes;

        var planSource = placer.getParameter("Plan")!.dependsOn!;
        // The plan is still connected but holds no path, which is a different case from a missing
        // connection.
        planSource.paths = new List<List<IntPoint>>();
        Assert.Null(Generate(placer, true, box));
        Assert.Same(before, placer.getParameter("Output Mesh")!.meshes);

        // The paths are put back so that the missing mesh source is the sole reason for the next
        // early return.
        planSource.paths = new() { new List<IntPoint>(Line) };
        // The link is cut by assignment, without connectionBrokenWith, which would empty the
        // output this test expects to stay.
        placer.getParameter("Mesh")!.dependsOn = null;
        Assert.Null(Generate(placer, true, box));
        Assert.Same(before, placer.getParameter("Output Mesh")!.meshes);
        // An early way out leaves no container or prototype behind in the scene.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name is "Placer" or "Box");
    }

    [Theory]
    [InlineData("Mesh")]
    [InlineData("Plan")]
    public void Disconnecting_an_input_empties_the_output_at_once(string input)
    {
        var (placer, g, box) = Placer(Line, false, 4f, false);
        Generate(placer, false, box);
        Assert.NotNull(placer.getParameter("Output Mesh")!.meshes);

        // Called directly and without a pass afterwards, so the notification alone must clear the
        // output. Breaking either input also empties the paths held by the Plan input, but the
        // reference checked at the end is the one belonging to the broken input.
        g.connectionBrokenWith(placer.getParameter(input)!);

        Assert.Null(placer.getParameter("Output Mesh")!.meshes);
        Assert.Empty(placer.getParameter("Plan")!.paths!);
        Assert.Null(input == "Mesh" ? g.nodeSrc_po : g.planSrc_po);
    }

    [Fact]
    public void The_plan_source_is_consumed_flat_and_no_input_object_gives_identity()
    {
        var (placer, g, box) = Placer(Line, false, 4f, false);
        Generate(placer, false, box);
        var planPo = placer.getParameter("Plan")!.dependsOn!.parent!;
        // A quarter turn about X lays the plan's XY plane down on XZ, in agreement with
        // PointAlong, which reads a path's Y as Z.
        Assert.Equal(Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one), g.getLocalConsumerMatrixPerInputSocket(planPo, null));
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(null!, null));
    }

    /// <summary>
    /// Searches by Transform, which game objects have, and includes inactive ones, so leftovers
    /// without a marker component are found too.
    /// </summary>
    private static List<GameObject> Named(string name) =>
        Engine.Object.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).Where(go => go.name == name).ToList();

    [Fact]
    public void A_build_places_the_source_s_own_scene_object_in_the_plan_s_frame_without_copying_it()
    {
        var (placer, g, box) = Placer(Ring, true, 6f, false);
        // Gives the source a placement of its own, so the test can see whether it is combined with
        // the plan's frame or lost.
        box.floatValue("Trans_Y", 1f);

        var container = Generate(placer, true, box)!;

        var own = Assert.Single(container.transform.Cast<Transform>()).gameObject;
        Assert.Equal("Box", own.name);
        var marker = own.GetComponent<PFGameObject>()!;
        Assert.Equal(box.Guid, marker.makerPO_GUID);
        Assert.True(string.IsNullOrEmpty(marker.consumerAddress), $"the source's scene object was addressed \"{marker.consumerAddress}\"");
        // The source's own matrix applies first and the plan's frame after it; in the other order
        // the raise along Y would not be carried by the frame.
        var frame = g.localPlacement_mx * box.generator!.localMatrixWithAxisRotationAndAlignment;
        Assert.Equal(PFUtilities.GetPosition(frame), own.transform.localPosition);
        Assert.Equal(PFUtilities.QuaternionFromMatrix(frame), own.transform.localRotation);
        // It stays after the pass, and no other scene object of the source was left behind.
        H.Step();
        Assert.True(Engine.Object.IsAlive(own));
        // One object of that name means that the placed object is the source's own and not a copy
        // beside it.
        Assert.Single(Named("Box"));
    }

    [Fact]
    public void A_combined_build_leaves_only_the_merged_object_named_after_the_placer()
    {
        var (placer, _, box) = Placer(Line, false, 4f, false);
        placer.combineMeshes = true;

        var made = Generate(placer, true, box)!;
        H.Step();

        // The step before this gives removed objects time to go; after it the returned object must
        // be the only one with the placer's name.
        Assert.Same(made, Assert.Single(Named("Placer")));
        Assert.Empty(Named("Box"));
        var mesh = made.GetComponent<MeshFilter>()!.sharedMesh!;
        // The merged mesh has as many vertices as the box, so the single copy went in once.
        Assert.Equal(box.getParameter("Output Mesh")!.meshes!.Single().mesh!.vertexCount, mesh.vertexCount);
        // These are the mesh's own bounds, so a centre at 4 shows that the placement was worked
        // into the vertices.
        Assert.Equal(4f, mesh.bounds.center.x, 3);
    }

    [Fact]
    public void A_model_build_places_one_tagged_copy_of_an_extruded_box_on_the_plan()
    {
        M.precisionLevel = PrecisionLevel.Kilometer;
        var placer = M.createNode("PlanPlacer", true, null, 0f, 0f)!;
        Assert.IsType<PlanPlacer>(placer.generator);
        var (planPo, planOut) = Generators.MesherFixture.Source("Line", null, new() { new List<IntPoint>(Line) }, false);
        placer.getParameter("Plan")!.makeDependentOn(planOut);
        placer.getParameter("Plan")!.shapeState = ShapeState.Open;
        var square = Generators.MesherFixture.Square(-0.5, -0.5, 1);
        var (_, shape) = Generators.MesherFixture.Source("Square", Generators.MesherFixture.Tree(new() { square }), null, closed: true);
        var (box, _) = Generators.MesherFixture.Extrude("Box", shape, M);
        placer.getParameter("Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        placer.getParameter("Distance")!.val = 4f;
        box.setAltered();
        // This pass gives the box its bounds, which the next statement needs as the size of its
        // cube mesh.
        M.generate();
        ((Generator3D)box.generator!).setCubeMeshFromBounds(box.bounds);

        M.build();

        var meshes = placer.getParameter("Output Mesh")!.meshes!;
        // An extruded source may output several meshes, so the count is compared with the source's
        // and not with 1; they all share one address because they belong to one copy.
        Assert.Equal(box.getParameter("Output Mesh")!.meshes!.Count, meshes.Count);
        Assert.All(meshes, m => Assert.Equal("_1", m.subItemAddress));
        Assert.Equal(4f, placer.bounds.center.x, 2);
        Assert.Equal(box.bounds.size.x, placer.bounds.size.x, 2);
        // The box's own scene object stands on the plan, under the placer's.
        var placed = Assert.Single(M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true), m => m.makerPO_GUID == box.Guid && m.transform.parent?.name == placer.Name);
        Assert.Equal(4f, placed.transform.position.x, 2);
    }
}
