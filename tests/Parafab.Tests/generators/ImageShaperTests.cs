/*
 * Feeds pictures drawn in code to an image shaper and checks the outline it traces, its scale, and
 * the log line given when there is nothing to trace. Shaper places a picture-holding object and a
 * connected shaper in the model; a test then runs M.generateAllMeshes and reads the shaper's
 * P_Output. Area and Size convert the integer paths back to world units with the shared precision.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The image shaper in a model's generation pass, fed by pictures drawn in code.</summary>
public sealed class ImageShaperTests : ModelTest
{
    /// <summary>A picture of the size, opaque where the test says so and clear elsewhere.</summary>
    private static Texture2D Picture(int w, int h, Func<int, int, bool> opaque)
    {
        // Pixels are stored row by row, so (x, y) sits at y * w + x. Colour is white throughout
        // and alpha alone separates shape from background.
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = new Color32(255, 255, 255, opaque(x, y) ? (byte)255 : (byte)0);
        var tex = new Texture2D(w, h) { name = "picture" };
        tex.SetPixels32(pixels);
        return tex;
    }

    private static Texture2D Disc(int size, float radius)
    {
        // Distances are measured from pixel centres, hence the 0.5, which keeps the disc
        // symmetrical in a picture of even size.
        float c = size / 2f;
        return Picture(size, size, (x, y) => (x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c) <= radius * radius);
    }

    /// <summary>A shaper reading the picture held by another object of the model.</summary>
    private ImageShaper Shaper(Texture2D? image)
    {
        var source = Node("Picture");
        source.addParameter(new PFParameter(DataType.Texture2D, ParameterType.Output, "Output Image"));
        // The image sits on the source object while its output parameter carries the connection.
        // Passing null gives a connected source without a picture, a different case from no
        // connection.
        source.imageData = image;
        var po = M.addParametricObject("ImageShaper", false, null);
        var g = Assert.IsType<ImageShaper>(po.generator);
        po.getParameter("Input Image")!.makeDependentOn(source.getParameter("Output Image"));
        // References are polled after the connection is made, so that the shaper can find its
        // source.
        g.pollInputParmetersAndSetUpLocalReferences();
        return g;
    }

    private static double Area(List<List<IntPoint>> paths)
    {
        double p = Utilities.IntPointPrecision;
        // Area scales with the square of the precision. The sum is signed by winding, so callers
        // that want a size take its absolute value.
        return paths.Sum(Clipper.Area) / (p * p);
    }

    private static (double w, double h) Size(List<List<IntPoint>> paths)
    {
        var b = Clipper.GetBounds(paths);
        double p = Utilities.IntPointPrecision;
        // Clipper's bottom is the larger y, so this order gives a positive height.
        return ((b.right - b.left) / p, (b.bottom - b.top) / p);
    }

    /// <summary>
    /// The disc is 32 pixels across in a picture of 40, yet its width comes out as 0.75, so the
    /// scale follows the traced outline and not the picture. The ideal area is pi x 0.375 squared,
    /// about 0.442. The precision is noted first because the pass must leave that shared setting as
    /// it found it.
    /// </summary>
    [Fact]
    public void A_disc_traces_to_one_closed_outline_of_the_disc_area_scaled_to_the_traced_width()
    {
        var g = Shaper(Disc(40, 16f));
        int precision = Utilities.IntPointPrecision;
        M.generateAllMeshes(false);

        var paths = g.P_Output!.getPaths();
        Assert.NotNull(paths);
        var outline = Assert.Single(paths!);
        Assert.True(outline.Count >= 8);
        var (w, h) = Size(paths!);
        Assert.Equal(0.75, w, 2);
        Assert.Equal(0.75, h, 2);
        // A disc 0.75 across, within what decimation and pixel steps cost.
        Assert.InRange(Math.Abs(Area(paths!)), 0.40, 0.46);
        Assert.Equal(precision, Utilities.IntPointPrecision);
    }

    [Fact]
    public void A_picture_twice_as_wide_as_high_keeps_its_aspect()
    {
        var g = Shaper(Picture(40, 20, (_, _) => true));
        M.generateAllMeshes(false);
        var (w, h) = Size(g.P_Output!.getPaths()!);
        Assert.Equal(0.75, w, 2);
        // Height follows from the width: 0.75 x 20 / 40 = 0.375.
        Assert.Equal(0.375, h, 2);
    }

    [Fact]
    public void A_clear_picture_gives_an_empty_shape_and_says_so()
    {
        var g = Shaper(Picture(16, 16, (_, _) => false));
        M.generateAllMeshes(false);
        // Null and an empty list both count as an empty shape here.
        Assert.Empty(g.P_Output!.getPaths() ?? []);
        Assert.Contains(LogLines.Lines, l => l.Contains("nothing traced"));
    }

    [Fact]
    public void An_outline_without_height_gives_an_empty_shape_and_one_line_naming_the_shaper()
    {
        // Decimating a rectangle's outline at 180 degrees keeps only two points on its bottom edge.
        var g = Shaper(Picture(40, 20, (_, _) => true));
        var po = g.parametricObject!;
        // A distinctive name lets the test find the log line for this shaper, and Assert.Single
        // rejects a repeated message.
        po.m_name = "Flat shaper";
        po.getParameter("DecimationAngle")!.val = 180f;
        M.generateAllMeshes(false);
        Assert.Empty(g.P_Output!.getPaths() ?? []);
        Assert.Single(LogLines.Lines, l => l.Contains("'Flat shaper'") && l.Contains("no width or no height"));
    }

    [Fact]
    public void Without_a_picture_the_shape_stays_empty_and_the_log_says_why()
    {
        var g = Shaper(null);
        M.generateAllMeshes(false);
        Assert.Empty(g.P_Output!.getPaths() ?? []);
        Assert.Contains(LogLines.Lines, l => l.Contains("holds no image"));

        // This shaper is never connected, so it must report a different reason. The first one is
        // still in the model and runs again in the second pass, which is why the check looks for
        // the new message and does not count lines.
        var lone = (ImageShaper)M.addParametricObject("ImageShaper", false, null).generator!;
        lone.pollInputParmetersAndSetUpLocalReferences();
        M.generateAllMeshes(false);
        Assert.Empty(lone.P_Output!.getPaths() ?? []);
        Assert.Contains(LogLines.Lines, l => l.Contains("no image connected"));
    }

    /// <summary>
    /// Adding the object to the model is enough to create its parameters with their starting
    /// values; no poll or pass is run.
    /// </summary>
    [Fact]
    public void Set_up_adds_the_image_input_controls_and_shape_output()
    {
        var g = (ImageShaper)M.addParametricObject("ImageShaper", false, null).generator!;
        var po = g.parametricObject!;
        Assert.Equal((DataType.Texture2D, ParameterType.Input), (po.getParameter("Input Image")!.m_type, po.getParameter("Input Image")!.m_ptype));
        Assert.Equal(0.1f, po.getParameter("AlphaCutoff")!.val);
        Assert.Equal(7.5f, po.getParameter("DecimationAngle")!.val);
        Assert.Equal(DataType.Spline, po.getParameter("Output Shape")!.m_type);
    }
}
