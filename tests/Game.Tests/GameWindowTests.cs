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

    /// <summary>Where the window's pictures of aiming and of a fall are kept after the run.</summary>
    public static string AimingShotPath => Path.Combine(Path.GetTempPath(), "game-window-level1-aiming.png");
    public static string FallShotPath => Path.Combine(Path.GetTempPath(), "game-window-level1-guard-falling.png");

    // A straight drag up onto the first guard's path, held, then let go: the guard walks into the banana.
    private const string DragOntoThePath = """
        120 down 360 320
        130 move 360 640
        140 move 360 965
        170 up
        """;

    private (string output, string error) RunScripted(string script, params string[] args)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"game-window-prefs-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        var scriptPath = Path.ChangeExtension(prefs, ".txt");
        File.WriteAllText(scriptPath, script);
        try
        {
            var (code, output, err) = ProcessRunner.RunDotnet(GameDll, new[] { "--input-script", scriptPath }.Concat(args).ToArray(),
                psi => psi.Environment[Preferences.PathVariable] = prefs);
            Assert.True(code == 0, $"exit {code}: {output} {err}");
            return (output, err);
        }
        finally { File.Delete(prefs); File.Delete(scriptPath); }
    }

    private static Texture2D Load(string path)
    {
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)), path);
        Assert.Equal((Program.WindowWidth, Program.WindowHeight), (shot.width, shot.height));
        return shot;
    }

    [WindowFact]
    public void AScriptedDragShowsItsArcAndTheGuardItTripsFallsInTheWindow()
    {
        File.Delete(AimingShotPath);
        File.Delete(FallShotPath);

        // Held at frame 160: the arc's dots and its landing dot on the level, below the hint.
        RunScripted(DragOntoThePath, "--screenshot", AimingShotPath, "--frames", "160");
        m_Output.WriteLine("Aiming in the window: " + AimingShotPath);
        var aim = Load(AimingShotPath);
        // Rows count from the bottom; the hint and the level label are in the top quarter.
        int below = (int)(0.72f * aim.height);
        int dots = Count(aim, 0, 0, aim.width, below, c => c.r > 0.93f && c.g > 0.93f && c.b > 0.93f);
        Assert.True(dots > 150, $"{dots} dot pixels while aiming");

        // Let go, the guard slips and goes over the edge; the picture is taken a third of a second in.
        var (output, _) = RunScripted(DragOntoThePath, "--fall-screenshot", FallShotPath, "--frames", "3000");
        m_Output.WriteLine("A guard falling in the window: " + FallShotPath);
        Assert.Contains("A guard just fell", output);
        Assert.True(File.Exists(FallShotPath), $"no picture of the fall: {output}");
        var fall = Load(FallShotPath);
        // The dots go with the throw: the white counted while aiming was theirs.
        int dotsAfter = Count(fall, 0, 0, fall.width, below, c => c.r > 0.93f && c.g > 0.93f && c.b > 0.93f);
        m_Output.WriteLine($"{dots} dot pixels while aiming, {dotsAfter} after the throw");
        Assert.True(dotsAfter < dots / 4, $"{dotsAfter} white pixels after the throw against {dots} while aiming");
        int guard = Count(fall, 0, 0, fall.width, fall.height, c => c.r < 0.3f && c.g < 0.35f && c.b > c.r + 0.1f);
        Assert.True(guard > 20, $"{guard} guard pixels in the picture of the fall");
        // Not yet "LEVEL COMPLETE!": its wide orange panel is not up.
        int panel = Count(fall, 0, 0, fall.width, fall.height, c => c.r > 0.85f && c.g is > 0.6f and < 0.8f && c.b < 0.2f);
        Assert.True(panel < 4000, $"{panel} pixels of the level-complete panel: the fall was pictured too late");
    }
}
