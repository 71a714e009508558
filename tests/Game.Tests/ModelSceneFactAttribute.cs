using Engine;
using PF.Model;
using PF.Graph;

namespace Game.Tests;

/// <summary>
/// A test of the model scene: skipped, naming what is missing, while this build lacks a generator
/// that the scene's graph is made of, or, for a windowed test, while there is no display.
/// </summary>
public sealed class ModelSceneFactAttribute : FactAttribute
{
    public ModelSceneFactAttribute(bool window = false)
    {
        var missing = ModelSceneGraph.Generators.Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) Skip = "The model scene needs the generator(s) " + string.Join(", ", missing) + ", which this build lacks.";
        else if (window && !RaylibBackend.HasDisplay())
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): the windowed tests need one; ./test runs them under xvfb-run.";
    }
}
