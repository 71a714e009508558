using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>2D objects and integer paths for the shape tests, in world units at the current precision.</summary>
internal static class ShapeFixtures
{
    public static long U(double world) => (long)Math.Round(world * Utilities.IntPointPrecision);

    public static List<IntPoint> Path(params (double x, double y)[] pts) => pts.Select(p => new IntPoint(U(p.x), U(p.y))).ToList();

    /// <summary>A counter-clockwise axis-aligned rectangle.</summary>
    public static List<IntPoint> Rect(double x0, double y0, double x1, double y1) => Path((x0, y0), (x1, y0), (x1, y1), (x0, y1));

    /// <summary>A 2D object whose "Output Shape" holds the given paths.</summary>
    public static PFParameter Source(string name, params List<IntPoint>[] paths)
    {
        var po = new PFParametricObject("Shape", name);
        var o = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Shape"));
        o.paths = paths.ToList();
        return o;
    }

    /// <summary>A spline parameter of its own 2D object, to be the target of the offset step.</summary>
    public static PFParameter Target(ShapeState state = ShapeState.Closed)
    {
        var po = new PFParametricObject("Shape", "T");
        var p = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Shape"));
        p.shapeState = state;
        return p;
    }

    public static double Area(IEnumerable<List<IntPoint>> paths)
    {
        double p = Utilities.IntPointPrecision;
        return paths.Sum(Clipper.Area) / (p * p);
    }

    public static List<List<IntPoint>> Deep(List<List<IntPoint>> paths) => paths.ConvertAll(p => new List<IntPoint>(p));
}
