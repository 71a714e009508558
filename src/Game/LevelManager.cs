using Engine;

namespace Game;

/// <summary>Holds the main scene's levels and keeps exactly the current one active.</summary>
public sealed class LevelManager : Behaviour
{
    public Level[] levels = Array.Empty<Level>();

    /// <summary>The index last given to <see cref="SetupLevels"/>.</summary>
    public int currentLevel;

    public void SetupLevels(int level)
    {
        currentLevel = level;
        foreach (var l in levels)
            if (l != null) l.gameObject.SetActive(false);
        var chosen = LevelAt(level);
        if (chosen != null) chosen.gameObject.SetActive(true);
        else Log.Error($"LevelManager: no level at index {level} (the scene has {levels.Length}).");
    }

    public Level? GetCurrentLevel() => LevelAt(currentLevel);

    /// <summary>The current level's guard list itself (empty when there is no current level).</summary>
    public List<GameObject> GetAllGuards() => GetCurrentLevel()?.GetGuards() ?? new List<GameObject>();

    public float getPlayerThrowHeight() => GetCurrentLevel()?.throwHeight ?? Level.DefaultThrowHeight;

    private Level? LevelAt(int index)
    {
        if (levels == null || index < 0 || index >= levels.Length) return null;
        var l = levels[index];
        return l != null ? l : null;
    }
}
