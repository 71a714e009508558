using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// The stored model in content/scenes/Model.json is the graph that <see cref="ModelSceneGraph"/>
/// lays out. After a change to the graph (or to what the generators store), rewrite the file:
/// MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ModelSceneFileTests
/// </summary>
public class ModelSceneFileTests : GameWorldTest
{
    [ModelSceneFact]
    public void The_scene_file_stores_the_graph_that_the_builder_lays_out()
    {
        var made = ModelSceneFile.ModelObject();
        var path = ModelSceneFile.ScenePath;
        var text = File.ReadAllText(path);
        if (Environment.GetEnvironmentVariable("MODEL_SCENE_WRITE") == "1")
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, ModelSceneFile.WithModelObject(text, made));
            File.Move(tmp, path, overwrite: true);
            return;
        }
        var stored = ModelSceneFile.StoredModelObject(text);
        Assert.True(JsonNode.DeepEquals(made, stored),
            "content/scenes/Model.json does not hold the graph the builder makes; rewrite it with MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ModelSceneFileTests");
    }
}
