/*
 * Translates between the kernel's paths, trees and enumerations and those of Clipper2, in both
 * directions. Clipper and ClipperOffset convert paths on the way in, map their enumerations for
 * the library run, and then copy flat results with AppendPaths or nested ones with FillPolyTree.
 * Contours are copied point by point, so neither side holds the other's lists. The one piece of
 * state is the flag that limits the warning about unknown enumeration values.
 */
using Clipper2Lib;
using Engine;

namespace PF.Geometry;

/// <summary>
/// The only place that knows the clipping library's own types and numbering. Everything else in
/// the kernel speaks <see cref="IntPoint"/> paths and our enumerations, which keep stored numbers stable.
/// </summary>
internal static class ClipperMap
{
    /// <summary>
    /// Shared by the four Map overloads: after the first unknown value of one kind, unknown values
    /// of the other kinds fall back without a message too.
    /// </summary>
    private static int s_badEnumLogged;

    internal static Point64 ToPoint64(IntPoint p) => new(p.X, p.Y);
    internal static IntPoint ToIntPoint(Point64 p) => new(p.X, p.Y);

    internal static Path64 ToPath64(List<IntPoint> path)
    {
        var result = new Path64(path.Count);
        foreach (var p in path) result.Add(new Point64(p.X, p.Y));
        return result;
    }

    internal static Paths64 ToPaths64(List<List<IntPoint>> paths)
    {
        var result = new Paths64(paths.Count);
        // Null entries are left out, so an index in the result need not match the one in paths.
        foreach (var p in paths) if (p != null) result.Add(ToPath64(p));
        return result;
    }

    internal static List<IntPoint> FromPath64(Path64? path)
    {
        if (path == null) return new List<IntPoint>();
        var result = new List<IntPoint>(path.Count);
        foreach (var p in path) result.Add(new IntPoint(p.X, p.Y));
        return result;
    }

    /// <summary>The same signed area as <see cref="Clipper.Area"/>, on the library's path form.</summary>
    internal static double Area(Path64 path)
    {
        int n = path.Count;
        if (n < 3) return 0;
        double a = 0;
        var prev = path[n - 1];
        for (int i = 0; i < n; i++)
        {
            var pt = path[i];
            // Keep the formula and sign in step with Clipper.Area: ClipperOffset.Prepare reverses
            // its polygons when this is negative. The clockwise square (0,0), (0,10), (10,10),
            // (10,0) sums to 200 and gives -100.
            a += ((double)prev.X + pt.X) * ((double)prev.Y - pt.Y);
            prev = pt;
        }
        return -a * 0.5;
    }

    /// <summary>
    /// Appends without clearing, so callers empty the target list first.
    /// </summary>
    internal static void AppendPaths(Paths64 from, List<List<IntPoint>> into)
    {
        foreach (var p in from) into.Add(FromPath64(p));
    }

    /// <summary>Copies a library tree into ours; outer contours counter-clockwise (positive area), holes clockwise, as callers expect.</summary>
    internal static void FillPolyTree(PolyPath64 from, PolyNode into, bool reverse)
    {
        for (int i = 0; i < from.Count; i++)
        {
            var child = from.Child(i);
            var node = new PolyNode { m_polygon = FromPath64(child.Polygon) };
            // Attached before IsHole is read, as nothing else here tells the node where it sits in
            // the tree.
            into.AddChild(node);
            // With reverse false an outer gives false == false, so positive area is wanted, and a
            // hole gives true == false, so negative. With reverse true both answers swap, which is
            // why the library run itself is not asked to reverse when it fills a tree.
            bool wantPositive = node.IsHole == reverse;
            // Contours of two points or fewer have no area and so no winding to correct.
            if (node.m_polygon.Count > 2 && (Clipper.Area(node.m_polygon) >= 0) != wantPositive) node.m_polygon.Reverse();
            FillPolyTree(child, node, reverse);
        }
    }

    internal static void AddOpenNodes(Paths64 open, PolyTree tree)
    {
        foreach (var p in open)
        {
            // The open mark is what ClosedPathsFromPolyTree and OpenPathsFromPolyTree sort by.
            // Direction is left as the library gave it, since winding means nothing for a line.
            var node = new PolyNode { m_polygon = FromPath64(p), m_IsOpen = true };
            tree.AddChild(node);
        }
    }

    /// <summary>
    /// Unqualified names such as ClipType mean this namespace's enumerations, which win over the
    /// imported ones, so the library's must be written in full.
    /// </summary>
    internal static Clipper2Lib.ClipType Map(ClipType t) => t switch
    {
        ClipType.ctIntersection => Clipper2Lib.ClipType.Intersection,
        ClipType.ctUnion => Clipper2Lib.ClipType.Union,
        ClipType.ctDifference => Clipper2Lib.ClipType.Difference,
        ClipType.ctXor => Clipper2Lib.ClipType.Xor,
        _ => BadEnum(nameof(ClipType), (int)t, Clipper2Lib.ClipType.Union),
    };

    internal static FillRule Map(PolyFillType t) => t switch
    {
        PolyFillType.pftEvenOdd => FillRule.EvenOdd,
        PolyFillType.pftNonZero => FillRule.NonZero,
        PolyFillType.pftPositive => FillRule.Positive,
        PolyFillType.pftNegative => FillRule.Negative,
        _ => BadEnum(nameof(PolyFillType), (int)t, FillRule.EvenOdd),
    };

    internal static Clipper2Lib.JoinType Map(JoinType t) => t switch
    {
        JoinType.jtSquare => Clipper2Lib.JoinType.Square,
        JoinType.jtRound => Clipper2Lib.JoinType.Round,
        JoinType.jtMiter => Clipper2Lib.JoinType.Miter,
        _ => BadEnum(nameof(JoinType), (int)t, Clipper2Lib.JoinType.Square),
    };

    internal static Clipper2Lib.EndType Map(EndType t) => t switch
    {
        EndType.etClosedPolygon => Clipper2Lib.EndType.Polygon,
        EndType.etClosedLine => Clipper2Lib.EndType.Joined,
        EndType.etOpenButt => Clipper2Lib.EndType.Butt,
        EndType.etOpenSquare => Clipper2Lib.EndType.Square,
        EndType.etOpenRound => Clipper2Lib.EndType.Round,
        _ => BadEnum(nameof(EndType), (int)t, Clipper2Lib.EndType.Polygon),
    };

    /// <summary>
    /// The exchange is atomic, so even with several threads one warning is written at most. The
    /// fallback is returned whether or not the warning was.
    /// </summary>
    private static T BadEnum<T>(string kind, int value, T fallback)
    {
        // Stored numbers come from files; an unknown one falls back rather than failing the generation.
        if (Interlocked.Exchange(ref s_badEnumLogged, 1) == 0)
            Log.Warning($"Unknown {kind} value {value}; using {fallback}.");
        return fallback;
    }
}
