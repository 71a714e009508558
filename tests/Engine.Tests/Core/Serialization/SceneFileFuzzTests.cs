/*
 * Feeds damaged versions of one scene text to the scene and template readers, and builds each
 * scene that still parses. The big loop asserts nothing: it passes when no exception gets out.
 * Sharing a collection with SceneFileTests keeps xUnit from running the two classes at the same
 * time.
 */
namespace Engine.Tests.Core.Serialization;

/// <summary>Malformed scene and template texts give a log line and a neutral result, never an escaping exception.</summary>
[Collection(nameof(ContentCollection))]
public sealed class SceneFileFuzzTests : WorldTest
{
    private const string Seed = """
        { "name": "Main", "gravity": [0, -18, 0], "fog": true,
          "objects": [
            { "id": "a", "name": "A", "layer": "Default", "tag": "Player", "active": true, "position": [0, 1, 2], "rotation": [0, 90, 0], "scale": [1, 1, 1],
              "components": [ { "type": "Rigidbody", "m_Mass": 2 }, { "type": "BoxCollider", "m_Size": [1, 2, 3] },
                              { "type": "Marker", "n": 3 }, { "type": "Spinner", "speed": 1.5, "hand": { "ref": "a/h" }, "mat": { "asset": "materials/Red" }, "prefab": { "template": "T" } } ],
              "children": [ { "id": "a/h", "name": "H", "position": [0.4, 1.4, 0.2] } ] } ] }
        """;

    /// <summary>
    /// A lone surrogate, which isn't well-formed UTF-16, goes ahead of the mutated texts.
    /// </summary>
    private static IEnumerable<string> Texts(int seed, int count) =>
        TextMutations.Of(Seed, seed, count, "\"ref\"", "{\"ref\": 5}").Prepend("\uD800");

    [Fact]
    public void NoTextEscapesTheReaderOrTheBuilder()
    {
        // The flag is static, so the finally block turns it on again even when a text makes the
        // loop fail.
        Log.WriteToConsole = false;
        try
        {
            foreach (var text in Texts(4242, 3000))
            {
                var scene = SceneFile.Parse(text, "fuzz.json");
                if (scene != null) SceneFiles.Build(scene);
                _ = SceneFile.ParseTemplate(text, "fuzz.json");
            }
        }
        finally { Log.WriteToConsole = true; }
    }

    [Fact]
    public void ALoneSurrogateIsAClearErrorAndNoScene()
    {
        Assert.Null(SceneFile.Parse("\uD800", "lone.json"));
        Assert.Null(SceneFile.ParseTemplate("\uD800", "lone.json"));
        // One line from each of the two readers.
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains("'lone.json' is not valid JSON", StringComparison.Ordinal)));
    }
}
