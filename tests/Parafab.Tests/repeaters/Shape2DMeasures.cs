using Engine;
using PF.Geometry;
using PF.Graph;

namespace Parafab.Tests.Repeaters;

/// <summary>Read-backs of 2D outputs in world units: merged area, contour centres and boxes.</summary>
internal static class Shape2DMeasures
{
    private static double P => Utilities.IntPointPrecision;

    /// <summary>Outlines count positive and holes negative, so the result is the area covered.</summary>
    public static double UnionArea(PFParameter p) =>
        p.getPaths()!.Sum(path => Clipper.Orientation(path) ? Clipper.Area(path) : -Math.Abs(Clipper.Area(path))) / (P * P);

    public static Vector2 Centre(List<IntPoint> path) =>
        new((float)(path.Average(q => (double)q.X) / P), (float)(path.Average(q => (double)q.Y) / P));

    /// <summary>(xMin, xMax, yMin, yMax) of each path, rounded to 1e-3, ordered by xMin then yMin.</summary>
    public static List<(double, double, double, double)> Boxes(IEnumerable<List<IntPoint>> paths) =>
        paths.Select(path => (R(path.Min(q => q.X)), R(path.Max(q => q.X)), R(path.Min(q => q.Y)), R(path.Max(q => q.Y))))
            .OrderBy(b => b.Item1).ThenBy(b => b.Item3).ToList();

    private static double R(long v) => Math.Round(v / P, 3);

    /// <summary>A path through world points.</summary>
    public static List<IntPoint> Path(params (float x, float y)[] pts) =>
        pts.Select(p => Utilities.Vec2_2_IntPt(new Vector2(p.x, p.y))).ToList();

    /// <summary>A 2D source whose "Output Shape" holds the given paths in the given state.</summary>
    public static PFParametricObject Source(PF.Model.PFModel m, string name, ShapeState state, params List<IntPoint>[] paths)
    {
        var po = SquareSource.Make(m, 1f, name);
        var output = po.getParameter("Output Shape")!;
        output.shapeState = state;
        output.paths = paths.ToList();
        return po;
    }
}
