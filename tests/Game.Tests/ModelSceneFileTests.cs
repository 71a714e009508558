namespace Game.Tests;

/// <summary>
/// The stored model in content/scenes/Model.json is the graph that <see cref="ModelSceneGraph"/>
/// lays out (compared by its objects, links, exposed values and handles, so that parameters a
/// generator adds later do not make the file stale). After a change to the graph (or to what the generators store), rewrite the file:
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
        var expected = ModelSceneFile.Signature(made);
        var stored = ModelSceneFile.Signature(ModelSceneFile.StoredModelObject(text));
        Assert.True(expected.Count > 20, "the builder's graph has hardly anything in it");
        Assert.True(expected.SetEquals(stored),
            "content/scenes/Model.json does not hold the graph the builder makes; rewrite it with MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ModelSceneFileTests\n"
            + "missing: " + string.Join(" | ", expected.Except(stored)) + "\nextra: " + string.Join(" | ", stored.Except(expected)));
    }
}
