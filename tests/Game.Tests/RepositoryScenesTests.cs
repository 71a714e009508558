/*
 * Opens the Start scene, steps until Main has become the active scene, and checks the managers and
 * the log on both sides of that switch.
 */
using Engine;

namespace Game.Tests;

/// <summary>The game's own first and main scenes, read from the repository's content folder.</summary>
public class RepositoryScenesTests : GameWorldTest
{
    [Fact]
    public void TheFirstSceneHoldsTheLauncherAndTheHubAndOpensMain()
    {
        ContentPaths.Root = null;
        Assert.True(SceneManager.LoadSceneImmediate("Start"));
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);
        var root = Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.NotNull(root.GetComponent<loader>());
        Assert.Same(root.GetComponent<BLManager>(), BLManager.instance);

        // The switch happens during stepping, not inside the load call above, so the Start objects
        // have to be checked before this line.
        Assert.True(H.StepUntil(() => SceneManager.GetActiveScene().name == "Main", 30));
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
        var gm = GameManager.instance;
        Assert.NotNull(gm);
        Assert.Equal("LEVEL 1", gm!.levelText!.text);
        Assert.NotNull(gm.camMulit);
        Assert.True(BLManager.instance!.HasGameStarted);
    }
}
