using Engine;

namespace Game;

/// <summary>
/// The publisher layer's hub, as far as the game uses it: the level-start and level-finish hooks.
/// It lives on the first scene's launcher object, which survives scene loads, so it exists before
/// the main scene starts and its start / finish pairing holds across reloads.
/// </summary>
public sealed class BLManager : Behaviour
{
    public const string PLAYER_GAME_COUNT = "BL_PLAYER_GAME_COUNT";

    /// <summary>The single hub; a second one created while the first lives removes itself.</summary>
    public static BLManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    // One hub per world.
    private static readonly WorldLocal<BLManager> s_instance = new();

    /// <summary>True between a reported level start and the next reported finish.</summary>
    [NotStored] public bool HasGameStarted;

    /// <summary>The publisher layer's analytics manager (the game services' own unless one is given).</summary>
    [NotStored] public AnalyticsManager? analytics;

    public override void Awake()
    {
        if (instance != null && instance != this)
        {
            Log.Warning($"A second BLManager on '{name}' was removed; the hub on '{instance.name}' stays.");
            Destroy(this);
            return;
        }
        instance = this;
        analytics ??= GameServices.analytics;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        if (analytics != null) analytics.ReportLevelStart(level);
        else Log.Warning($"BLManager: no analytics manager; the start of level {level} is not reported.");
        Preferences.SetInt(PLAYER_GAME_COUNT, Preferences.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        if (analytics != null) analytics.ReportLevelFinish(levelComplete, score);
        else Log.Warning("BLManager: no analytics manager; the level finish is not reported.");
    }
}
