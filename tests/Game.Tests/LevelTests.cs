/*
 * Exercises guard collection in Level and level switching in LevelManager on small object trees
 * built by Child. The first test toggles the root's active state and reads the guards back; the
 * second calls SetupLevels with a valid and then an out-of-range index.
 */
using Engine;

namespace Game.Tests;

public class LevelTests : GameWorldTest
{
    private static GameObject Child(GameObject parent, string name, bool guard = false, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        if (guard) go.AddComponent<GuardBehaviour>();
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void GuardsAreCollectedDepthFirstOnFirstActivationSkippingInactiveBranches()
    {
        var root = new GameObject("Level");
        // Switched off before Level is added, so that guardParent and the tree are in place before
        // the first activation collects the guards.
        root.SetActive(false);
        var level = root.AddComponent<Level>();
        var parent = Child(root, "Guards");
        level.guardParent = parent;
        Child(parent, "A", guard: true);
        var group = Child(parent, "Group", guard: true);
        Child(group, "B", guard: true);
        // UnderHidden is itself active; its absence from the result shows that an inactive parent
        // cuts off its whole branch.
        Child(Child(group, "Hidden", active: false), "UnderHidden", guard: true);
        Child(parent, "Off", guard: true, active: false);
        Child(parent, "Plain");
        Child(parent, "C", guard: true);

        Assert.Null(level.guards);
        root.SetActive(true);
        // Group precedes its child B, and B precedes Group's later sibling C.
        Assert.Equal(new[] { "A", "Group", "B", "C" }, level.GetGuards().Select(g => g.name));

        // Later activations keep the first collection.
        var first = level.GetGuards();
        root.SetActive(false);
        Child(parent, "Late", guard: true);
        root.SetActive(true);
        Assert.Same(first, level.GetGuards());
        // Same list alone would not rule out Late being appended to it; the count does.
        Assert.Equal(4, first.Count);
    }

    [Fact]
    public void LevelManagerKeepsOnlyTheChosenLevelActive()
    {
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        manager.levels = Enumerable.Range(0, 3).Select(i =>
        {
            var l = Child(manager.gameObject, "L" + i).AddComponent<Level>();
            // Heights 10, 11 and 12 differ, so reading 12 below identifies index 2.
            l.throwHeight = 10 + i;
            return l;
        }).ToArray();

        manager.SetupLevels(2);
        Assert.Equal(new[] { false, false, true }, manager.levels.Select(l => l.gameObject.activeSelf));
        Assert.Same(manager.levels[2], manager.GetCurrentLevel());
        Assert.Equal(12f, manager.getPlayerThrowHeight());
        Assert.Empty(manager.GetAllGuards());

        // Index 5 lies outside 0 to 2: level 2 is switched off too, and the throw height falls
        // back to the default.
        manager.SetupLevels(5);
        Assert.All(manager.levels, l => Assert.False(l.gameObject.activeSelf));
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no level at index 5"));
        Assert.Null(manager.GetCurrentLevel());
        Assert.Equal(Level.DefaultThrowHeight, manager.getPlayerThrowHeight());
    }
}
