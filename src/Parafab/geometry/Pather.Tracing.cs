using Engine;

namespace PF.Geometry;

public partial class Pather
{
    /// <summary>The scale traced outlines are made at: one pixel is one world unit.</summary>
    public const int TracingPrecision = 1000;

    /// <summary>
    /// The outlines of the image's pixels whose alpha is at least alphaCutoff, with their holes,
    /// as integer paths at <see cref="TracingPrecision"/> (one pixel is one world unit, shifted by a one-pixel
    /// margin). The precision factor found on entry is restored on return, so the rest of a build
    /// keeps its own. A failure or an image with nothing to trace gives an empty set and a log line.
    /// </summary>
    public static List<List<IntPoint>> TraceImageToPaths(Texture2D? image, float alphaCutoff)
    {
        var result = new List<List<IntPoint>>();
        if (!Engine.Object.IsAlive(image) || image!.width <= 0 || image.height <= 0)
        {
            Log.Warning("Image tracing: no image, or an image without pixels; nothing traced.");
            return result;
        }
        int w = image.width + 2, h = image.height + 2;
        var cells = new bool[w * h];
        var pixels = image.PixelsView;
        bool any = false;
        float cutoff = alphaCutoff * 255f;
        // The margin stays empty, so that shapes touching the image border close there.
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                if (pixels[y * image.width + x].a >= cutoff) { cells[(y + 1) * w + x + 1] = true; any = true; }
        if (!any)
        {
            Log.Warning($"Image tracing: no pixel of '{image.name}' reaches alpha {alphaCutoff}; nothing traced.");
            return result;
        }

        // Traced outlines are made at their own fixed scale, whatever pass is running.
        using var scale = Utilities.UsePrecision(TracingPrecision);
        var groups = PotraceNative.Trace(cells, w, h);
        if (groups == null) return result;
        foreach (var group in groups)
        {
            var paths = ProcessCurveArray(group);
            if (paths != null) foreach (var p in paths) if (p.Count > 0) result.Add(p);
        }
        if (result.Count == 0) Log.Warning($"Image tracing: '{image.name}' gave no outline.");
        return result;
    }

    /// <summary>
    /// One traced group (an outline, then its holes) as the outline minus the holes, each curve
    /// sampled with 3 samples per Bézier span at the current precision. Null for an empty group.
    /// </summary>
    public static List<List<IntPoint>>? ProcessCurveArray(List<List<TracedCurve>>? curveGroup)
    {
        if (curveGroup == null || curveGroup.Count == 0) return null;
        var clipper = new Clipper(true);
        for (int s = 0; s < curveGroup.Count; s++)
        {
            var path = Curve2D.GetPathFromCurve(ControlPoints(curveGroup[s]), ShapeState.Closed, 3);
            clipper.AddPath(path, s == 0 ? PolyType.ptSubject : PolyType.ptClip, true);
        }
        var tree = new PolyTree();
        clipper.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return Clipper.PolyTreeToPaths(tree);
    }

    /// <summary>
    /// Control points of one closed traced curve: plain points until the first Bézier, broken
    /// Bézier points from then on, each taking the previous segment's second control point as its
    /// incoming handle. The closing segment's second control point goes to the first point.
    /// </summary>
    internal static List<CurveControlPoint2D> ControlPoints(List<TracedCurve> curves)
    {
        var points = new List<CurveControlPoint2D>(curves.Count);
        bool seenBezier = false;
        var carried = Vector2.zero;
        foreach (var c in curves)
        {
            bool bezier = c.kind == TracedCurveKind.Bezier;
            if (!bezier && !seenBezier)
            {
                points.Add(new CurveControlPoint2D(c.A));
                continue;
            }
            var handleA = seenBezier ? carried : c.A;
            var handleB = bezier ? c.CA : c.A;
            points.Add(new CurveControlPoint2D(c.A, handleA, handleB) { curvePointType = CurvePointType.BezierBroken });
            seenBezier = true;
            carried = bezier ? c.CB : c.B;
        }
        if (seenBezier && points.Count > 0)
        {
            var first = points[0];
            first.localHandleA = carried - first.position;
            if (first.isPoint())
            {
                first.curvePointType = CurvePointType.BezierBroken;
                first.localHandleB = Vector2.zero;
            }
        }
        return points;
    }
}
