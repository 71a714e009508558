using Engine;
using Engine.Tests.Backends;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The game as ./play starts it, in a window, a few seconds in.</summary>
[Collection("Window")]
public class GameWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public GameWindowTests(ITestOutputHelper output) => m_Output = output;

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    /// <summary>Kept after the run so that it can be looked at.</summary>
    public static string ScreenshotPath => Path.Combine(Path.GetTempPath(), "game-main-screenshot.png");

    private static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color, bool> what)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.width, x1); x++)
                if (what(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Runs the game in a window for the given frames and loads the screenshot of the last.</summary>
    private static Texture2D Screenshot(string path, int frames)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"game-window-prefs-{Environment.ProcessId}-{frames}.json");
        File.Delete(path);
        try
        {
            var (code, output, err) = ProcessRunner.RunDotnet(GameDll, new[] { "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                psi => psi.Environment[Preferences.PathVariable] = prefs);
            Assert.True(code == 0, $"exit {code}: {output} {err}");
        }
        finally { File.Delete(prefs); }
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((Program.WindowWidth, Program.WindowHeight), (shot.width, shot.height));
        return shot;
    }

    /// <summary>Not one flat colour: many shades over the whole frame.</summary>
    private static void AssertNotBlank(Texture2D shot)
    {
        var shades = new HashSet<int>();
        for (int y = 0; y < shot.height; y += 4)
            for (int x = 0; x < shot.width; x += 4)
            {
                Color32 c = shot.GetPixel(x, y);
                shades.Add((c.r >> 3) << 10 | (c.g >> 3) << 5 | c.b >> 3);
            }
        Assert.True(shades.Count > 30, $"only {shades.Count} shades: a blank frame");
    }

    [WindowFact]
    public void TheFirstFrameShownIsTheScene()
    {
        var path = Path.Combine(Path.GetTempPath(), $"game-first-frame-{Guid.NewGuid():N}.png");
        try { AssertNotBlank(Screenshot(path, 1)); }
        finally { File.Delete(path); }
    }

    [WindowFact]
    public void TheFirstLevelShowsItsGroundFiguresAndLabel()
    {
        var shot = Screenshot(ScreenshotPath, 180);
        Console.WriteLine("Screenshot of the main scene: " + ScreenshotPath);
        m_Output.WriteLine("Screenshot of the main scene: " + ScreenshotPath);
        int w = shot.width, h = shot.height;
        AssertNotBlank(shot);

        // The green ground of the level, the player's orange shirt and a guard's dark blue.
        int grass = Count(shot, 0, 0, w, h, c => c.g - c.r > 0.2f && c.g - c.b > 0.2f);
        int shirt = Count(shot, 0, 0, w, h, c => c.r > 0.8f && c.g is > 0.45f and < 0.8f && c.b < 0.3f);
        int guard = Count(shot, 0, 0, w, h, c => c.r < 0.3f && c.g < 0.35f && c.b > c.r + 0.1f);
        Assert.True(grass > 5000, $"{grass} ground pixels");
        Assert.True(shirt > 50, $"{shirt} player pixels");
        Assert.True(guard > 20, $"{guard} guard pixels");

        // The level label near the top: white strokes on its darker panel, not a white box.
        int cx = w / 2, cy = (int)(0.93f * h);
        int inRegion = 300 * 70;
        int text = Count(shot, cx - 150, cy - 35, cx + 150, cy + 35, c => c.r > 0.85f && c.g > 0.85f && c.b > 0.85f);
        Assert.True(text > 300 && text < inRegion / 2, $"{text} text pixels in the label region");
    }
}
