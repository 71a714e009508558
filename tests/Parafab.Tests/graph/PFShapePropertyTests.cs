/*
 * Tests union, difference and offsetting against area rules that must hold for random simple
 * polygons, rather than against fixed outlines. SimplePolygon generates the input, Combine runs it
 * through a ShapeMerger object, and the offset test feeds one target into the next. Areas are
 * compared with tolerances because coordinates are whole units.
 */
using CsCheck;
using PF.Geometry;
using PF.Graph;
using static Parafab.Tests.Graph.ShapeFixtures;

namespace Parafab.Tests.Graph;

/// <summary>Properties of combining and offsetting over random simple (star-shaped) polygons.</summary>
public class PFShapePropertyTests
{
    // Evenly spaced directions with random radii around a random centre: always simple.
    private static readonly Gen<List<IntPoint>> SimplePolygon =
        Gen.Select(Gen.Int[3, 12], Gen.Int[-3000, 3000], Gen.Int[-3000, 3000]).SelectMany((n, cx, cy) =>
            Gen.Int[1000, 5000].Array[n].Select(radii => radii.Select((r, i) =>
            {
                // The angle grows with i, so points run counterclockwise: with n = 4 they lie at
                // 0, 90, 180 and 270 degrees. The casts then drop fractions toward zero.
                double a = 2 * Math.PI * i / n;
                return new IntPoint((long)(cx + r * Math.Cos(a)), (long)(cy + r * Math.Sin(a)));
            }).ToList()));

    /// <summary>
    /// Input order matters: the first input is the subject and the second is the clip taken from
    /// it. The combine type and both links must be in place before generate fills the result
    /// parameters.
    /// </summary>
    private static PFShape Combine(PFShape.CombineType selected, List<IntPoint> subject, List<IntPoint> clip)
    {
        var po = new PFParametricObject("ShapeMerger", "M");
        var s = po.addShape("Input Shape");
        s.combineType = selected;
        s.addInput().makeDependentOn(Source("S", subject));
        s.addInput().makeDependentOn(Source("C", clip));
        s.generate();
        return s;
    }

    /// <summary>
    /// The modulo pairs the last point with the first, so the closing edge is counted.
    /// </summary>
    private static double Perimeter(List<IntPoint> p) =>
        p.Select((a, i) => Math.Sqrt(Utilities.DistanceSquared(a, p[(i + 1) % p.Count]))).Sum();

    private static double TreeArea(PFParameter p) => Area(Clipper.PolyTreeToPaths(p.polyTree));

    [Fact]
    public void The_union_of_a_polygon_with_itself_is_itself()
    {
        SimplePolygon.Sample(p =>
        {
            var s = Combine(PFShape.CombineType.Union, p, p);
            Assert.Equal(Math.Abs(Area(new[] { p })), TreeArea(s.union!), 6);
        });
    }

    [Fact]
    public void A_difference_never_exceeds_its_subjects_area()
    {
        Gen.Select(SimplePolygon, SimplePolygon).Sample((p, q) =>
        {
            var s = Combine(PFShape.CombineType.Difference, p, q);
            double d = TreeArea(s.difference!);
            // Intersection points are rounded to whole units, so an outline may move out by up to a unit.
            double rounding = Perimeter(p) / Math.Pow(Utilities.IntPointPrecision, 2);
            // Moving the outline out by one unit adds about perimeter × 1 square units, which the
            // squared precision converts to Area's scale. The small negative bound leaves room for
            // floating-point error when nothing remains.
            Assert.InRange(d, -1e-9, Math.Abs(Area(new[] { p })) + rounding);
        });
    }

    [Fact]
    public void Offsetting_out_then_in_returns_the_same_area()
    {
        SimplePolygon.Sample(p =>
        {
            var src = Source("S", p);
            var grown = Target();
            grown.offset = 0.01f;
            PFShape.thickenAndOffset(grown, src);
            var back = Target();
            back.offset = -0.01f;
            PFShape.thickenAndOffset(back, grown);

            double original = Math.Abs(Area(new[] { p }));
            Assert.True(TreeArea(grown) > original);
            // The slack has a fixed and a relative part: an original area of 10 allows 0.02 + 0.05
            // = 0.07.
            Assert.Equal(original, TreeArea(back), 0.02 + original * 0.005);
        });
    }
}
