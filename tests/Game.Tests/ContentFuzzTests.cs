using Engine;
using Engine.Tests;

namespace Game.Tests;

/// <summary>
/// The game's own scenes and templates, mutated: the reader and the builder turn each into log
/// lines and what could be read, never into an escaping exception; a frame then runs.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private readonly HeadlessHarness m_H = new();

    [Theory]
    [InlineData("templates/Guard.json", 1000)]
    [InlineData("templates/Banana.json", 1000)]
    [InlineData("scenes/Start.json", 1000)]
    public void MutatedContentNeverEscapesTheReaderOrTheBuilder(string file, int count)
    {
        var seed = File.ReadAllText(Path.Combine(ContentPaths.Root, file));
        Log.WriteToConsole = false;
        try
        {
            int n = 0;
            foreach (var text in TextMutations.Of(seed, file.Length * 31, count, "{\"ref\": \"guard\"}", "{\"template\": \"Guard\"}", "{\"asset\": \"../x\"}", "\"Game.GuardBehaviour\""))
            {
                var doc = SceneFile.Parse(text, file);
                if (doc != null) SceneFiles.Build(doc);
                _ = SceneFile.ParseTemplate(text, file);
                // A frame every so often runs what was built; a reset keeps the world small.
                if (++n % 50 == 0)
                {
                    m_H.Step();
                    World.Reset();
                    SceneFiles.Install();
                    m_H.playing = true;
                }
            }
        }
        finally { Log.WriteToConsole = true; }
    }

    public void Dispose() => m_H.Dispose();
}
