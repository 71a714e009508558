using System.Globalization;

namespace Engine;

/// <summary>
/// Receives the game's level reports, keeps its counters in the preferences (so they outlast
/// scene reloads and restarts) and logs one line per report. Nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsManager
{
    public const string LevelStartCountKey = "BL_PLAYER_LEVEL_START_COUNT";
    public const string LevelWinCountKey = "BL_PLAYER_LEVEL_WIN_COUNT";
    public const string LevelFailCountKey = "BL_PLAYER_LEVEL_FAIL_COUNT";

    internal AnalyticsManager(int session) { this.session = session; }

    /// <summary>The launch number this manager was started in.</summary>
    public int session { get; }

    /// <summary>The level of the last start report, -1 before any.</summary>
    public int currentLevel { get; private set; } = -1;

    public int levelStartCount => Preferences.GetInt(LevelStartCountKey, 0);
    public int levelWinCount => Preferences.GetInt(LevelWinCountKey, 0);
    public int levelFailCount => Preferences.GetInt(LevelFailCountKey, 0);

    public void ReportLevelStart(int level)
    {
        currentLevel = level;
        int starts = Increment(LevelStartCountKey);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Analytics level start: level {level}, session {session}, starts {starts}"));
    }

    public void ReportLevelFinish(bool levelComplete, float score)
    {
        int count = Increment(levelComplete ? LevelWinCountKey : LevelFailCountKey);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Analytics level finish: level {currentLevel}, win {(levelComplete ? "true" : "false")}, score {score}, session {session}, {(levelComplete ? "wins" : "fails")} {count}"));
    }

    private static int Increment(string key)
    {
        int n = Preferences.GetInt(key, 0) + 1;
        Preferences.SetInt(key, n);
        return n;
    }
}
