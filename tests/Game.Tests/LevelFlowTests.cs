/*
 * Takes the game from its start scene to the main scene and through wins, reloads and relaunches,
 * checking which level, label, background and camera targets come up. A test first writes the main
 * scene and any stored count, because both are read while launching, then calls Launch to step
 * frames until the main scene is up. The count stored under "level" wraps to give the level index
 * and background, and the label shows it plus one. A win writes the next count before the delayed
 * reload, so it survives if the program ends in between.
 */
using Engine;

namespace Game.Tests;

public class LevelFlowTests : GameWorldTest
{
    /// <summary>
    /// One inner array per level with one entry per guard, named by level and position as in L1G2;
    /// the -1 makes a guard that starts inactive.
    /// </summary>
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

    /// <summary>The one material every background renderer shows.</summary>
    private static string? Background(GameManager gm) =>
        Assert.Single(gm.bgs.Select(r => r.sharedMaterial?.name).Distinct());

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
        Assert.Equal("LEVEL 1", gm.levelText!.text);
        Assert.Equal("bg0", Background(gm));
        Assert.Equal(new[] { "start 0" }, Reports());
        Assert.Equal(1, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(6f, ((FakePlayer)gm.player!).constantHeightVelocity);
        Assert.Equal(new[] { "Player", "L0G0", "L0G1" }, gm.camMulit!.targets.Select(t => t!.name));

        // The launcher and the hub beside it outlive the load.
        Assert.NotNull(GameObject.Find("Loader"));
        Assert.True(BLManager.instance!.HasGameStarted);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Level and background wrap with a remainder that is never negative: 7 gives 7 mod 3 = 1 and 7
    /// mod 2 = 1, and -4 gives 2 and 0, where C#'s own -4 % 3 would be -1, not a valid index.
    /// int.MinValue gives 1 and 0, and its label is still one more than the count. The two rows for
    /// 7 differ only in managerFirst, which must not change the result.
    /// </summary>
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
        Assert.Equal(label, gm.levelText!.text);
        Assert.Equal(background, Background(gm));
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
        // The guards have to be gathered before the target list is built, whichever order the
        // scene lists its objects in; otherwise only the player would be in it.
        Assert.Equal(new[] { "Player", "L1G0", "L1G2", "L1G3" }, gm.camTargets.Select(t => t.name));
        Assert.Equal(gm.camTargets, gm.camMulit!.targets);
    }

    [Fact]
    public void RemovingACameraTargetTakesItsFirstOccurrenceAndAlwaysReassigns()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 1);
        var gm = Launch();
        var guard = gm.camTargets[1];
        // The list is now Player, L0G0, L0G1, L0G0, so a removal that took the last match, or
        // both, would leave a different list.
        gm.camTargets.Add(guard);

        var before = gm.camMulit!.targets;
        var stranger = new GameObject("Stranger");
        gm.RemoveCamTarget(stranger);
        Assert.Equal(new[] { "Player", "L0G0", "L0G1", "L0G0" }, gm.camTargets.Select(t => t.name));
        // Removing an unknown object takes out no entry but still gives the camera a new
        // collection, which also brings in the guard added directly to camTargets above.
        Assert.NotSame(before, gm.camMulit!.targets);
        Assert.Equal(gm.camTargets, gm.camMulit!.targets);

        gm.RemoveCamTarget(guard);
        Assert.Equal(new[] { "Player", "L0G1", "L0G0" }, gm.camMulit!.targets.Select(t => t!.name));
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

        Assert.Equal(1, Preferences.GetInt("level"));
        Assert.Equal(new[] { "start 0", "finish true 0" }, Reports());
        Assert.False(hub!.HasGameStarted);
        Assert.Equal(1, Haptics.Count(HapticType.Selection));

        // The interface fades out over 1 s, keeping its colours.
        var widgets = gm.gameplayUI.Select(i => (Func<Color>)(() => i.color))
            .Concat(gm.gameplayUIText.Select(l => (Func<Color>)(() => l.color))).ToArray();
        // Two images and one label. Each entry is a function that reads the colour again, so the
        // checks below see the fade and not a snapshot.
        Assert.Equal(3, widgets.Length);
        H.StepSeconds(0.5f);
        Assert.All(widgets, c => Assert.InRange(c().a, 0.05f, 0.95f));
        H.StepSeconds(0.6f);
        Assert.All(widgets, c => Assert.Equal(new Color(1, 1, 1, 0), c()));

        // This brings the total to 0.5 + 0.6 + 1.3 = 2.4 s, just short of the 2.5 s delay; the 12
        // frames after it reach 2.6 s.
        H.StepSeconds(1.3f);
        Assert.Same(gm, GameManager.instance);
        Assert.True(H.StepUntil(() => GameManager.instance != gm, 12));

        var next = GameManager.instance!;
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(1, next.LEVEL);
        AssertOnlyActive(next, 1);
        Assert.Equal("LEVEL 2", next.levelText!.text);
        Assert.Equal("bg1", Background(next));
        Assert.Same(hub, BLManager.instance);
        Assert.Equal(new[] { "start 0", "finish true 0", "start 1" }, Reports());
        // The game count goes up with each start of the main scene, numTimesPlayed only with a
        // launch, so one reload gives 2 and 1.
        Assert.Equal(2, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
        Assert.Equal(1, Preferences.GetInt("numTimesPlayed"));
    }

    [Fact]
    public void AfterTheLastLevelTheFirstComesBack()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2);
        // Index 2 is the last level. The win stores 3, which wraps to 3 mod 3 = 0, while the label
        // goes on counting to LEVEL 4.
        Preferences.SetInt("level", 2);
        var gm = Launch();
        gm.loadSameLevelInTime(0f);
        gm.LevelComplete();
        Assert.True(H.StepUntil(() => GameManager.instance != gm, 5));
        Assert.Equal(0, GameManager.instance!.LEVEL);
        Assert.Equal("LEVEL 4", GameManager.instance.levelText!.text);
    }

    [Fact]
    public void TheStoredWinSurvivesACrashAndTheNextLaunchShowsTheNextLevel()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 2);
        // No reload is requested and no frame follows, so the win must already be on disk when
        // Relaunch reads the preferences again.
        Launch().LevelComplete();

        // The program dies before the reload; a half-written temporary file lies beside the store.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"int\": { \"level\": 9");
        Relaunch();
        var gm = Launch();

        // Had the temporary file been read, its 9 would give index 0 and LEVEL 10.
        Assert.Equal(1, gm.LEVEL);
        Assert.Equal("LEVEL 2", gm.levelText!.text);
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
        // With no levels there is nothing to wrap the count by, so the index falls back to 0 while
        // the label still shows 5 + 1.
        Assert.Equal(0, gm.LEVEL);
        Assert.Equal("LEVEL 6", gm.levelText!.text);
        Assert.Equal(new[] { "Player" }, gm.camMulit!.targets.Select(t => t!.name));
        Assert.Equal(new[] { "start 0" }, Reports());
    }

    [Fact]
    public void BackgroundRenderersWithoutMaterialsLogOneError()
    {
        GameScenes.WriteMain(Content, ThreeLevels, materials: 0, renderers: 2);

        var gm = Launch();

        // Two renderers lack a material, yet the error is logged once and not once per renderer.
        var error = Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("no background materials", error.Message);
        Assert.Null(Background(gm));
        AssertOnlyActive(gm, 0);

        // No renderers and no materials is a scene without a background: nothing to say.
        LogLines.Clear();
        GameScenes.WriteMain(Content, ThreeLevels, materials: 0, renderers: 0);
        Assert.True(SceneManager.LoadSceneImmediate("Main"));
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }
}
