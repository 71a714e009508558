using PF.Model;

namespace Game.Tests;

/// <summary>
/// A test of the model scene: skipped, naming what is missing, while this build lacks a generator
/// that the scene's graph is made of.
/// </summary>
public sealed class ModelSceneFactAttribute : FactAttribute
{
    public ModelSceneFactAttribute()
    {
        var missing = ModelSceneGraph.Generators.Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) Skip = "The model scene needs the generator(s) " + string.Join(", ", missing) + ", which this build lacks.";
    }
}
