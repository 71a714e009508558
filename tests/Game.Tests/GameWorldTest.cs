using System.Text.RegularExpressions;
using Engine;
using Engine.Tests;

namespace Game.Tests;

/// <summary>
/// A fresh headless world with its own content folder and preferences file; everything is put
/// back afterwards.
/// </summary>
public abstract class GameWorldTest : IDisposable
{
    protected readonly HeadlessHarness H;
    protected readonly TempContent Content;
    protected readonly LogCapture LogLines;
    protected readonly string PrefsPath;

    protected GameWorldTest()
    {
        Content = new TempContent();
        PrefsPath = Path.Combine(Path.GetDirectoryName(Content.Dir)!, "prefs", "preferences.json");
        Preferences.FilePath = PrefsPath;
        H = new HeadlessHarness();
        LogLines = new LogCapture();
    }

    /// <summary>The analytics reports logged so far, as "start L" and "finish WIN SCORE".</summary>
    protected string[] Reports() => LogLines.Lines.Select(l =>
    {
        var start = Regex.Match(l, @"^Analytics level start: level (-?\d+),");
        if (start.Success) return "start " + start.Groups[1].Value;
        var finish = Regex.Match(l, @"^Analytics level finish: level -?\d+, win (\w+), score ([^,]+),");
        return finish.Success ? $"finish {finish.Groups[1].Value} {finish.Groups[2].Value}" : null;
    }).OfType<string>().ToArray();

    /// <summary>Starts the program over as a new launch would: a fresh world, the preferences read again from disk.</summary>
    protected void Relaunch()
    {
        World.Reset();
        SceneFiles.Install();
        H.playing = true;
        Preferences.Reload();
    }

    public virtual void Dispose()
    {
        LogLines.Dispose();
        H.Dispose();
        Preferences.FilePath = null;
        Content.Dispose();
    }
}
