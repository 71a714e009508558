/*
 * Judges pixels of pictures that a separate probe process drew and saved. The first test to read
 * s_Probe.Value runs that process and loads its three PNGs and its JSON report; the other tests
 * share the same Probe, so none of them may change its textures. The report tells where things
 * should appear, as [x, y] points or as [x, y, width, height] rectangles, and the tests look up
 * the pixels there and compare them with colour bounds.
 */
using System.Text.Json;

namespace Engine.Tests.Backends;

/// <summary>
/// The real window, drawn under a display (Xvfb in the test script). The window library is global
/// and crashes the process without a display, so the scene runs in its own process (WindowProbe),
/// which saves a screenshot, a render-texture read-back and where things should appear.
/// </summary>
[Collection("Window")]
public class WindowTests
{
    /// <summary>
    /// Holds everything the tests need in memory, so the probe's folder can be gone by the time
    /// they read it.
    /// </summary>
    private sealed record Probe(Texture2D Screen, Texture2D Target, Texture2D Late, JsonElement Report)
    {
        /// <summary>The screen's pixel at a point the probe reported.</summary>
        public Color32 ScreenAt(string point)
        {
            // The report gives fractional coordinates; the casts cut them down to a whole pixel,
            // so 412.7 reads column 412.
            var at = Floats(Report, point);
            return Screen.GetPixel((int)at[0], (int)at[1]);
        }
    }

    /// <summary>
    /// Lazy runs RunProbe once, even when several threads ask for it, and also keeps an exception:
    /// after a failed probe, later tests get the same failure without a second run.
    /// </summary>
    private static readonly Lazy<Probe> s_Probe = new(RunProbe);

    private static Probe RunProbe()
    {
        var dir = Path.Combine(Path.GetTempPath(), "window-probe-" + Guid.NewGuid().ToString("N"));
        var dll = Path.Combine(AppContext.BaseDirectory, "WindowProbe.dll");
        // The folder is the probe's only argument. Its exit code is checked before any file is
        // read, so a crash is reported with its output and not as a missing picture.
        var (code, output, error) = ProcessRunner.RunDotnet(dll, new[] { dir });
        Assert.True(code == 0, $"the probe exited with {code}: {output} {error}");
        var screen = new Texture2D(1, 1);
        Assert.True(screen.LoadImage(File.ReadAllBytes(Path.Combine(dir, "screen.png"))));
        var target = new Texture2D(1, 1);
        Assert.True(target.LoadImage(File.ReadAllBytes(Path.Combine(dir, "target.png"))));
        var late = new Texture2D(1, 1);
        Assert.True(late.LoadImage(File.ReadAllBytes(Path.Combine(dir, "late.png"))));
        // Clone detaches the element from its JsonDocument, which is not kept.
        var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "probe.json"))).RootElement.Clone();
        Directory.Delete(dir, true);
        return new Probe(screen, target, late, report);
    }

    private static float[] Floats(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>
    /// Counts matching pixels in an [x, y, width, height] rectangle. Both edges are cut to whole
    /// numbers and the far one is left out: [10.5, 4, 3, 2] covers columns 10 to 12 and rows 4 and
    /// 5, six pixels.
    /// </summary>
    private static int Count(Texture2D t, float[] rect, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = (int)rect[1]; y < (int)(rect[1] + rect[3]); y++)
            for (int x = (int)rect[0]; x < (int)(rect[0] + rect[2]); x++)
                if (match(t.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void FramesRunWithoutPacingDrawTheSamePicture()
    {
        var p = s_Probe.Value;
        // Equal sizes come first, because the loops below use one picture's bounds to read both.
        Assert.Equal(p.Screen.width, p.Late.width);
        Assert.Equal(p.Screen.height, p.Late.height);
        int differing = 0;
        for (int y = 0; y < p.Screen.height; y++)
            for (int x = 0; x < p.Screen.width; x++)
                if (!p.Screen.GetPixel(x, y).Equals(p.Late.GetPixel(x, y))) differing++;
        Assert.Equal(0, differing);
    }

    [WindowFact]
    public void LitMeshShowsWhereTheCameraProjectsIt()
    {
        var p = s_Probe.Value;
        Assert.Equal(p.Report.GetProperty("width").GetInt32(), p.Screen.width);
        var cube = Floats(p.Report, "cube");
        Color32 c = p.ScreenAt("cube");
        Assert.True(c.r > 150 && c.g < 60 && c.b < 60, $"the cube's centre shows {c}");
        // Left and right are not swapped: the mirrored point shows the wall, not the cube.
        Color32 m = p.ScreenAt("mirror");
        Assert.True(m.r > 200 && m.g > 180 && m.b < 60, $"the mirrored point shows {m}");
        // The lit faces differ in brightness (the sun is at an angle).
        var reds = new HashSet<byte>();
        // Samples a grid of 21 by 21 points, 4 pixels apart, around the cube's centre. The green
        // limit leaves out the yellow wall, and dividing red by 16 groups close shades: 200 and
        // 207 both give 12, while 208 gives 13.
        for (int dx = -40; dx <= 40; dx += 4)
            for (int dy = -40; dy <= 40; dy += 4)
            {
                Color32 px = p.Screen.GetPixel((int)cube[0] + dx, (int)cube[1] + dy);
                if (px.g < 60 && px.r > 20) reds.Add((byte)(px.r / 16));
            }
        Assert.True(reds.Count >= 2, "the cube shows one flat shade only");
    }

    [WindowFact]
    public void BoxesOfOneShapeDrawnTogetherEachKeepTheirOwnSize()
    {
        var p = s_Probe.Value;
        Color32 c = p.ScreenAt("brick");
        Assert.True(c.r > 100 && c.g < 60 && c.b < 60, $"the brick's centre shows {c}");
        // Just past the brick's end, but within a unit cube's reach: the wall shows.
        Color32 b = p.ScreenAt("beside");
        Assert.True(b.r > 200 && b.g > 180 && b.b < 60, $"beside the brick shows {b}");
    }

    [WindowFact]
    public void MeshOverSixtyFiveThousandVerticesIsDrawnWhole()
    {
        var p = s_Probe.Value;
        // 65535 is the highest value a 16-bit index can hold, so this mesh can't be addressed with
        // 16-bit indices alone.
        Assert.True(p.Report.GetProperty("wallVertices").GetInt32() > 65535);
        int w = p.Screen.width, h = p.Screen.height;
        // Rows close to both edges and one between them, so a wall drawn only in part is likely to
        // miss one.
        foreach (var y in new[] { 3, h / 4, h - 4 })
        {
            Color32 c = p.Screen.GetPixel(w / 2 - 100, y);
            Assert.True(c.r > 200 && c.g > 180 && c.b < 60, $"row {y} of the wall shows {c}");
        }
    }

    [WindowFact]
    public void LabelAndSliderAreDrawnOverTheScene()
    {
        var p = s_Probe.Value;
        int white = Count(p.Screen, Floats(p.Report, "label"), c => c.r > 220 && c.g > 220 && c.b > 220);
        Assert.True(white > 100, $"the label shows {white} white pixels");
        int fill = Count(p.Screen, Floats(p.Report, "slider"), c => c.b > 200 && c.r < 120 && c.g is > 110 and < 190);
        Assert.True(fill > 100, $"the slider shows {fill} pixels of its fill");
    }

    [WindowFact]
    public void TexturesShowUprightInTheSceneAndInTheInterface()
    {
        var p = s_Probe.Value;
        // Each pair is white above and blue below, so a picture turned upside down swaps the two
        // and fails.
        foreach (var (top, bottom) in new[] { ("posterTop", "posterBottom"), ("imageTop", "imageBottom") })
        {
            Assert.Equal((Color32)Color.white, p.ScreenAt(top));
            Assert.Equal((Color32)Color.blue, p.ScreenAt(bottom));
        }
    }

    [WindowFact]
    public void RenderTextureReadsBackTheDrawnColourUpright()
    {
        var t = s_Probe.Value.Target;
        // Both points share a column and lie far apart in height, so a vertical flip in the
        // read-back would swap green and blue.
        Assert.Equal((Color32)Color.green, (Color32)t.GetPixel(32, 60));
        Assert.Equal((Color32)Color.blue, (Color32)t.GetPixel(32, 3));
    }
}
