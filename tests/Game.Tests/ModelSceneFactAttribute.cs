using Engine;
using PF.Graph;

namespace Game.Tests;

/// <summary>
/// A test of the model scene: skipped, naming what is missing, while this build lacks a generator
/// that the scene's graph is made of, or, for a windowed test, while there is no display.
/// </summary>
public sealed class ModelSceneFactAttribute : FactAttribute
{
    public ModelSceneFactAttribute(bool window = false) => Skip = SceneSkip.Reason("The model scene", ModelSceneGraph.Generators, window);
}

/// <summary>Why a scene test cannot run in this build or on this machine; none when it can.</summary>
public static class SceneSkip
{
    public static string? Reason(string what, IEnumerable<string> generators, bool window)
    {
        var missing = generators.Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) return what + " needs the generator(s) " + string.Join(", ", missing) + ", which this build lacks.";
        if (window && !RaylibBackend.HasDisplay())
            return "No display (DISPLAY and WAYLAND_DISPLAY are unset): the windowed tests need one; ./test runs them under xvfb-run.";
        return null;
    }
}
