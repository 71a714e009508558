using Engine;
using PF.Graph;

namespace Game.Tests;

/// <summary>
/// A test of the model scenes: skipped, naming what is missing, while this build lacks a generator
/// that a scene's graph is made of, or, for a windowed test, while there is no display.
/// </summary>
public sealed class ModelSceneFactAttribute : FactAttribute
{
    public ModelSceneFactAttribute(bool window = false) => Skip = SceneSkip.ModelScenes(window);
}

/// <summary>A test over the model scenes, skipped as <see cref="ModelSceneFactAttribute"/> is.</summary>
public sealed class ModelSceneTheoryAttribute : TheoryAttribute
{
    public ModelSceneTheoryAttribute(bool window = false) => Skip = SceneSkip.ModelScenes(window);
}

/// <summary>Why a scene test cannot run in this build or on this machine; none when it can.</summary>
public static class SceneSkip
{
    /// <summary>Why the model scenes (Model and Building) cannot be tested here.</summary>
    public static string? ModelScenes(bool window) =>
        Reason("The model scenes", ModelSceneGraph.Generators.Concat(BuildingGraph.Generators).Distinct(), window);

    /// <param name="what">The scenes named as the subject of the reason, e.g. "The example scenes".</param>
    public static string? Reason(string what, IEnumerable<string> generators, bool window)
    {
        var missing = generators.Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) return what + ": this build lacks the generator(s) " + string.Join(", ", missing) + ".";
        if (window && !RaylibBackend.HasDisplay())
            return "No display (DISPLAY and WAYLAND_DISPLAY are unset): the windowed tests need one; ./test runs them under xvfb-run.";
        return null;
    }
}
