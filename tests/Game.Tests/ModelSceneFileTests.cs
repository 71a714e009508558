namespace Game.Tests;

/// <summary>
/// The stored models of content/scenes/Model.json and Building.json are the graphs that
/// <see cref="ModelSceneGraph"/> and <see cref="BuildingGraph"/> lay out (compared by their
/// objects, links, exposed values, relations, materials and handles, so that parameters a
/// generator adds later do not make a file stale). After a change to a graph (or to what the
/// generators store), rewrite the files:
/// MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ModelSceneFileTests
/// </summary>
public class ModelSceneFileTests : GameWorldTest
{
    public static TheoryData<string> Scenes => new(ModelSceneFile.All.Select(s => s.SceneName));

    [ModelSceneTheory]
    [MemberData(nameof(Scenes))]
    public void The_scene_file_stores_the_graph_that_the_builder_lays_out(string sceneName)
    {
        Engine.ContentPaths.Root = null;
        var scene = ModelSceneFile.All.Single(s => s.SceneName == sceneName);
        var made = ModelSceneFile.ModelObject(scene);
        var path = scene.ScenePath;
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
            $"content/scenes/{sceneName}.json does not hold the graph the builder makes; rewrite it with MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter ModelSceneFileTests\n"
            + "missing: " + string.Join(" | ", expected.Except(stored)) + "\nextra: " + string.Join(" | ", stored.Except(expected)));
    }
}
