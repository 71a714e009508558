namespace Game.Tests;

/// <summary>
/// The stored models of the example scenes are the graphs that <see cref="ExampleSceneGraphs"/>
/// lays out. After a change to a graph, rewrite the files:
/// MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ExampleSceneFileTests
/// </summary>
public class ExampleSceneFileTests : GameWorldTest
{
    public static TheoryData<string, string> Models
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var s in ModelSceneFile.Examples) data.Add(s.SceneName, s.Id);
            return data;
        }
    }

    /// <summary>The model object of the example model with that id, as its builder makes it.</summary>
    public static System.Text.Json.Nodes.JsonObject Made(string id) => ModelSceneFile.ModelObject(ModelSceneFile.Examples.Single(s => s.Id == id));

    [ExampleSceneTheory]
    [MemberData(nameof(Models))]
    public void The_scene_file_stores_the_graph_that_the_builder_lays_out(string scene, string id)
    {
        var made = Made(id);
        var path = ModelSceneFile.ScenePathOf(scene);
        var text = File.ReadAllText(path);
        var stored = ModelSceneFile.StoredModelObject(text, id);
        Assert.NotNull(stored);
        if (Environment.GetEnvironmentVariable("MODEL_SCENE_WRITE") == "1")
        {
            // Where the scene placed the model stays.
            if (stored!["position"] is { } position) made["position"] = position.DeepClone();
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, ModelSceneFile.WithModelObject(text, made));
            File.Move(tmp, path, overwrite: true);
            return;
        }
        var expected = ModelSceneFile.Signature(made);
        Assert.True(expected.SetEquals(ModelSceneFile.Signature(stored)),
            $"content/scenes/{scene}.json does not hold the graph the builder makes for \"{id}\"; rewrite it with MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ExampleSceneFileTests\n"
            + "missing: " + string.Join(" | ", expected.Except(ModelSceneFile.Signature(stored))));
    }
}
