/*
 * Checks the launch and level counters that the game services keep in Preferences, and the log
 * line written for each report. The services start on demand when analytics is first read, which
 * adds one to the stored launch count and takes it as the session number. They live through scene
 * loads, but a world reset ends them.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Services;

public sealed class GameServicesTests : WorldTest
{
    /// <summary>
    /// A new folder for each test instance keeps stored counts from leaking between tests.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N"));

    public GameServicesTests() { Preferences.FilePath = Path.Combine(m_Dir, "preferences.json"); }

    public override void Dispose()
    {
        // The base class shuts down first, while the path still points at the test's folder. If
        // nothing was ever saved the folder is missing, and that IOException is ignored.
        base.Dispose();
        Preferences.FilePath = null;
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void LaunchIsCountedOncePerStartUp()
    {
        // Four earlier launches are stored, so this one is the fifth; the second Initialize must
        // not make it six.
        Preferences.SetInt(GameServices.LaunchCountKey, 4);
        GameServices.Initialize();
        GameServices.Initialize();
        Assert.Equal(5, Preferences.GetInt(GameServices.LaunchCountKey));
        Assert.Equal(5, GameServices.analytics.session);
    }

    [Fact]
    public void CountersSurviveASceneReloadAndEachReportLogsOneLine()
    {
        var analytics = GameServices.analytics;
        H.LoadScene("Main", _ => { });
        analytics.ReportLevelStart(2);
        analytics.ReportLevelFinish(true, 0f);

        H.LoadScene("Main", _ => { });
        H.Step();
        Assert.Same(analytics, GameServices.analytics);
        GameServices.analytics.ReportLevelStart(0);
        GameServices.analytics.ReportLevelFinish(false, 12.5f);

        Preferences.Reload();    // as read back from the file
        Assert.Equal(1, Preferences.GetInt(GameServices.LaunchCountKey));
        Assert.Equal(2, Preferences.GetInt(AnalyticsManager.LevelStartCountKey));
        Assert.Equal(1, Preferences.GetInt(AnalyticsManager.LevelWinCountKey));
        Assert.Equal(1, Preferences.GetInt(AnalyticsManager.LevelFailCountKey));
        var reports = LogLines.Lines.Where(l => l.StartsWith("Analytics", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "Analytics level start: level 2, session 1, starts 1",
            "Analytics level finish: level 2, win true, score 0, session 1, wins 1",
            "Analytics level start: level 0, session 1, starts 2",
            "Analytics level finish: level 0, win false, score 12.5, session 1, fails 1",
        }, reports);
    }

    [Fact]
    public void AWorldResetCountsAsANewStartUp()
    {
        GameServices.Initialize();
        World.Reset();
        Assert.False(GameServices.isInitialized);
        // Reading analytics starts the services again, and the stored count goes from 1 to 2.
        Assert.Equal(2, GameServices.analytics.session);
    }
}
