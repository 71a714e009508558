/*
 * Tests the stair generator: how rise, riser, run and the top step set the step count and tread,
 * where each step's copy lands, and the side profile it draws. NewStairs makes the node and Box
 * connects a source with already generated meshes; a test then edits parameters and calls the
 * shared Generate fixture. Some edits go through a ripple, which runs the expressions linking the
 * parameters, while others store a value directly to reach a state the expressions would not give.
 * Results are read from the output meshes by their "node_i" address, from the generator's polled
 * fields or from the profile path.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class StepRepeaterTests : ModelTest
{
    /// <summary>
    /// The tests rely on the defaults of this node: rise 3, 12 steps of 0.25, run 3.6 from start 0,
    /// and so a tread of 0.3.
    /// </summary>
    private (PFParametricObject rep, StepRepeater g) NewStairs()
    {
        var rep = M.createNode("StepRepeater", true, null, 0f, 0f)!;
        rep.isInitialized = true;
        return (rep, (StepRepeater)rep.generator!);
    }

    /// <summary>
    /// The source is generated before it is connected, so its output already holds the given number
    /// of meshes when the stair runs.
    /// </summary>
    private PFParametricObject Box(PFParametricObject rep, int meshes = 1)
    {
        var box = Source(M, "Box", null, meshes);
        box.generator!.generate(false, box, true);
        Connect(rep, "Node Mesh", box, "Output Mesh");
        return box;
    }

    /// <summary>
    /// Takes the first mesh with the address, which is enough when the source has one mesh per
    /// step. It throws if no step has that address.
    /// </summary>
    private static Vector3 PositionOf(PFParametricObject rep, string address) =>
        PFUtilities.GetPosition(rep.getParameter("Output Mesh")!.meshes!.First(m => m.subItemAddress == address).transMatrix);

    /// <summary>
    /// Turns the integer path points back into world units. The precision is read at the time of
    /// the call, so it must match the scale the path was written in for the coordinates to be
    /// meaningful.
    /// </summary>
    private static List<Vector2> Profile(PFParametricObject rep)
    {
        float k = Utilities.IntPointPrecision;
        var paths = rep.getParameter("Stair Profile")!.paths!;
        Assert.Single(paths);
        return paths[0].Select(p => new Vector2(p.X / k, p.Y / k)).ToList();
    }

    [Fact]
    public void A_new_stair_has_its_parameter_set_defaults_and_handler()
    {
        var (rep, g) = NewStairs();
        Assert.Equal("StepRepeaterHandler", g.GeneratorHandlerTypeName);
        foreach (var n in new[] { "Node Mesh", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Start", "End", "Run", "Rise", "Riser",
                     "Steps", "Actual_Riser", "Actual_Tread", "zAxis", "Top Step", "Alternate Steps", "IncrRotX", "IncrRotY", "IncrRotZ", "Stair Profile", "Output Mesh" })
            Assert.NotNull(rep.getParameter(n));
        Assert.Equal(12, rep.getParameter("Steps")!.intval);
        Assert.Equal(1, rep.getParameter("Steps")!.intmin);
        Assert.Equal(0.01f, rep.getParameter("Rise")!.min);
        Assert.True(rep.getParameter("Top Step")!.boolval);
        Assert.Same(rep.getParameter("Output Mesh"), g.getPreferredOutputParameter());
    }

    /// <summary>Rise and riser set the step count through the expression lines; the run and Top Step set the tread.</summary>
    [Theory]
    // rise, riser, run, start, top step, zAxis, steps placed, tread, actual riser
    [InlineData(3f, 0.25f, 3.6f, 0f, true, false, 12, 0.3f, 0.25f)]
    [InlineData(3f, 0.25f, 3.6f, 0f, false, false, 11, 3.6f / 11f, 0.25f)]
    [InlineData(2.8f, 0.18f, 4f, 0f, true, false, 16, 0.25f, 0.175f)]
    [InlineData(3f, 0.25f, 3.6f, 1f, true, true, 12, 0.3f, 0.25f)]
    [InlineData(1f, 0.3f, 2f, -1f, true, false, 4, 0.5f, 0.25f)]
    public void Steps_climb_by_the_actual_riser_and_advance_by_the_tread(float rise, float riser, float run, float start, bool top, bool zAxis,
        int placed, float tread, float actualRiser)
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        // Row three shows the rounding: 2.8 / 0.18 = 15.6, raised to 16 steps, so the riser
        // becomes 2.8 / 16 = 0.175 and the tread 4 / 16 = 0.25. Run is set after Start, so it ends
        // at the given value whatever the start ripples to.
        rep.getParameter("Riser")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(riser);
        rep.getParameter("Rise")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(rise);
        rep.getParameter("Start")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(start);
        rep.getParameter("Run")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(run);
        rep.boolValue("Top Step", top);
        rep.boolValue("zAxis", zAxis);

        Generate(rep, false, box);

        Assert.Equal(actualRiser, g.actual_riser, 4);
        Assert.Equal(tread, g.actual_tread, 4);
        Assert.Equal(tread, rep.getParameter("Actual_Tread")!.val, 4);
        // Without the top step, 11 of the 12 steps are placed and the tread stretches to 3.6 / 11
        // so that they still fill the run. The riser stays at rise / 12.
        Assert.Equal(Enumerable.Range(0, placed).Select(i => "node_" + i), Addresses(rep));
        // The first step already stands one riser up, hence i + 1 for the height, but at the start
        // of the run, hence plain i for the distance.
        for (int i = 0; i < placed; i++)
        {
            float along = start + tread * i;
            var expected = zAxis ? new Vector3(0f, actualRiser * (i + 1), along) : new Vector3(along, actualRiser * (i + 1), 0f);
            Near(expected, PositionOf(rep, "node_" + i));
        }
        // The bounds cover the placed unit boxes only.
        float length = tread * (placed - 1) + 1f;
        // The box centres span placed - 1 treads, and half a unit box sticks out at each end. For
        // 12 steps of 0.3 that is 3.3 + 1 = 4.3.
        Assert.Equal(length, zAxis ? rep.bounds.size.z : rep.bounds.size.x, 3);
        Assert.Equal(actualRiser * (placed - 1) + 1f, rep.bounds.size.y, 3);
        Assert.Equal(zAxis ? Axis.X : Axis.NZ, rep.getParameter("Stair Profile")!.axis);
    }

    /// <summary>
    /// 2.8 / 0.25 = 11.2 is raised to 12, so the step count stays while the actual riser shrinks to
    /// about 0.233. With the start at 0, End equals the run.
    /// </summary>
    [Fact]
    public void Changing_the_rise_ripples_to_the_steps_and_the_riser_and_the_run_to_the_end()
    {
        var (rep, _) = NewStairs();
        rep.getParameter("Rise")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(2.8f);
        Assert.Equal(12, rep.getParameter("Steps")!.intval);
        Assert.Equal(2.8f / 12f, rep.getParameter("Actual_Riser")!.val, 4);
        rep.getParameter("Run")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(4.8f);
        Assert.Equal(4.8f, rep.getParameter("End")!.val, 4);
    }

    [Theory]
    [InlineData(true, 3.6f, 3f)]
    [InlineData(false, 3.6f, 2.75f)]
    public void The_profile_is_the_flight_side_drawn_up_the_risers_and_down_the_rise_then_reversed(bool top, float endX, float topY)
    {
        var (rep, _) = NewStairs();
        // The path scale is held for the whole test, so that Profile divides by the same precision
        // the path was written in.
        using var scale = M.usePathScale();
        rep.boolValue("Top Step", top);
        Generate(rep, false);

        var pts = Profile(rep);
        int steps = top ? 12 : 11;
        // One point at the origin, two per step (up, then along) and one at the foot of the far
        // end: 26 points for 12 steps.
        Assert.Equal(2 * steps + 2, pts.Count);
        // The closing edge drops by the full rise of 3 even when the top step is left out, so the
        // foot is then at 2.75 - 3 = -0.25. The list is reversed, so it begins at that foot and
        // ends at the origin.
        float bottom = topY - 3f;
        // Every step lands on the integer lattice, so the far end drifts by a few lattice units.
        Near(new Vector3(endX, bottom, 0f), new Vector3(pts[0].x, pts[0].y, 0f), 2);
        Near(new Vector3(endX, topY, 0f), new Vector3(pts[1].x, pts[1].y, 0f), 2);
        Near(Vector3.zero, new Vector3(pts[^1].x, pts[^1].y, 0f), 3);
        Near(new Vector3(0f, 0.25f, 0f), new Vector3(pts[^2].x, pts[^2].y, 0f), 3);
        Near(new Vector3(endX / steps, 0.25f, 0f), new Vector3(pts[^3].x, pts[^3].y, 0f), 2);
        // A fresh list each pass.
        var first = rep.getParameter("Stair Profile")!.paths;
        Generate(rep, false);
        Assert.NotSame(first, rep.getParameter("Stair Profile")!.paths);
    }

    [Fact]
    public void Alternate_steps_turn_the_even_steps_about_the_vertical_and_incremental_rotation_turns_step_i_by_i_times()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        rep.boolValue("Alternate Steps", true);
        Generate(rep, false, box);
        for (int i = 0; i < 4; i++)
        {
            var x = g.localNodeMatrixFromAddress(i, 0).Matrix.MultiplyVector(Vector3.right);
            // A half turn about the vertical sends the right vector to the left. Counting starts
            // at 0, so the first step is a turned one.
            Near(i % 2 == 0 ? new Vector3(-1f, 0f, 0f) : Vector3.right, x);
        }

        // Alternation is switched off again so that only the incremental turn remains: step 5
        // turns by 5 * 10 = 50 degrees.
        rep.boolValue("Alternate Steps", false);
        rep.floatValue("IncrRotY", 10f);
        Generate(rep, false, box);
        foreach (int i in new[] { 0, 1, 5 })
        {
            var expected = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 10f * i, 0f), Vector3.one).MultiplyVector(Vector3.right);
            var m = rep.getParameter("Output Mesh")!.meshes!.First(pm => pm.subItemAddress == "node_" + i).transMatrix;
            Near(expected, m.MultiplyVector(Vector3.right));
        }
    }

    [Fact]
    public void A_source_of_three_meshes_gives_three_tagged_clones_per_step_and_no_source_empties_the_output()
    {
        var (rep, _) = NewStairs();
        var box = Box(rep, meshes: 3);
        Generate(rep, false, box);
        var addresses = Addresses(rep);
        // 12 steps of 3 meshes give 36 clones, and the three clones of one step share its address.
        Assert.Equal(36, addresses.Count);
        Assert.Equal(3, addresses.Count(a => a == "node_11"));

        var (bare, _) = NewStairs();
        // The output is filled with a list first, so the null asserted below shows that generating
        // without a source clears it.
        bare.getParameter("Output Mesh")!.meshes = new List<PFMesh>();
        Assert.Null(Generate(bare, true));
        Assert.Null(bare.getParameter("Output Mesh")!.meshes);
        // The profile is still written: other objects can take it without a step mesh.
        Assert.NotNull(bare.getParameter("Stair Profile")!.paths);
    }

    [Fact]
    public void Jitter_samples_noise_along_the_run_and_centres_each_amount()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        var jt = Jitter(M, "JT", new Vector3(0.2f, 0.4f, 0f), perlinScale: 2f, offset: 1f);
        Connect(rep, "Jitter Translation", jt.parametricObject!);
        var js = Jitter(M, "JS", new Vector3(0.5f, 0f, 0f));
        Connect(rep, "Jitter Scale", js.parametricObject!);
        var noise = new RecordingNoise { value = 1f };
        g.noise = noise;
        Generate(rep, false, box, jt.parametricObject!, js.parametricObject!);

        // n = 1: each axis moves by half its amount, the scale grows by half its amount.
        Near(new Vector3(0.3f * 2 + 0.1f, 0.75f + 0.2f, 0f), PositionOf(rep, "node_2"));
        var placement = g.localNodeMatrixFromAddress(2, 0);
        Near(new Vector3(1.25f, 1f, 1f), placement.Scale);
        // The noise is sampled at the unjittered distance plus the offset, times the noise scale:
        // (0.6 + 1) * 2 = 3.2, with y at 0.
        Assert.Contains(noise.samples, s => Math.Abs(s.x - (0.3f * 2 + 1f) * 2f) < 1e-4f && s.y == 0f);
    }

    /// <summary>
    /// An amount of 20 with noise 1 would tilt by 10 degrees if halved as the translation is; the x
    /// rotation takes 1.5 times that, so 15. NaN noise has to count as no tilt, or it would spoil
    /// the whole matrix.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(float.NaN, 0f)]
    public void Rotation_jitter_tilts_half_again_as_far_about_x_and_unreadable_noise_leaves_the_step_upright(float n, float degrees)
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        var jr = Jitter(M, "JR", new Vector3(20f, 0f, 0f));
        Connect(rep, "Jitter Rotation", jr.parametricObject!);
        g.noise = new RecordingNoise { value = n };
        Generate(rep, false, box, jr.parametricObject!);

        var expected = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(degrees, 0f, 0f), Vector3.one).MultiplyVector(Vector3.up);
        var m = g.localNodeMatrixFromAddress(4, 0).Matrix;
        Near(expected, m.MultiplyVector(Vector3.up));
        // Step 4 stays at 4 * 0.3 and 5 * 0.25: rotation jitter turns it in place.
        Near(new Vector3(1.2f, 1.25f, 0f), PFUtilities.GetPosition(m));
    }

    /// <summary>
    /// Leaving out the top step of a one-step stair leaves zero steps to divide the run by, so a
    /// plain division would give an infinite tread and carry it into the parameter and the profile.
    /// </summary>
    [Fact]
    public void One_step_without_its_top_step_places_nothing_and_keeps_the_tread_finite()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        rep.intValue("Steps", 1);
        rep.boolValue("Top Step", false);
        Generate(rep, false, box);
        Assert.Empty(Addresses(rep));
        Assert.True(float.IsFinite(g.actual_tread));
        Assert.True(float.IsFinite(rep.getParameter("Actual_Tread")!.val));
        Assert.All(Profile(rep), p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y)));
    }

    /// <summary>A riser of 0 makes "ceil(Rise/Riser)" infinite: the step count must stay as it was, not become 2^31.</summary>
    [Theory]
    [InlineData(0f, 3f, 12)]
    [InlineData(-0.25f, 3f, 1)]    // a negative ceiling is raised to the minimum, never saturated
    [InlineData(0.25f, 3.3f, 14)]
    public void A_riser_of_0_or_below_leaves_a_sound_step_count_for_the_next_pass(float riser, float rise, int expected)
    {
        // The riser is set while the rise is still 3. With -0.25 the quotient is -12, raised to 1
        // step with a riser of 3. The last row gives 3.3 / 0.25 = 13.2, so 14 steps. For riser 0
        // the count of 12 is kept and the actual riser stays 0.25.
        var (rep, g) = NewStairs();
        var box = Box(rep);
        rep.getParameter("Riser")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(riser);
        rep.getParameter("Rise")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(rise);
        Assert.Equal(expected, rep.getParameter("Steps")!.intval);
        Assert.Equal(rise / expected, rep.getParameter("Actual_Riser")!.val, 4);

        Generate(rep, false, box);
        // Top Step is on by default, so the number placed equals the step count.
        Assert.Equal(expected, Addresses(rep).Count);
        Assert.Equal(rise / expected, g.actual_riser, 4);
    }

    /// <summary>
    /// Both settings matter: without the top step, one less than a stored 0 would be -1. The shared
    /// fixture checks that nothing is placed, and the tread is checked here.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_step_count_of_0_places_nothing_and_keeps_the_tread_finite(bool top)
    {
        var (rep, g) = NewStairs();
        AssertAStoredStepCountOf0PlacesNothing(rep, Box(rep), top);
        Assert.True(float.IsFinite(g.actual_tread));
        Assert.True(float.IsFinite(rep.getParameter("Actual_Tread")!.val));
    }

    /// <summary>
    /// NaN needs its own row because it compares false with every number, so a plain "less than the
    /// limit" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void A_rise_or_riser_below_the_limit_is_raised_in_the_parameter(float bad)
    {
        var (rep, g) = NewStairs();
        // The values are stored directly, so no expression runs and the poll alone has to raise
        // them to 0.01.
        rep.getParameter("Rise")!.val = bad;
        rep.getParameter("Actual_Riser")!.val = bad;
        rep.getParameter("Run")!.val = bad;
        g.pollInputParmetersAndSetUpLocalReferences();
        PollAll(rep);
        Assert.Equal(0.01f, rep.getParameter("Rise")!.val);
        Assert.Equal(0.01f, g.actual_riser);
        Assert.Equal(0.01f, g.run);
    }

    [Fact]
    public void The_consumer_matrix_carries_the_source_to_its_selected_step_and_defaults_to_the_first()
    {
        var (rep, g) = NewStairs();
        var box = Box(rep);
        Generate(rep, false, box);

        box.selectedConsumer = rep;
        box.selectedConsumerAddress = "node_3";
        // Step 3 is at x = 3 * 0.3 = 0.9 and y = 4 * 0.25 = 1.
        Near(new Vector3(0.9f, 1f, 0f), PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(box, null)));

        // With no consumer selected, the call falls back to the first step and also writes
        // "node_0" over the address left from the previous check.
        box.selectedConsumer = null;
        Near(new Vector3(0f, 0.25f, 0f), PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(box, null)));
        Assert.Equal("node_0", box.selectedConsumerAddress);

        box.selectedConsumer = rep;
        // An address that does not name a step gives the identity, and so does a source that is
        // not connected to this stair, even with a valid step address.
        box.selectedConsumerAddress = "cell_3";
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(box, null));
        var stranger = Source(M, "Other");
        stranger.selectedConsumer = rep;
        stranger.selectedConsumerAddress = "node_3";
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(stranger, null));
    }

    /// <summary>
    /// The source is not generated by hand here: it is marked as altered and the build has to
    /// generate it before the stair.
    /// </summary>
    [Fact]
    public void A_model_build_makes_one_tagged_copy_per_step_and_no_prototype_is_left()
    {
        var (rep, _) = NewStairs();
        var box = Source(M, "Box");
        rep.getParameter("Node Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        rep.boolValue("Top Step", false);
        box.setAltered();
        M.build();

        var expected = Enumerable.Range(0, 11).Select(i => (string?)("node_" + i)).ToList();
        // Filtering on a consumer address keeps the step copies and drops markers that stand for
        // no step, such as a container.
        var markers = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(expected, markers.Select(m => m.consumerAddress));
        Assert.Equal(expected, Addresses(rep));
        var top = markers.Last().transform.localPosition;
        // The last of the 11 placed steps has index 10, so it is 10 treads of 3.6 / 11 along and
        // 11 risers up, at 2.75.
        Near(new Vector3(3.6f / 11f * 10f, 0.25f * 11f, 0f), top);
        // Inactive objects are searched as well, so a hidden prototype left in the scene would
        // also be found.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Box");
    }
}
