/*
 * Checks a spiral stair repeater: how many copies it places, where each one sits and turns, and
 * how it treats bad or missing input. A test makes a repeater node in the model M with NewStairs,
 * connects a source with Box, sets parameters and then calls Generate, which must come before the
 * output is read. Results are then read by address, "node_i" or "cell_i", through Addresses and
 * MatrixOf, and compared with positions worked out independently by Turned. Some tests skip the
 * output meshes and ask the generator itself for a matrix. Unless a test changes them, the
 * expected numbers rest on 270 degrees, 12 steps, a riser of 0.25 and a radius of 0.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class RadialStepRepeaterTests : ModelTest
{
    /// <summary>
    /// Returns the node together with its typed generator, because the tests set values on the
    /// node's parameters but read results such as actual_riser from the generator.
    /// </summary>
    private (PFParametricObject rep, RadialStepRepeater g) NewStairs()
    {
        var rep = M.createNode("RadialStepRepeater", true, null, 0f, 0f)!;
        rep.isInitialized = true;
        return (rep, (RadialStepRepeater)rep.generator!);
    }

    /// <summary>
    /// The source is generated before it is connected, so its "Output Mesh" is already made when
    /// the repeater's input is linked to it. The box is returned because callers hand it to
    /// Generate along with the repeater.
    /// </summary>
    private PFParametricObject Box(PFParametricObject rep, string input = "Node Mesh", string name = "Box")
    {
        var box = Source(M, name);
        box.generator!.generate(false, box, true);
        Connect(rep, input, box, "Output Mesh");
        return box;
    }

    /// <summary>
    /// Needs a generated output. First throws when no mesh carries the address, so a copy that was
    /// not placed fails the test here instead of giving a default matrix.
    /// </summary>
    private static Matrix4x4 MatrixOf(PFParametricObject rep, string address) =>
        rep.getParameter("Output Mesh")!.meshes!.First(m => m.subItemAddress == address).transMatrix;

    /// <summary>
    /// Turns a direction about the vertical axis only. It gives the tests an expected value that
    /// does not pass through the repeater's own matrix code.
    /// </summary>
    private static Vector3 Turned(float degrees, Vector3 v) =>
        Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, degrees, 0f), Vector3.one).MultiplyVector(v);

    [Fact]
    public void A_new_spiral_stair_has_its_parameter_set_defaults_and_handler()
    {
        var (rep, g) = NewStairs();
        Assert.Equal("RadialStepRepeaterHandler", g.GeneratorHandlerTypeName);
        foreach (var n in new[] { "Node Mesh", "Cell Mesh", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Angle", "Radius", "Height",
                     "Riser", "Steps", "Actual_Riser", "Actual_Step_Angle", "zAxis", "Top Step", "Alternate Steps", "IncrRotX", "IncrRotY",
                     "IncrRotZ", "Stair Profile", "Output Mesh" })
            Assert.NotNull(rep.getParameter(n));
        // The defaults matter beyond this test: 270 degrees over 12 steps gives the 22.5 degree
        // step angle that later tests write as a literal.
        Assert.Equal(270f, rep.getParameter("Angle")!.val);
        Assert.Equal(12, rep.getParameter("Steps")!.intval);
        Assert.Equal(0.01f, rep.getParameter("Height")!.min);
        Assert.Equal(100f, rep.getParameter("Riser")!.max);
        Assert.Same(rep.getParameter("Output Mesh"), g.getPreferredOutputParameter());
    }

    /// <summary>
    /// Height and riser set the step count (rounded up) and the actual riser; the angle is shared
    /// among the gaps between placed steps. Step i is turned by −angle·i and raised to riser·(i + 1),
    /// out at the radius.
    /// </summary>
    [Theory]
    // height, riser, angle, radius, top step, steps placed, step angle, actual riser
    [InlineData(3f, 0.25f, 270f, 0f, true, 12, 22.5f, 0.25f)]
    [InlineData(3f, 0.25f, 270f, 0f, false, 11, 270f / 11f, 0.25f)]
    [InlineData(3f, 0.25f, 270f, 2f, true, 12, 22.5f, 0.25f)]
    [InlineData(3f, 0.4f, 360f, 1.5f, true, 8, 45f, 0.375f)]
    [InlineData(2f, 0.25f, 90f, 1f, false, 7, 90f / 7f, 0.25f)]
    public void Steps_turn_by_the_step_angle_and_climb_by_the_actual_riser(float height, float riser, float angle, float radius, bool top,
        int placed, float stepAngle, float actualRiser)
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        // These three go through the setter that ripples a change to dependent parameters, which
        // is how height and riser reach the step count. Radius and Top Step are plain values read
        // at generation. For height 3 and riser 0.4, 3 / 0.4 = 7.5 rounds up to 8 steps, so the
        // actual riser is 3 / 8 = 0.375.
        rep.getParameter("Riser")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(riser);
        rep.getParameter("Height")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(height);
        rep.getParameter("Angle")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(angle);
        rep.floatValue("Radius", radius);
        rep.boolValue("Top Step", top);

        Generate(rep, false, box);

        Assert.Equal(actualRiser, g.actual_riser, 4);
        // In these cases the angle is divided by the number of steps placed: 270 / 12 = 22.5 with
        // the top step, and 270 / 11 without it.
        Assert.Equal(stepAngle, g.actual_stepAngle, 4);
        Assert.Equal(stepAngle, rep.getParameter("Actual_Step_Angle")!.val, 4);
        Assert.Equal(Enumerable.Range(0, placed).Select(i => "node_" + i), Addresses(rep));
        for (int i = 0; i < placed; i++)
        {
            var m = MatrixOf(rep, "node_" + i);
            // In the 360 degree case, step 2 is turned by -90 degrees and stands at 0.375 * 3 =
            // 1.125.
            Near(Turned(-stepAngle * i, new Vector3(radius, 0f, 0f)) + new Vector3(0f, actualRiser * (i + 1), 0f), PFUtilities.GetPosition(m));
            // The turn is checked on its own because at radius 0 every step lies on the axis, and
            // its position says nothing about its rotation.
            Near(Turned(-stepAngle * i, Vector3.right), m.MultiplyVector(Vector3.right));
        }
    }

    [Fact]
    public void A_cell_sits_half_a_step_further_round_and_both_kinds_give_two_copies_per_step()
    {
        var (rep, _) = NewStairs();
        rep.floatValue("Radius", 2f);
        Box(rep, "Cell Mesh", "Tread");
        Generate(rep, false, M.getParametricObjectByName("Tread")!);
        // Only a cell input: cells are placed, nodes are not, and the output is kept.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "cell_" + i), Addresses(rep));
        // Cell 3 is turned by 22.5 * 3 plus half a step, 78.75 degrees, but stands at the same
        // height as node 3: 0.25 * 4 = 1.
        var cell3 = MatrixOf(rep, "cell_3");
        Near(Turned(-(22.5f * 3 + 11.25f), new Vector3(2f, 0f, 0f)) + new Vector3(0f, 1f, 0f), PFUtilities.GetPosition(cell3));
        Near(Turned(-(22.5f * 3 + 11.25f), Vector3.right), cell3.MultiplyVector(Vector3.right));
        var cellsOnly = rep.bounds;

        var (rep2, _) = NewStairs();
        rep2.floatValue("Radius", 2f);
        var node = Box(rep2);
        var cell = Box(rep2, "Cell Mesh", "Tread2");
        Generate(rep2, false, node, cell);
        var addresses = Addresses(rep2);
        Assert.Equal(24, addresses.Count);
        // The order is part of the check: a step's node comes directly before its cell.
        Assert.Equal(new[] { "node_0", "cell_0", "node_1", "cell_1" }, addresses.Take(4));
        // The bounds take in the cells as well as the nodes.
        var both = rep2.bounds;
        Assert.True(both.min.x <= cellsOnly.min.x + 1e-3f && both.max.x >= cellsOnly.max.x - 1e-3f);
        Assert.True(both.min.z <= cellsOnly.min.z + 1e-3f && both.max.z >= cellsOnly.max.z - 1e-3f);
        // The first and last steps are 11 risers apart, 2.75, and the box adds its own height of
        // 1, which makes 3.75.
        Assert.Equal(0.25f * 11 + 1f, both.size.y, 3);
    }

    [Fact]
    public void Incremental_rotation_turns_step_i_a_further_i_times_and_no_source_empties_the_output()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        rep.floatValue("IncrRotY", 5f);
        Generate(rep, false, box);
        // Step 6 shows both turns adding up about the same axis: -135 + 30 = -105 degrees.
        foreach (int i in new[] { 0, 1, 6 })
            Near(Turned(-22.5f * i + 5f * i, Vector3.right), MatrixOf(rep, "node_" + i).MultiplyVector(Vector3.right));
        // k plays no part in the item matrix.
        Assert.Equal(g.localMatrixFromAddress(RepeaterItem.Node, 4, 0, 0).Matrix, g.localMatrixFromAddress(RepeaterItem.Node, 4, 0, 7).Matrix);

        var (bare, _) = NewStairs();
        // An empty list is put in first so that the null expected below can only come from
        // generation clearing the output.
        bare.getParameter("Output Mesh")!.meshes = new List<PFMesh>();
        Assert.Null(Generate(bare, true));
        Assert.Null(bare.getParameter("Output Mesh")!.meshes);
        Assert.Null(bare.getParameter("Stair Profile")!.paths);
        Assert.Equal(Axis.NZ, bare.getParameter("Stair Profile")!.axis);
    }

    [Fact]
    public void Jitter_samples_noise_by_the_step_angle_and_centres_each_amount()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        // Full noise of 1 is centred to 0.5 before it is multiplied by the amount, so 0.2 and 0.4
        // become offsets of 0.1 and 0.2.
        var jt = Jitter(M, "JT", new Vector3(0.2f, 0.4f, 0f), perlinScale: 2f, offset: 1f);
        Connect(rep, "Jitter Translation", jt.parametricObject!);
        var noise = new RecordingNoise { value = 1f };
        g.noise = noise;
        Generate(rep, false, box, jt.parametricObject!);

        // n = 1 moves each axis by half its amount, in the stair's frame before the step's turn.
        Near(new Vector3(0.1f, 0.75f + 0.2f, 0f), PFUtilities.GetPosition(MatrixOf(rep, "node_2")));
        // The sample position is (step angle + offset) * scale. For step 2 that is (45 + 1) * 2 =
        // 92, with the second coordinate at 0.
        Assert.Contains(noise.samples, s => Math.Abs(s.x - (22.5f * 2 + 1f) * 2f) < 1e-3f && s.y == 0f);
    }

    [Fact]
    public void Unreadable_rotation_noise_leaves_the_step_unjittered()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        var jr = Jitter(M, "JR", new Vector3(20f, 0f, 0f));
        Connect(rep, "Jitter Rotation", jr.parametricObject!);
        // A NaN that got into the rotation would spread through the whole matrix, so both the up
        // direction and the position of step 4, at 0.25 * 5 = 1.25, are checked.
        g.noise = new RecordingNoise { value = float.NaN };
        Generate(rep, false, box, jr.parametricObject!);
        var m = g.localMatrixFromAddress(RepeaterItem.Node, 4, 0, 0).Matrix;
        Near(Vector3.up, m.MultiplyVector(Vector3.up));
        Near(new Vector3(0f, 1.25f, 0f), PFUtilities.GetPosition(m));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_height_or_riser_below_the_limit_is_raised_in_the_parameter(float bad)
    {
        var (rep, g) = NewStairs();
        // Writing val directly puts the bad number in place without the rippling setter. NaN is
        // among the cases because it fails every ordered comparison, so a bare "less than the
        // limit" test would let it through.
        rep.getParameter("Height")!.val = bad;
        rep.getParameter("Actual_Riser")!.val = bad;
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal(0.01f, rep.getParameter("Height")!.val);
        PollAll(rep);
        Assert.Equal(0.01f, g.height);
        Assert.Equal(0.01f, g.actual_riser);
        Assert.Equal(0.01f, rep.getParameter("Actual_Riser")!.val);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_step_count_of_0_places_nothing_and_keeps_the_step_angle_finite(bool top)
    {
        var (rep, g) = NewStairs();
        AssertAStoredStepCountOf0PlacesNothing(rep, Box(rep), top);
        // Dividing the angle by a count of 0 would give infinity, which would then be stored in
        // the parameter as well; both places are checked.
        Assert.True(float.IsFinite(g.actual_stepAngle));
        Assert.True(float.IsFinite(rep.getParameter("Actual_Step_Angle")!.val));
    }

    [Fact]
    public void One_step_without_its_top_step_places_nothing_and_keeps_the_step_angle_finite()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        // One step less its top step leaves none, so the divisor of the angle would be 1 - 1 = 0.
        // The stored count has to be used as it stands: with the default 12, 11 copies would
        // appear.
        rep.intValue("Steps", 1);
        rep.boolValue("Top Step", false);
        Generate(rep, false, box);
        Assert.Empty(Addresses(rep));
        Assert.True(float.IsFinite(g.actual_stepAngle));
        Assert.True(float.IsFinite(rep.getParameter("Actual_Step_Angle")!.val));
    }

    [Fact]
    public void The_consumer_matrix_carries_a_node_source_to_its_selected_step()
    {
        var (rep, g) = NewStairs();
        rep.floatValue("Radius", 2f);
        var box = Box(rep);
        Generate(rep, false, box);
        box.selectedConsumer = rep;
        box.selectedConsumerAddress = "node_1";
        Near(Turned(-22.5f, new Vector3(2f, 0f, 0f)) + new Vector3(0f, 0.5f, 0f),
            PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(box, null)));
        // The box feeds only the node input, so a cell address does not apply to it and the matrix
        // falls back to identity.
        box.selectedConsumerAddress = "cell_1";
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(box, null));
    }

    [Fact]
    public void A_model_build_makes_a_tagged_copy_per_step_round_the_axis_and_no_prototype_is_left()
    {
        var (rep, _) = NewStairs();
        var box = Source(M, "Box");
        rep.getParameter("Node Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        rep.floatValue("Radius", 2f);
        rep.boolValue("Top Step", false);
        // This test takes the route of a full model build instead of the Generate helper: the link
        // is made with makeDependentOn, the source is marked as altered, and build does the rest.
        box.setAltered();
        M.build();

        var expected = Enumerable.Range(0, 11).Select(i => (string?)("node_" + i)).ToList();
        var markers = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(expected, markers.Select(m => m.consumerAddress));
        Assert.Equal(expected, Addresses(rep));
        // The last of the 11 copies has index 10, so it is turned by ten step angles but raised by
        // eleven risers, to 2.75.
        Near(Turned(-270f / 11f * 10f, new Vector3(2f, 0f, 0f)) + new Vector3(0f, 0.25f * 11f, 0f), markers.Last().transform.localPosition);
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Box");
    }
}
