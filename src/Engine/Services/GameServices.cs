namespace Engine;

/// <summary>
/// The publisher's services as the game uses them: analytics only. <see cref="Initialize"/> runs
/// once per start-up (the first use does it too) and counts the launch in
/// "BL_PLAYER_LAUNCH_COUNT". Nothing here lives in a scene, so a scene reload leaves it as it is;
/// a world reset counts as a new start-up.
/// </summary>
public static class GameServices
{
    public const string LaunchCountKey = "BL_PLAYER_LAUNCH_COUNT";

    private sealed class State { internal AnalyticsManager? analytics; }
    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static ref AnalyticsManager? s_analytics => ref s_state.Get().analytics;

    static GameServices() => World.Resetting += () => s_analytics = null;

    public static bool isInitialized => s_analytics != null;

    /// <summary>The analytics manager, set up on first use.</summary>
    public static AnalyticsManager analytics
    {
        get
        {
            Initialize();
            return s_analytics!;
        }
    }

    /// <summary>Counts the launch and creates the analytics manager; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (s_analytics != null) return;
        int launches = Preferences.GetInt(LaunchCountKey, 0) + 1;
        Preferences.SetInt(LaunchCountKey, launches);
        s_analytics = new AnalyticsManager(launches);
        Log.Info($"Game services started, session {launches}");
    }
}
