/*
 * Plays every level of the main scene in order with a scripted player and checks that the saved
 * count, the active level and the level text keep step. Winning a level reloads the scene, so the
 * loop waits for a new GameManager and goes on with that one. The log lines of each level are kept
 * under its name, and at the end they are searched for the guard behaviours that the levels must
 * show between them.
 */
using Engine;

namespace Game.Tests;

/// <summary>The game's own scenes played from the first scene on, with the pointer, level after level.</summary>
public class PlayThroughTests : GameWorldTest
{
    private const int MaxThrowsPerLevel = 10;

    public PlayThroughTests()
    {
        ContentPaths.Root = null;
        H.Backend.SetScreenSize(Program.WindowWidth, Program.WindowHeight);
    }

    /// <summary>
    /// Steps up to 60 times until Main is active and a GameManager has set the instance. Both are
    /// asked for, as the scene's name alone would not promise a manager to return.
    /// </summary>
    private GameManager LaunchToMain()
    {
        Assert.True(SceneManager.LoadSceneImmediate(Program.FirstScene));
        Assert.True(H.StepUntil(() => SceneManager.GetActiveScene().name == "Main" && GameManager.instance != null, 60));
        H.Step(); // the guards start before their first frame
        return GameManager.instance!;
    }

    private static void AssertOnlyActive(GameManager gm, int index)
    {
        var levels = gm.levelManager!.levels;
        for (int i = 0; i < levels.Length; i++)
            Assert.True(levels[i].gameObject.activeSelf == (i == index), $"level {i} active: {levels[i].gameObject.activeSelf}, expected only {index}");
    }

    [Fact]
    public void ScriptedPlayerWinsEveryLevelInTurnAndWrapsToTheFirst()
    {
        var gm = LaunchToMain();
        int count = gm.levelManager!.levels.Length;
        Assert.True(count >= 5, $"the main scene has {count} levels");
        var player = new ScriptedPlayer(H);
        var seen = new Dictionary<string, List<string>>();

        for (int won = 0; won < count; won++)
        {
            Assert.Equal(won, Preferences.GetInt(GameManager.LevelKey, 0));
            Assert.Equal(won, gm.LEVEL);
            AssertOnlyActive(gm, won);
            Assert.Equal("LEVEL " + (won + 1), gm.levelText!.text);
            Assert.NotEmpty(ScriptedPlayer.AliveGuards());

            var levelName = gm.levelManager!.levels[won].name;
            // Marks where this level's log begins, so that seen holds its lines without those of
            // earlier levels.
            int logFrom = LogLines.Entries.Count;
            Assert.True(player.WinLevel(MaxThrowsPerLevel), $"'{levelName}' was not won within {MaxThrowsPerLevel} throws");
            seen[levelName] = LogLines.Lines.Skip(logFrom).ToList();

            // The win: one second after the last fall, then the reload 2.5 s later.
            var before = gm;
            // A non-null instance alone proves nothing, since the old manager can still fill it
            // before the reload.
            Assert.True(H.StepUntil(() => GameManager.instance != null && !ReferenceEquals(GameManager.instance, before), 6 * 60),
                $"'{levelName}' was won but the scene did not reload");
            gm = GameManager.instance!;
            H.Step();
            Assert.Equal(won + 1, Preferences.GetInt(GameManager.LevelKey, 0));
        }

        // After the last level the first comes back, counted on.
        Assert.Equal(0, gm.LEVEL);
        AssertOnlyActive(gm, 0);
        // The index wraps but the text counts on: with five levels, five wins give index 0 and
        // LEVEL 6.
        Assert.Equal("LEVEL " + (count + 1), gm.levelText!.text);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);

        // Between them the levels show every behaviour of the guards.
        Assert.Contains(seen, l => l.Value.Contains("Hit a wall"));
        Assert.Contains(seen, l => l.Value.Any(line => line.StartsWith("Bumped into another guard : ", StringComparison.Ordinal)));
        Assert.Contains(seen, l => l.Key.Contains("Standing") && l.Value.Contains("Banana found"));
        Assert.True(player.sawWindOnSlidingGuard, "no sliding guard was ever inside a wind volume");
        Assert.Contains(gm.levelManager!.levels, l => l.guardParent!.GetComponentsInChildren<GuardBehaviour>(true).Length >= 3);
    }
}
