/*
 * Checks that the plane tool turns nine coordinates into a plane on its "Output Plane" parameter
 * and a matrix on the generator itself. Make builds the tool, SetPoints overwrites the
 * coordinates, and generate has to run afterwards before either result is read. The cases cover
 * the default points, points in general position and points that span no plane.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The plane tool publishes the plane through its three points and a matrix on it.</summary>
public sealed class PlaneToolTests
{
    /// <summary>
    /// The tool is used without a model and without a poll, so init is the only step needed before
    /// generate.
    /// </summary>
    private static (PFParametricObject po, PlaneTool g) Make()
    {
        var po = new PFParametricObject("PlaneTool", "Plane");
        var g = Assert.IsType<PlaneTool>(po.generator);
        g.init_parametricObject();
        return (po, g);
    }

    /// <summary>
    /// Values go in as A, B, C with x, y, z for each. Fewer than nine would run past the end of the
    /// array.
    /// </summary>
    private static void SetPoints(PFParametricObject po, params float[] v)
    {
        string[] names = ["PointA_X", "PointA_Y", "PointA_Z", "PointB_X", "PointB_Y", "PointB_Z", "PointC_X", "PointC_Y", "PointC_Z"];
        for (int i = 0; i < names.Length; i++) po.getParameter(names[i])!.val = v[i];
    }

    [Fact]
    public void The_default_points_give_the_tilted_plane_through_the_origin()
    {
        var (po, g) = Make();
        Assert.True(po.hasCustomLogic);
        Assert.Null(g.generate(true, null, false));
        var plane = po.getParameter("Output Plane")!.plane;
        // The expected normal is (0, -2, 1) divided by the square root of 5, and a distance of
        // zero puts the plane through the origin.
        Assert.Equal(0f, plane.normal.x, 3);
        Assert.Equal(-0.894f, plane.normal.y, 3);
        Assert.Equal(0.447f, plane.normal.z, 3);
        Assert.Equal(0f, plane.distance, 4);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 1f, 2f, 0f, 0f, 2f, -1f)]
    [InlineData(1f, 1f, 1f, 4f, -2f, 3f, -1f, 5f, 2f)]
    [InlineData(-3f, 0f, 7f, 2f, 9f, 1f, 5f, -4f, -6f)]
    public void The_plane_passes_through_all_three_points_and_the_matrix_sits_on_it(params float[] v)
    {
        var (po, g) = Make();
        SetPoints(po, v);
        g.generate(true, null, false);
        var plane = po.getParameter("Output Plane")!.plane;
        Vector3 a = new(v[0], v[1], v[2]), b = new(v[3], v[4], v[5]), c = new(v[6], v[7], v[8]);
        foreach (var p in new[] { a, b, c }) Assert.Equal(0f, plane.GetDistanceToPoint(p), 3);
        Assert.Equal(1f, plane.normal.magnitude, 4);

        // The matrix puts its origin on A and turns world up onto the plane's normal.
        var origin = g.matrix.MultiplyPoint3x4(Vector3.zero);
        Assert.True((origin - a).magnitude < 1e-4f);
        var up = g.matrix.MultiplyVector(Vector3.up);
        // MultiplyVector ignores the translation, so this tests the rotation alone, while the
        // origin check above tests the translation.
        Assert.True((up - plane.normal).magnitude < 1e-4f);
    }

    [Fact]
    public void Points_on_one_line_give_the_plane_of_zero_normal_a_finite_matrix_at_A_and_say_so()
    {
        var (po, g) = Make();
        // Fills in a valid plane and matrix first, so that results left over from this run would
        // fail the checks below.
        g.generate(true, null, false);
        // B is A + (1, 1, 1) and C is A + (3, 3, 3), so the cross product of the two sides is
        // zero.
        SetPoints(po, 1f, 2f, 3f, 2f, 3f, 4f, 4f, 5f, 6f);
        // Capturing starts after the first run, so only the run on collinear points can supply the
        // single expected message.
        using var log = new LogCapture();
        g.generate(true, null, false);

        var plane = po.getParameter("Output Plane")!.plane;
        Assert.Equal((0f, 0f, 0f), (plane.normal.x, plane.normal.y, plane.normal.z));
        Assert.Equal(0f, plane.distance);
        // Dividing by the zero length of the normal would show up here as NaN or infinity.
        for (int i = 0; i < 16; i++) Assert.True(float.IsFinite(g.matrix[i]), $"matrix element {i} is {g.matrix[i]}");
        Assert.Equal(new Vector3(1f, 2f, 3f), g.matrix.MultiplyPoint3x4(Vector3.zero));
        Assert.Single(log.Lines, l => l.Contains("lie on one line"));
    }
}
