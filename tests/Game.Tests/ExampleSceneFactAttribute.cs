namespace Game.Tests;

/// <summary>Example-scene tests: skipped, naming what is missing, while this build lacks a generator the scenes' graphs are made of, or, in a window, without a display.</summary>
public sealed class ExampleSceneTheoryAttribute : TheoryAttribute
{
    public ExampleSceneTheoryAttribute(bool window = false) => Skip = SceneSkip.Reason("The example scenes", ExampleSceneGraphs.Generators, window);
}

/// <summary>A test of an example scene, skipped while this build lacks a generator its graph is made of.</summary>
public sealed class ExampleSceneFactAttribute : FactAttribute
{
    public ExampleSceneFactAttribute() => Skip = SceneSkip.Reason("The example scenes", ExampleSceneGraphs.Generators, false);
}
