using Engine;

namespace Game.Tests;

public class LevelFlowTests : GameWorldTest
{
    private static readonly int[][] ThreeLevels = { new[] { 0, 0 }, new[] { 0, -1, 0, 0 }, new[] { 0 } };

    /// <summary>Opens the first scene as the program does and runs until the main scene is up.</summary>
    private GameManager Launch()
    {
        Assert.True(SceneManager.LoadSceneImmediate("Start"));
        Assert.NotNull(BLManager.instance);
        Assert.True(H.StepUntil(() => SceneManager.GetActiveScene().name == "Main", 60));
        Assert.NotNull(GameManager.instance);
        return GameManager.instance!;
    }

    private static Level[] Levels(GameManager gm) => gm.levelManager!.levels;

    private static void AssertOnlyActive(GameManager gm, int index)
    {
        var levels = Levels(gm);
        for (int i = 0; i < levels.Length; i++)
            Assert.Equal(i == index, levels[i].gameObject.activeSelf);
    }

    [Fact]
    public void FirstLaunchCountsTheLaunchAndStartsLevelZero()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2);
        Assert.True(SceneManager.LoadSceneImmediate("Start"));

        // The main scene follows 0.1 s after the first frame, not before.
        H.Step(6);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.Equal(1, Preferences.GetInt("numTimesPlayed"));
        Assert.True(H.StepUntil(() => SceneManager.GetActiveScene().name == "Main", 10));

        var gm = GameManager.instance!;
        Assert.Equal(0, gm.LEVEL);
        AssertOnlyActive(gm, 0);
        Assert.Equal("LEVEL 1", gm.levelLabel);
        Assert.Equal("bg0", gm.backgroundMaterial!.name);
        Assert.Equal(new[] { "start 0" }, Reports());
        Assert.Equal(1, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(6f, ((FakePlayer)gm.player!).constantHeightVelocity);
        Assert.Equal(new[] { "Player", "L0G0", "L0G1" }, gm.cameraTargets.Select(t => t.name));

        // The launcher and the hub beside it outlive the load.
        Assert.NotNull(GameObject.Find("Loader"));
        Assert.True(BLManager.instance!.HasGameStarted);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(7, true, 1, "LEVEL 8", "bg1")]
    [InlineData(7, false, 1, "LEVEL 8", "bg1")]
    [InlineData(2, true, 2, "LEVEL 3", "bg0")]
    [InlineData(3, true, 0, "LEVEL 4", "bg1")]
    // A corrupt negative count still picks a level and a background in range.
    [InlineData(-4, true, 2, "LEVEL -3", "bg0")]
    [InlineData(int.MinValue, false, 1, "LEVEL -2147483647", "bg0")]
    public void StoredCountChoosesLevelLabelAndBackground(int stored, bool managerFirst, int index, string label, string background)
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2, managerFirst: managerFirst);
        Preferences.SetInt("level", stored);

        var gm = Launch();

        Assert.Equal(index, gm.LEVEL);
        AssertOnlyActive(gm, index);
        Assert.Equal(index, gm.levelManager!.currentLevel);
        Assert.Equal(label, gm.levelLabel);
        Assert.Equal(background, gm.backgroundMaterial!.name);
        Assert.Equal(new[] { $"start {index}" }, Reports());
        Assert.Equal(6f + index, ((FakePlayer)gm.player!).constantHeightVelocity);
    }

    [Fact]
    public void ActiveLevelCollectsOnlyItsActiveGuardsBeforeTheCameraTargets()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 1, managerFirst: false);
        Preferences.SetInt("level", 1);

        var gm = Launch();

        // The inactive second guard is skipped; other levels' guards are not gathered.
        var guards = gm.levelManager!.GetAllGuards();
        Assert.Equal(new[] { "L1G0", "L1G2", "L1G3" }, guards.Select(g => g.name));
        Assert.Same(Levels(gm)[1].GetGuards(), guards);
        Assert.Equal(new[] { "Player", "L1G0", "L1G2", "L1G3" }, gm.camTargets.Select(t => t.name));
        Assert.Equal(gm.camTargets, gm.cameraTargets);
    }

    [Fact]
    public void RemovingACameraTargetTakesItsFirstOccurrenceAndAlwaysReassigns()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 1);
        var gm = Launch();
        var guard = gm.camTargets[1];
        gm.camTargets.Add(guard);

        var before = gm.cameraTargets;
        var stranger = new GameObject("Stranger");
        gm.RemoveCamTarget(stranger);
        Assert.Equal(new[] { "Player", "L0G0", "L0G1", "L0G0" }, gm.camTargets.Select(t => t.name));
        Assert.NotSame(before, gm.cameraTargets);
        Assert.Equal(gm.camTargets, gm.cameraTargets);

        gm.RemoveCamTarget(guard);
        Assert.Equal(new[] { "Player", "L0G1", "L0G0" }, gm.cameraTargets.Select(t => t.name));
    }

    [Fact]
    public void AWinStoresTheNextLevelFirstAndTheReloadShowsIt()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2, uiImages: 2, uiLabels: 1);
        var gm = Launch();
        var hub = BLManager.instance;

        // The player's win sequence.
        gm.hideGameplayUI();
        gm.loadSameLevelInTime(2.5f);
        gm.LevelComplete();

        Assert.Equal(new[] { "image0", "image1", "text0" }, gm.fading.Select(w => w.name));
        Assert.Equal(1, Preferences.GetInt("level"));
        Assert.Equal(new[] { "start 0", "finish true 0" }, Reports());
        Assert.False(hub!.HasGameStarted);
        Assert.Equal(1, Haptics.Count(HapticType.Selection));

        H.StepSeconds(2.4f);
        Assert.Same(gm, GameManager.instance);
        Assert.True(H.StepUntil(() => GameManager.instance != gm, 12));

        var next = GameManager.instance!;
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(1, next.LEVEL);
        AssertOnlyActive(next, 1);
        Assert.Equal("LEVEL 2", next.levelLabel);
        Assert.Equal("bg1", next.backgroundMaterial!.name);
        Assert.Same(hub, BLManager.instance);
        Assert.Equal(new[] { "start 0", "finish true 0", "start 1" }, Reports());
        Assert.Equal(2, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
        Assert.Equal(1, Preferences.GetInt("numTimesPlayed"));
    }

    [Fact]
    public void AfterTheLastLevelTheFirstComesBack()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2);
        Preferences.SetInt("level", 2);
        var gm = Launch();
        gm.loadSameLevelInTime(0f);
        gm.LevelComplete();
        Assert.True(H.StepUntil(() => GameManager.instance != gm, 5));
        Assert.Equal(0, GameManager.instance!.LEVEL);
        Assert.Equal("LEVEL 4", GameManager.instance.levelLabel);
    }

    [Fact]
    public void TheStoredWinSurvivesACrashAndTheNextLaunchShowsTheNextLevel()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2);
        Launch().LevelComplete();

        // The program dies before the reload; a half-written temporary file lies beside the store.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"int\": { \"level\": 9");
        Relaunch();
        var gm = Launch();

        Assert.Equal(1, gm.LEVEL);
        Assert.Equal("LEVEL 2", gm.levelLabel);
        Assert.Equal(2, Preferences.GetInt("numTimesPlayed"));
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AMainSceneWithoutLevelsLogsOneErrorAndStillStarts()
    {
        GameScenes.WriteMain(Content, Array.Empty<int[]>(), materials: 1);
        Preferences.SetInt("level", 5);

        var gm = Launch();

        var error = Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("no levels", error.Message);
        Assert.Equal(0, gm.LEVEL);
        Assert.Equal("LEVEL 6", gm.levelLabel);
        Assert.Equal(new[] { "Player" }, gm.cameraTargets.Select(t => t.name));
        Assert.Equal(new[] { "start 0" }, Reports());
    }

    [Fact]
    public void BackgroundRenderersWithoutMaterialsLogOneError()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 0, renderers: 2);

        var gm = Launch();

        var error = Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("no background materials", error.Message);
        Assert.Null(gm.backgroundMaterial);
        AssertOnlyActive(gm, 0);

        // No renderers and no materials is a scene without a background: nothing to say.
        LogLines.Clear();
        GameScenes.WriteMain(Content, ThreeLevels, materials: 0, renderers: 0);
        Assert.True(SceneManager.LoadSceneImmediate("Main"));
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }
}
