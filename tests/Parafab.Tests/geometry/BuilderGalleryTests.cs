using System.Text.Json;
using Engine;
using Engine.Tests.Backends;
using Xunit.Abstractions;

namespace Parafab.Tests.Geometry;

/// <summary>
/// Every geometry builder drawn in a real window (bench/BuilderGallery, its own process: the window
/// library is global). The picture stays in the test output folder for a person to look at.
/// </summary>
[Collection("Window")]
public class BuilderGalleryTests
{
    private readonly ITestOutputHelper m_Output;

    public BuilderGalleryTests(ITestOutputHelper output) => m_Output = output;

    // The material's warm colour in direct sun: ambient light alone leaves red near 70, the
    // backgrounds and the white labels have no warm cast.
    private static bool Lit(Color32 c) => c.r > 110 && c.r - c.b > 40;

    [WindowFact]
    public void EveryBuilderShowsALitMeshInItsCell()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        var png = Path.Combine(dir, "builder-gallery.png");
        var (code, output, error) = ProcessRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "BuilderGallery.dll"), new[] { png });
        Assert.True(code == 0, $"the gallery exited with {code}: {output} {error}");
        m_Output.WriteLine($"Builder gallery picture: {png}");

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(png)), $"{png} does not decode");
        var report = JsonDocument.Parse(File.ReadAllText(Path.ChangeExtension(png, ".json"))).RootElement;
        Assert.Equal((report.GetProperty("width").GetInt32(), report.GetProperty("height").GetInt32()), (shot.width, shot.height));

        var colours = new HashSet<Color32>();
        for (int y = 0; y < shot.height; y += 3)
            for (int x = 0; x < shot.width; x += 3)
                colours.Add((Color32)shot.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"{png} is nearly blank: {colours.Count} colours");

        var cells = report.GetProperty("cells").EnumerateArray().ToList();
        Assert.Equal(12, cells.Count);
        var faults = new List<string>();
        foreach (var cell in cells)
        {
            string name = cell.GetProperty("name").GetString()!;
            var v = cell.GetProperty("view").EnumerateArray().Select(e => (int)e.GetSingle()).ToArray();
            int lit = 0;
            for (int y = v[1]; y < v[1] + v[3]; y++)
                for (int x = v[0]; x < v[0] + v[2]; x++)
                    if (Lit(shot.GetPixel(x, y))) lit++;
            float share = lit / (float)(v[2] * v[3]);
            m_Output.WriteLine($"{name}: {cell.GetProperty("vertices").GetInt32()} vertices, {share:P1} of the cell lit");
            if (cell.GetProperty("vertices").GetInt32() == 0) faults.Add($"{name} built an empty mesh");
            else if (share < 0.05f) faults.Add($"{name} shows only {share:P1} lit pixels (inside out, black or missing?)");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults) + $" — see {png}");
    }
}
