/*
 * Checks three generators that hand a shape on: ShapeChanneler picks one of several inputs,
 * ShapeDistributor passes its source on under its own output settings, and Instance2D places its
 * source by its own translation. The tests connect them to scripted sources with makeDependentOn,
 * run passes and read the output parameter. Source and result are measured separately, and some
 * tests run a second pass, because a translation or channel change must neither reach the source
 * nor add up over passes.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The channeler, distributor and 2D instance in a model's generation pass, fed by script shapes.</summary>
public sealed class ShapePassingModelTests : ShapeModelTest
{
    /// <summary>
    /// The sides of 1 and 3 give areas of 1 and 9, so an area alone tells which input the channel
    /// passed on. Channel numbers follow the order of the addInputSpline calls.
    /// </summary>
    private (ShapeChanneler g, PFParametricObject a, PFParametricObject b) ChannelerOfTwo()
    {
        var a = ScriptSquare(1f);
        var b = ScriptSquare(3f);
        var po = M.addParametricObject("ShapeChanneler", false, null);
        po.addInputSpline().makeDependentOn(Out(a));
        po.addInputSpline().makeDependentOn(Out(b));
        return ((ShapeChanneler)po.generator!, a, b);
    }

    [Fact]
    public void The_channel_picks_an_input_counted_from_0_and_one_past_the_inputs_leaves_the_output()
    {
        var (g, a, b) = ChannelerOfTwo();
        var po = g.parametricObject!;
        // A new channeler starts at channel 1, which is the second input and therefore the 3 × 3
        // square.
        Assert.Equal(1, po.getParameter("Channel")!.intval);
        Assert.Equal(ShapeState.Open, g.P_Output!.shapeState);
        M.generateAllMeshes(false);
        Assert.Equal(9.0, Area(g.P_Output.getPaths()), 3);
        // The option labels are the names of the connected objects, in input order.
        Assert.Equal(new[] { a.m_name, b.m_name }, po.getParameter("Channel")!.optionLabels);
        Assert.Equal(b.m_bounds, po.m_bounds);

        // Two inputs make 0 and 1 the valid channels. With 2 nothing is picked, and the output
        // still holds the area 9 from the pass before.
        po.getParameter("Channel")!.intval = 2;
        M.generateAllMeshes(false);
        Assert.Equal(9.0, Area(g.P_Output.getPaths()), 3);
    }

    [Fact]
    public void A_script_switches_the_channel_from_the_next_polling_on()
    {
        var (g, _, _) = ChannelerOfTwo();
        var po = g.parametricObject!;
        po.code = "set Channel 0";
        M.generateAllMeshes(false);
        // Polled before the script ran: still the second input.
        Assert.Equal(9.0, Area(g.P_Output!.getPaths()), 3);
        // The script has written the parameter by now, but the pass had already read the old
        // value, so the new channel shows in the next pass.
        Assert.Equal(0, po.getParameter("Channel")!.intval);
        M.generateAllMeshes(false);
        Assert.Equal(1.0, Area(g.P_Output.getPaths()), 3);
    }

    [Fact]
    public void A_channel_passes_the_sources_meshes_in_a_list_of_its_own_and_a_renamed_channel_is_a_warning()
    {
        var (g, a, _) = ChannelerOfTwo();
        var po = g.parametricObject!;
        po.getParameter("Channel")!.intval = 0;
        var mesh = new PF.Graph.PFMesh();
        // The mesh is put on the source's output by hand, as the script draws only a path.
        Out(a).meshes = new List<PF.Graph.PFMesh> { mesh };
        M.generateAllMeshes(false);
        Assert.Equal(new[] { mesh }, g.P_Output!.meshes);
        // The list is separate, so adding to or clearing the channeler's meshes leaves the
        // source's list as it was.
        Assert.NotSame(Out(a).meshes, g.P_Output.meshes);

        po.getParameter("Channel")!.m_type = DataType.Int;
        // With its name changed the parameter can no longer be looked up as Channel. The
        // references are then set up again and the polled flag is cleared before the control
        // values are read by hand.
        po.getParameter("Channel")!.m_name = "Chan";
        g.pollInputParmetersAndSetUpLocalReferences();
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message == ShapeChanneler.ChannelRenamedWarning);
    }

    [Fact]
    public void A_distributor_takes_the_open_state_of_its_source_and_passes_its_shape_on_under_its_own_settings()
    {
        var line = M.addParametricObject("Shape", false, null);
        line.code = "mov 0 0 0\nfwd 2\nturnl 90\nfwd 1";
        Out(line).shapeState = ShapeState.Open;
        var po = M.addParametricObject("ShapeDistributor", false, null);
        var g = (ShapeDistributor)po.generator!;
        po.getParameter("Input Shape")!.makeDependentOn(Out(line));
        // The state is taken over at the moment of connecting, as no pass has run yet; the
        // distributor is also queued as altered.
        Assert.Equal(ShapeState.Open, g.P_Output!.shapeState);
        Assert.Contains(po, M.AlteredPOs!);

        M.generateAllMeshes(false);
        var paths = g.P_Output.getPaths();
        // The script gives one point from mov and one from each of its two fwd steps, and the
        // distributor passes on those three.
        Assert.Equal(3, Assert.Single(paths!).Count);

        // Its own closed offset turns a closed source into a grown outline.
        var sq = ScriptSquare(2f);
        po.getParameter("Input Shape")!.makeDependentOn(Out(sq));
        // State and offset are set on the distributor's output, not on the source: the side grows
        // to 2 + 2 × 0.5 = 3 and the area to 9, while the source keeps 4.
        g.P_Output.shapeState = ShapeState.Closed;
        g.P_Output.offset = 0.5f;
        M.generateAllMeshes(false);
        Assert.Equal(9.0, Area(g.P_Output.getPaths()), 2);
        Assert.Equal(4.0, Area(Out(sq).getPaths()), 3);

        po.getParameter("Input Shape")!.makeIndependent();
        // Disconnecting empties the output at once, without another pass.
        Assert.Null(g.P_Output.getPaths());
    }

    [Fact]
    public void An_instance_moves_its_input_by_its_own_translation_and_the_source_stays()
    {
        var sq = ScriptSquare(2f);
        var po = M.addParametricObject("Instance2D", false, null);
        po.getParameter("Input Shape")!.makeDependentOn(Out(sq));
        po.getParameter("Trans_X")!.val = 5f;
        M.generateAllMeshes(false);
        var before = Out(sq).getClonePaths();

        var output = po.generator!.P_Output!;
        var b = Clipper.GetBounds(output.getPaths()!);
        // The square from 0 to 2 is moved by 5, so its edges lie at 5 and 7.
        Assert.Equal((5.0, 7.0), (Math.Round(W(b.left), 3), Math.Round(W(b.right), 3)));
        Assert.Equal(4.0, Area(output.getPaths()), 3);
        Assert.Equal(0.0, W(Clipper.GetBounds(Out(sq).getPaths()!).left));
        M.generateAllMeshes(false);
        Assert.Equal(before, Out(sq).getClonePaths());
        // The left edge stays at 5 in the second pass; 10 would mean the translation had been
        // applied to an already moved result.
        Assert.Equal(5.0, Math.Round(W(Clipper.GetBounds(output.getPaths()!).left), 3));
    }

    [Fact]
    public void An_open_instance_is_placed_as_a_moved_copy_that_is_also_its_control_paths()
    {
        var line = M.addParametricObject("Shape", false, null);
        line.code = "mov 0 0 0\nfwd 2";
        Out(line).shapeState = ShapeState.Open;
        var po = M.addParametricObject("Instance2D", false, null);
        po.getParameter("Input Shape")!.shapeState = ShapeState.Open;
        po.getParameter("Output Shape")!.shapeState = ShapeState.Open;
        po.getParameter("Input Shape")!.makeDependentOn(Out(line));
        po.getParameter("Trans_X")!.val = 1f;
        M.generateAllMeshes(false);

        var output = po.generator!.P_Output!;
        // An open result is held as plain paths with no tree, so the points are read from paths
        // directly.
        Assert.Null(output.polyTree);
        var path = Assert.Single(output.paths!);
        Assert.Equal(new[] { 1.0, 3.0 }, path.Select(p => Math.Round(W(p.X), 3)));
        Assert.Equal(output.paths, output.transformedControlPaths);
        // The control paths have equal points but are a list of their own, so replacing entries in
        // one does not alter the other.
        Assert.NotSame(output.paths, output.transformedControlPaths);
        Assert.Equal(new[] { 0.0, 2.0 }, Assert.Single(Out(line).getPaths()!).Select(p => Math.Round(W(p.X), 3)));
    }

    [Fact]
    public void An_instance_without_a_source_holding_paths_is_emptied()
    {
        var po = M.addParametricObject("Instance2D", false, null);
        var output = po.generator!.P_Output!;
        // Paths are planted so that an empty result proves the pass cleared them. This differs
        // from ShapeOffsetter, which keeps its held paths when it has no source.
        output.paths = new List<List<IntPoint>> { new() { new IntPoint(0, 0), new IntPoint(9, 0) } };
        M.generateAllMeshes(false);
        Assert.True(output.pathsAreNull());
    }
}
