using Engine;
using Engine.Tests.Backends;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The model scene as `./play --scene Model` opens it, in a window.</summary>
[Collection("Window")]
public class ModelSceneWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public ModelSceneWindowTests(ITestOutputHelper output) => m_Output = output;

    /// <summary>Kept after the run so that it can be looked at.</summary>
    public static string ScreenshotPath => Path.Combine(Path.GetTempPath(), "game-model-screenshot.png");

    [ModelSceneFact(window: true)]
    public void The_window_shows_the_model_between_the_overlay_and_the_widgets() => AssertShowsAModel("Model", ScreenshotPath, m_Output);

    /// <summary>
    /// Runs the program on the scene in a window for 60 frames and checks that the lit model
    /// fills the middle band of the screenshot, away from the text at the top and the widgets at
    /// the bottom.
    /// </summary>
    /// <param name="minShades">More colours than this in the band: a curved model shows many, flat boxes a few.</param>
    public static void AssertShowsAModel(string scene, string screenshotPath, ITestOutputHelper output, int minShades = 8)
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
        int model = 0, shades = 0;
        var seen = new HashSet<int>();
        for (int y = h / 4; y < h * 3 / 4; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                Color c = shot.GetPixel(x, y);
                if (MathF.Abs(c.r - background.r) + MathF.Abs(c.g - background.g) + MathF.Abs(c.b - background.b) > 0.3f) model++;
                if (seen.Add(((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31))) shades++;
            }
        Assert.True(model > 2000, $"{model} model pixels in the middle of the window");
        Assert.True(shades > minShades, $"only {shades} shades: the model is not shaded");
    }
}
