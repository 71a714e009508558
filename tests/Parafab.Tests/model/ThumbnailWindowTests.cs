/*
 * Checks thumbnails and sprites of an extruded box and a material tool in two ways. The headless
 * test builds the scene in this process and reads the pixels itself. The window test starts the
 * probe process through a shared lazy value, then judges the probe.json report it wrote.
 */
using System.Text.Json;
using Engine;
using Engine.Tests.Backends;
using PF.Model;
using ThumbnailProbe;
using Xunit.Abstractions;

namespace Parafab.Tests.Model;

/// <summary>
/// Thumbnails and sprites of real extrudes: headless, and in a real window (tests/ThumbnailProbe,
/// its own process: the window library is global). The probe's pictures stay in the test output
/// folder for a person to look at.
/// </summary>
[Collection("Window")]
public class ThumbnailWindowTests
{
    private readonly ITestOutputHelper m_Output;

    public ThumbnailWindowTests(ITestOutputHelper output) => m_Output = output;

    /// <summary>
    /// Runs on first use and only once, so the headless test alone does not start the probe. A
    /// failure inside is kept by the Lazy and thrown again at each later use.
    /// </summary>
    private static readonly Lazy<(JsonElement Report, string Dir)> s_Probe = new(() =>
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artefacts", "thumbnails");
        var (code, output, error) = ProcessRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "ThumbnailProbe.dll"), new[] { dir });
        Assert.True(code == 0, $"the probe exited with {code}: {output} {error}");
        // Clone detaches the element from the JsonDocument, so the report can be held on its own.
        return (JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "probe.json"))).RootElement.Clone(), dir);
    });

    [Fact]
    public void Headless_the_start_up_pass_draws_the_extruded_box_and_the_tool_shows_its_colour()
    {
        using var h = new HeadlessHarness();
        var s = ThumbnailScenes.Make("Plain", sprite: false);
        h.Step();
        var box = ThumbnailScenes.Read(s.Box.renTex!);
        // More than a few stray pixels are demanded, so a sliver of the box at the edge would not
        // pass.
        Assert.True(ThumbnailScenes.NotBackground(box) > 2000, $"{ThumbnailScenes.NotBackground(box)} box pixels");
        Thumbnail.renderThumbnail(s.Tool, true);
        Assert.Equal((Color32)ThumbnailScenes.ToolColour, (Color32)s.Tool!.thumbnail!.GetPixel(128, 128));
    }

    [WindowFact]
    public void In_a_window_the_box_shows_the_tool_has_its_colour_and_sprite_builds_keep_their_textures()
    {
        var (r, dir) = s_Probe.Value;
        m_Output.WriteLine($"Thumbnail pictures: {dir} ({r})");
        Assert.True(r.GetProperty("boxPixels").GetInt32() > 2000, $"box thumbnail is nearly all background; see {dir}/box.png");
        var c = r.GetProperty("toolCentre").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Color32 want = ThumbnailScenes.ToolColour;
        // Each channel may be off by 2 of 255, as a real graphics device may round differently;
        // the headless test demands equality.
        Assert.True(Math.Abs(c[0] - want.r) <= 2 && Math.Abs(c[1] - want.g) <= 2 && Math.Abs(c[2] - want.b) <= 2, $"tool centre {string.Join(",", c)}");
        foreach (var b in r.GetProperty("builds").EnumerateArray())
        {
            Assert.True(b.GetProperty("found").GetBoolean(), "no sprite under the generated child");
            Assert.Equal((1024, 1024, 60f), (b.GetProperty("width").GetInt32(), b.GetProperty("height").GetInt32(), b.GetProperty("pixelsPerUnit").GetSingle()));
            Assert.True(b.GetProperty("done").GetInt32() > 0, $"Done pixels {b.GetProperty("done")}");
        }
        // Equal counts before and after mean that the builds left nothing extra alive.
        Assert.Equal(r.GetProperty("liveBefore").GetInt32(), r.GetProperty("liveAfter").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }
}
