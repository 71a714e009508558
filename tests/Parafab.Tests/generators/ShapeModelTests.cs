/*
 * Runs scripted Shape objects through a model's generation passes and checks what their output
 * parameter holds afterwards. A test adds an object to M, gives it parameters and code, and calls
 * generateAllMeshes. Two tests then change a parameter through an initiateRipple call and generate
 * again, so the second result must come from the new value.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>
/// A script shape in a model's generation passes. The point counts and the script variables are
/// checked rather than coordinates, which depend on the shared precision factor.
/// </summary>
public sealed class ShapeModelTests : ModelTest
{
    [Fact]
    public void The_whole_and_the_partial_pass_redraw_the_shape_from_its_parameters()
    {
        var po = M.addParametricObject("Shape", false, null);
        po.addParameter(DataType.Int, "Sides", 4, 3, 12);
        po.code = "mov 0 0 0\nloop Sides i\nfwd 1\nturnl 360/Sides\nendloop";

        M.generateAllMeshes(false);
        var output = po.generator!.P_Output!;
        // mov gives the first point and each fwd adds one, so four sides make 1 + 4 = 5 points.
        Assert.Equal(5, Assert.Single(output.paths!).Count);

        po.initiateRipple_setIntValueFromGUIChange("Sides", 6);
        M.generateAlteredPOs();
        Assert.Equal(7, Assert.Single(output.paths!).Count);
        // The loop variable counts from 0, so six rounds leave it at 5.
        Assert.Equal(5f, po.vars["i"]);
    }

    [Fact]
    public void Switching_the_shape_off_empties_its_output_for_the_pass()
    {
        var po = M.addParametricObject("Shape", false, null);
        po.code = "mov 0 0 0\nfwd 1\nturnl 90\nfwd 1";
        M.generateAllMeshes(false);
        Assert.NotNull(po.generator!.P_Output!.getPaths());

        po.initiateRipple_setBoolParameterValueByName("Enabled", false, false);
        M.generateAllMeshes(false);
        Assert.Null(po.generator.P_Output!.getPaths());
    }

    [Fact]
    public async Task A_shape_crossing_itself_millions_of_times_is_left_empty_with_a_log_line_while_a_star_still_fills()
    {
        var star = M.addParametricObject("Shape", false, null);
        // Five turns of 144 degrees make 720, two full rounds, which closes a five-pointed star
        // that crosses itself.
        star.code = "mov 0 0 0\nloop 5 i\nfwd 10\nturnl 144\nendloop";
        var rosette = M.addParametricObject("Shape", false, null);
        // 91 and 360 share no factor, so the heading repeats only after 360 steps and 10000 steps
        // retrace the ring almost 28 times.
        rosette.code = "mov 0 0 0\nloop 10000 i\nfwd 1\nturnl 91\nendloop";
        using var log = new LogCapture();

        // Filling the rosette took tens of seconds; the worker keeps a regression from holding up the run.
        var pass = Task.Run(() => M.generateAllMeshes(false));
        Assert.True(await Task.WhenAny(pass, Task.Delay(TimeSpan.FromSeconds(20))) == pass, "the generation did not end");

        Assert.NotEmpty(star.generator!.P_Output!.polyTree!.Childs);
        var output = rosette.generator!.P_Output!;
        Assert.Null(output.paths);
        Assert.Null(output.polyTree);
        Assert.True(log.Contains(PFShape.TooManyCrossingsMessage));
    }
}
