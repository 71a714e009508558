using Engine;
using PF.Graph;

namespace Game.Tests;

/// <summary>Example-scene tests: skipped, naming what is missing, while this build lacks a generator the scenes' graphs are made of.</summary>
public sealed class ExampleSceneTheoryAttribute : TheoryAttribute
{
    public ExampleSceneTheoryAttribute()
    {
        var missing = ExampleSceneGraphs.Generators.Where(g => ParafabUtils.PFGetType(g) == null).ToArray();
        if (missing.Length > 0) Skip = "The example scenes need the generator(s) " + string.Join(", ", missing) + ", which this build lacks.";
    }
}
