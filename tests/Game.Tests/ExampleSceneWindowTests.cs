using Engine;
using Engine.Tests.Backends;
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
        AssertShowsAModel(scene, Path.Combine(Path.GetTempPath(), $"game-{scene}-screenshot.png"), m_Output, minShades);

    /// <summary>
    /// Runs the program on the scene in a window for 60 frames and checks that the lit model
    /// fills the middle band of the screenshot, away from the text at the top and the widgets at
    /// the bottom.
    /// </summary>
    /// <param name="minShades">More colours than this in the band: a curved model shows many, flat boxes a few.</param>
    private static void AssertShowsAModel(string scene, string screenshotPath, ITestOutputHelper output, int minShades)
    {
        File.Delete(screenshotPath);
        var (code, stdout, err) = ProcessRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "Game.dll"),
            new[] { "--scene", scene, "--screenshot", screenshotPath, "--frames", "60" });
        Assert.True(code == 0, $"exit {code}: {stdout} {err}");
        output.WriteLine($"Screenshot of the scene {scene}: {screenshotPath}");

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshotPath)));
        int w = shot.width, h = shot.height;
        var background = new Color(0.2f, 0.23f, 0.28f, 1f);
        int model = 0;
        var seen = new HashSet<int>();
        for (int y = h / 4; y < h * 3 / 4; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                Color c = shot.GetPixel(x, y);
                if (MathF.Abs(c.r - background.r) + MathF.Abs(c.g - background.g) + MathF.Abs(c.b - background.b) > 0.3f) model++;
                seen.Add(ModelSceneWindowTests.Key(c));
            }
        Assert.True(model > 2000, $"{model} model pixels in the middle of the window");
        Assert.True(seen.Count > minShades, $"only {seen.Count} shades: the model is not shaded");
    }
}
