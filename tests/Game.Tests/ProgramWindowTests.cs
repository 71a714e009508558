/*
 * Runs the built game as a separate process and judges it by its exit code, its error text and the
 * image it saves. Each run gets a small frame count so that it ends by itself, and passes through
 * OwnPreferences, whose file is named after the test process and so shared by its runs.
 */
using Engine;
using Engine.Tests.Backends;

namespace Game.Tests;

[Collection("Window")]
public class ProgramWindowTests
{
    /// <summary>
    /// The game is looked up beside the test assembly, so it has to be in the same output
    /// directory.
    /// </summary>
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    // The first scene counts the launch in the preferences: keep test runs out of the user's file.
    private static void OwnPreferences(System.Diagnostics.ProcessStartInfo psi) =>
        psi.Environment[Preferences.PathVariable] = Path.Combine(Path.GetTempPath(), $"game-prefs-{Environment.ProcessId}.json");

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "cannot be reached")] // set but dead: the window library would crash on it
    public void WithoutADisplayTheProgramSaysToUseXvfbAndFails(string? display, string why)
    {
        var (code, _, err) = ProcessRunner.RunDotnet(GameDll, new[] { "--frames", "1" }, psi =>
        {
            // The child inherits the tester's environment, so both variables are removed first;
            // otherwise a real display would let the window open. The null case leaves both unset.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) psi.Environment["DISPLAY"] = display;
            OwnPreferences(psi);
        });
        Assert.Equal(3, code);
        Assert.Contains("xvfb-run", err);
        Assert.Contains(why, err);
    }

    [WindowFact]
    public void WindowedRunSavesAScreenshotOfTheWindow()
    {
        // A fresh name for each run, so an image found there can only come from this run.
        var path = Path.Combine(Path.GetTempPath(), $"game-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, err) = ProcessRunner.RunDotnet(GameDll, new[] { "--screenshot", path, "--frames", "3" }, OwnPreferences);
            Assert.True(code == 0, $"exit {code}: {output} {err}");
            // Starts at 1 by 1 and takes its size from the loaded image, which is what the size
            // check relies on.
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((Program.WindowWidth, Program.WindowHeight), (shot.width, shot.height));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Needs no display, hence a plain Fact; it checks that the image exists, not its size.
    /// </summary>
    [Fact]
    public void HeadlessRunCanSaveASoftwareScreenshot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"game-headless-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, err) = ProcessRunner.RunDotnet(GameDll, new[] { "--headless", "--screenshot", path, "--frames", "2" }, OwnPreferences);
            Assert.True(code == 0, $"exit {code}: {output} {err}");
            Assert.True(File.Exists(path));
        }
        finally { File.Delete(path); }
    }
}
