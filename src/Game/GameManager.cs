using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The main scene's manager: on creation it picks the level from the stored count of levels won,
/// activates it, hands its throw height to the player, gathers the camera targets, picks the
/// background and reports the level start; at a win it fades the interface, stores the next level,
/// reports the completion and reloads the scene.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string LevelKey = "level";

    /// <summary>The manager created last; the player and the guards reach it through this.</summary>
    public static GameManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    // One manager per world.
    private static readonly WorldLocal<GameManager> s_instance = new();

    // A reset runs no OnDestroy, which would otherwise let go of the old scene's manager.
    static GameManager() => World.Resetting += () => instance = null;

    [NotStored] public List<GameObject> camTargets = new();

    public LevelManager? levelManager;

    /// <summary>Index of the active level in the level manager's list.</summary>
    [NotStored] public int LEVEL;

    public Material[] bgMatls = Array.Empty<Material>();

    public override void Awake()
    {
        instance = this;
        int won = Preferences.GetInt(LevelKey, 0);

        int levelCount = levelManager != null && levelManager.levels != null ? levelManager.levels.Length : 0;
        if (levelCount == 0)
            Log.Error($"GameManager: the scene has {(levelManager == null ? "no level manager" : "no levels")}; no level is activated.");
        LEVEL = levelCount > 0 ? FlooredMod(won, levelCount) : 0;

        SetLevelText("LEVEL " + (won + 1L).ToString(CultureInfo.InvariantCulture));

        if (levelCount > 0) levelManager!.SetupLevels(LEVEL);

        var thrower = Thrower();
        if (thrower != null && levelManager != null) thrower.constantHeightVelocity = levelManager.getPlayerThrowHeight();

        camTargets = new List<GameObject>();
        if (player != null) camTargets.Add(player.gameObject);
        if (levelManager != null) camTargets.AddRange(levelManager.GetAllGuards());
        PrepareCameras();

        SetBackgrounds(Preferences.GetInt(LevelKey, 0));

        Application.targetFrameRate = 60;

        if (BLManager.instance != null) BLManager.instance.OnGameStarted(LEVEL);
        else Log.Error($"GameManager: no BLManager (it lives with the first scene's loader); the start of level {LEVEL} is not reported.");
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Removes the first occurrence of the object from the camera targets, then hands the targets to the camera.</summary>
    public void RemoveCamTarget(GameObject target)
    {
        int i = camTargets.FindIndex(t => ReferenceEquals(t, target));
        if (i >= 0) camTargets.RemoveAt(i);
        PrepareCameras();
    }

    /// <summary>Stores the next level, reports the completion and gives a selection pulse.</summary>
    public void LevelComplete()
    {
        Preferences.SetInt(LevelKey, Preferences.GetInt(LevelKey, 0) + 1);
        if (BLManager.instance != null) BLManager.instance.OnGameFinished(true, 0f);
        else Log.Error("GameManager: no BLManager; the level completion is not reported.");
        SelectionPulse();
    }

    public void loadSameLevelInTime(float delay) => Invoke(nameof(LoadSameLevel), delay);

    public void LoadSameLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    /// <summary>A stored count that is negative or corrupt still picks an entry in range.</summary>
    internal static int FlooredMod(int value, int count)
    {
        int r = value % count;
        return r < 0 ? r + count : r;
    }

    private void SetBackgrounds(int won)
    {
        if (bgs == null || bgs.Length == 0) return;
        if (bgMatls == null || bgMatls.Length == 0)
        {
            Log.Error("GameManager: the scene has background renderers but no background materials; the backgrounds are left as they are.");
            return;
        }
        var mat = bgMatls[FlooredMod(won, bgMatls.Length)];
        foreach (var r in bgs) SetRendererMaterial(r, mat);
    }
}
