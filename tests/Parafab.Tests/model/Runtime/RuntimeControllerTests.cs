/*
 * Counts the model's build and generation events to check what controllers and the user-interface
 * element make the model M do. The constructor subscribes both counters before a test acts; the
 * test then creates its components, steps the harness H frame by frame and compares the counts.
 * Where start-up work would blur the result, it steps first and measures from a stored count.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model.Runtime;

/// <summary>Controllers and the user-interface element: each interaction ends in the model's auto-build step.</summary>
public class RuntimeControllerTests : ModelTest
{
    private int m_Builds, m_Generations;

    public RuntimeControllerTests()
    {
        M.ModelDidBuild += (m, e) => m_Builds++;
        M.ModelDidGenerate += (m, e) => m_Generations++;
    }


    private sealed class CountingController : PFRuntimeControllerTemplate
    {
        public int lookups;
        public override void InitializeParameterReferences() => lookups++;
    }

    [Fact]
    public void A_controller_under_a_model_takes_it_looks_up_its_parameters_and_builds_once_when_its_scene_starts()
    {
        var c = new GameObject("Controller").AddComponent<CountingController>();
        c.transform.SetParent(M.transform, false);
        // Three frames rather than one, so a controller that built on every frame would push the
        // count past 1.
        H.Step(3);
        Assert.Same(M, c.model);
        Assert.Equal(1, c.lookups);
        Assert.Equal(1, m_Builds);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
    }

    [Fact]
    public void A_controller_without_a_model_does_nothing()
    {
        var c = new GameObject("Controller").AddComponent<CountingController>();
        H.Step(2);
        Assert.Null(c.model);
        Assert.Equal(0, c.lookups);
        c.buildGameObjects();
        c.buildAllGameObjects();
        c.parameterWasAltered = true;
        H.Step();
        Assert.Equal(0, m_Builds);
    }

    [Fact]
    public void An_altered_flag_tells_the_model_once()
    {
        var c = new GameObject("Controller").AddComponent<PFRuntimeControllerTemplate>();
        c.model = M;
        H.Step(2);
        // Stored after two frames, which keeps start-up generations out of the difference.
        int before = m_Generations;
        c.parameterWasAltered = true;
        H.Step(3);
        Assert.False(c.parameterWasAltered);
        Assert.Equal(before + 1, m_Generations);
    }

    [Fact]
    public void The_build_operations_for_controls_build_the_model()
    {
        var c = new GameObject("Controller").AddComponent<PFRuntimeControllerTemplate>();
        c.model = M;
        H.Step();
        int before = m_Builds;
        c.buildGameObjects();
        c.buildAllGameObjects();
        // Each call builds by itself and at once: no frame is stepped between the calls and this
        // check.
        Assert.Equal(before + 2, m_Builds);
    }

    [Fact]
    public void Letting_go_of_a_widget_with_the_element_builds_the_model_and_pressing_it_does_not()
    {
        var slider = new GameObject("Slider").AddComponent<Slider>();
        var element = slider.gameObject.AddComponent<PFRuntimeUIElement>();
        element.model = M;
        var at = slider.screenRect.center;
        H.Backend.input.Next.MouseTo(at).Press();
        H.Step(2);
        Assert.Equal(0, m_Builds);
        H.Backend.input.Next.Release();
        H.Step();
        Assert.Equal(1, m_Builds);

        element.model = null;
        H.Backend.input.Next.Press();
        // The press falls on the next frame and the release on the one after, so two steps play
        // the whole click; with the model taken away the count stays at 1.
        H.Backend.input.After(1).Release();
        H.Step(2);
        Assert.Equal(1, m_Builds);
    }
}
