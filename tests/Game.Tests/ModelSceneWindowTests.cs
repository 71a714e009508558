using System.Text.Json;
using Engine;
using Engine.Tests.Backends;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The model scenes as `./play --scene Model` and `--scene Building` open them, in a window:
/// tests/ModelSceneProbe opens each, drags a handle and presses Build with scripted input, and
/// presses the handle again among the built parts. The screenshots stay in the temporary folder.
/// </summary>
[Collection("Window")]
public class ModelSceneWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public ModelSceneWindowTests(ITestOutputHelper output) => m_Output = output;

    public static TheoryData<string> Scenes => new(ModelSceneFile.All.Select(s => s.SceneName));

    /// <summary>Where the probe leaves a scene's screenshots and findings.</summary>
    public static string OutputDir(string scene) => Path.Combine(Path.GetTempPath(), "game-model-scenes", scene);

    [ModelSceneTheory(window: true)]
    [MemberData(nameof(Scenes))]
    public void The_window_shows_the_model_framed_with_its_panel_and_a_drag_and_build_work(string scene)
    {
        var dir = OutputDir(scene);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var (code, output, err) = ProcessRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "ModelSceneProbe.dll"), new[] { scene, dir });
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        m_Output.WriteLine($"Screenshots of the {scene} scene: {dir}/start.png, {dir}/built.png");

        var probe = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "probe.json"))).RootElement;
        Assert.Equal((Program.LandscapeWidth, Program.LandscapeHeight), (probe.GetProperty("width").GetInt32(), probe.GetProperty("height").GetInt32()));
        Assert.True(probe.GetProperty("grabbed").GetBoolean(), "the handle did not take the press");
        Assert.True(probe.GetProperty("after").GetSingle() > probe.GetProperty("before").GetSingle() + 0.5f, "the drag changed nothing");
        Assert.StartsWith(probe.GetProperty("parameter").GetString() + " ", probe.GetProperty("readout").GetString());
        Assert.Equal("GameObjects", probe.GetProperty("mode").GetString());
        Assert.True(probe.GetProperty("grabbedAfterBuild").GetBoolean(), "after Build the handle did not take the press");

        foreach (var shot in new[] { "start.png", "built.png" })
        {
            var t = new Texture2D(1, 1);
            Assert.True(t.LoadImage(File.ReadAllBytes(Path.Combine(dir, shot))), shot);
            Assert.Equal((Program.LandscapeWidth, Program.LandscapeHeight), (t.width, t.height));
            AssertShowsAModel(t, shot);
            AssertPanelReadable(t, shot);
        }
    }

    /// <summary>A colour cut to five bits a channel, so that near shades count as one.</summary>
    internal static int Key(Color c) => ((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31);

    /// <summary>In the middle of the window, beside the flat ground and sky, a shaded model of many pixels and shades.</summary>
    private static void AssertShowsAModel(Texture2D t, string shot)
    {
        int w = t.width, h = t.height;
        var counts = new Dictionary<int, int>();
        for (int y = h / 5; y < h * 4 / 5; y += 2)
            for (int x = w / 5; x < w * 4 / 5; x += 2)
            {
                int k = Key(t.GetPixel(x, y));
                counts[k] = counts.GetValueOrDefault(k) + 1;
            }
        // The two commonest colours are ground and sky; the rest is the model.
        int backdrop = counts.Values.OrderDescending().Take(2).Sum();
        int model = counts.Values.Sum() - backdrop;
        Assert.True(model > 1500, $"{shot}: only {model} sampled model pixels in the middle of the window");
        Assert.True(counts.Count > 12, $"{shot}: only {counts.Count} shades: the model is not shaded");
    }

    /// <summary>The panel at the top left: a dark backdrop with light text on it.</summary>
    private static void AssertPanelReadable(Texture2D t, string shot)
    {
        int h = t.height, dark = 0, light = 0;
        for (int y = h - 130; y < h - 24; y++)
            for (int x = 20; x < 170; x++)
            {
                var c = t.GetPixel(x, y);
                float l = (c.r + c.g + c.b) / 3f;
                if (l < 0.35f) dark++;
                else if (l > 0.8f) light++;
            }
        Assert.True(dark > 3000 && light > 200, $"{shot}: the panel's names are not readable ({dark} dark, {light} light pixels)");
    }
}
