using Engine;
using PF.Graph;

namespace Game.Tests;

/// <summary>
/// A test of the model scenes: skipped, naming what is missing, while this build lacks a generator
/// that a scene's graph is made of, or, for a windowed test, while there is no display.
/// </summary>
public sealed class ModelSceneFactAttribute : FactAttribute
{
    public ModelSceneFactAttribute(bool window = false) => Skip = ModelSceneSkip.Reason(window);
}

/// <summary>A test over the model scenes, skipped as <see cref="ModelSceneFactAttribute"/> is.</summary>
public sealed class ModelSceneTheoryAttribute : TheoryAttribute
{
    public ModelSceneTheoryAttribute(bool window = false) => Skip = ModelSceneSkip.Reason(window);
}

internal static class ModelSceneSkip
{
    public static string? Reason(bool window)
    {
        var missing = ModelSceneGraph.Generators.Concat(BuildingGraph.Generators).Distinct()
            .Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) return "The model scenes need the generator(s) " + string.Join(", ", missing) + ", which this build lacks.";
        if (window && !RaylibBackend.HasDisplay())
            return "No display (DISPLAY and WAYLAND_DISPLAY are unset): the windowed tests need one; ./test runs them under xvfb-run.";
        return null;
    }
}
