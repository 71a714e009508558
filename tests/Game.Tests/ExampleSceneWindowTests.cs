using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The example scenes as `./play --scene NAME` opens them, in a window.</summary>
[Collection("Window")]
public class ExampleSceneWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public ExampleSceneWindowTests(ITestOutputHelper output) => m_Output = output;

    [ExampleSceneTheory(window: true)]
    [InlineData("ShipDesigner", 8)]
    [InlineData("ModelScripts", 2)] // flat-sided boxes: the background and two lit faces at least
    public void The_window_shows_the_scenes_models(string scene, int minShades) =>
        ModelSceneWindowTests.AssertShowsAModel(scene, Path.Combine(Path.GetTempPath(), $"game-{scene}-screenshot.png"), m_Output, minShades);
}
