using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

public partial class PFShape
{
    // The smallest denominator of the arc-tolerance formula: keeps the tolerance finite and positive
    // for tolerances above 50 at high detail levels (the denominator would reach 0 and go negative).
    private const double ArcToleranceDenominatorMin = 1e-3;

    // Shapes wider than this many integer units are cleaned with the coarser tolerance: at that
    // size a 2-unit tolerance leaves the offsetter's arc noise in as extra vertices.
    private const long WideShapeWidth = 99999;
    private const int WideShapeCleanTolerance = 30;
    private const int CleanTolerance = 2;

    /// <summary>
    /// The most crossings of a shape's edges that are handed to the clipping library: its union
    /// slows far beyond linear in them (25 million take tens of seconds), while no ordinary
    /// outline comes near this many. A shape past it is left empty with a log line.
    /// </summary>
    public const int MaxCrossings = 100_000;
    public const string TooManyCrossingsMessage = "the shape crosses itself too often to fill; it is left empty (governor hit)";

    /// <summary>The distance in integer units that the offset paths are cleaned with: coarser for wide shapes.</summary>
    public static int cleaningTolerance(List<List<IntPoint>> paths)
    {
        var b = Clipper.GetBounds(paths);
        return b.right - b.left > WideShapeWidth ? WideShapeCleanTolerance : CleanTolerance;
    }

    /// <summary>
    /// The offsetter's arc tolerance for the target's tolerance a at a detail level: a itself at
    /// detail 1 and 50 at detail 0, growing as detail falls. Always finite and positive.
    /// </summary>
    public static double offsetArcTolerance(float a, float detail)
    {
        if (!float.IsFinite(detail)) detail = 1f;
        double aa = float.IsFinite(a) ? (double)a * a : 2500.0;
        double inv = aa > 1e-9 ? 120.0 / aa : 120.0 / 1e-9;
        double den = (inv - 0.048) * detail + 0.048;
        if (!(den > ArcToleranceDenominatorMin)) den = ArcToleranceDenominatorMin;
        return Math.Sqrt(120.0 / den);
    }

    /// <summary>
    /// Copies the source's paths into the target, applying the target's mirror, symmetry,
    /// rounding, offset, thickness and reverse settings. A closed outline leaves as a poly tree, an
    /// open one as paths unless it was thickened; a target without settings shares the source's
    /// result. The source's own paths and tree are never changed.
    /// </summary>
    public static void thickenAndOffset(PFParameter? sp, PFParameter? src) => thickenAndOffset(sp, src, false);

    /// <summary>
    /// As <see cref="thickenAndOffset(PFParameter?, PFParameter?)"/>; with sourceIsPlaced the
    /// source's paths already stand where the 2D local matrix puts them (the last step of a 2D
    /// generation), so the display stages are not placed a second time: the unplaced stage is the
    /// generator's own, and the offset-but-not-thickened stage is taken as it is.
    /// </summary>
    public static void thickenAndOffset(PFParameter? sp, PFParameter? src, bool sourceIsPlaced)
    {
        if (sp == null || src == null) return;
        float thickness = sp.thickness, roundness = sp.roundness, offset = sp.offset;
        bool flipX = sp.flipX;
        // Captured before the target is written: the target may be the source itself.
        var srcTree = src.polyTree;
        var srcPaths = src.paths;
        var copy = src.getClonePaths();
        if (copy == null) return;
        float precision = Utilities.IntPointPrecision;
        var owner = sp.parent ?? sp.parametricObject;
        var g = owner?.generator as Generator2D;
        float detail = owner?.model?.segmentReductionFactor ?? 1f;

        if (flipX)
        {
            // A mirror is exact in integers; going through world units would shift points by one unit.
            copy = Utilities.mirrorPathsInX(copy);
            if (sp.transformedControlPaths != null) sp.transformedControlPaths = Utilities.mirrorPathsInX(sp.transformedControlPaths);
        }

        if (sp.symmetry && copy.Count > 0) copy = Symmetric(copy, sp.symSeperation * precision);

        if (!sourceIsPlaced)
        {
            if (g != null && (g.scaleX != 1f || g.scaleY != 1f)) sp.transformedButUnscaledOutputPaths = Utilities.transformPaths(copy, g.localUnscaledMatrix);
            else sp.transformedButUnscaledOutputPaths = null;
        }

        int tol = cleaningTolerance(copy);

        sp.hasThickness = false;
        List<List<IntPoint>>? W = null;
        PolyTree? T = null;
        var co = ClipperOffset.Standard();
        co.ArcTolerance = offsetArcTolerance(sp.arcTolerance, detail);

        bool open = sp.shapeState == ShapeState.Open || sp.endType > EndType.etClosedLine;
        if ((!open || thickness > 0f) && PathCrossings.CountUpTo(copy, !open, MaxCrossings) > MaxCrossings)
        {
            Log.Warning($"{owner?.Name ?? sp.Name}: {TooManyCrossingsMessage}");
            sp.transformedAndScaledButNotOffsetdOutputPaths = null;
            sp.transformedFullyAndOffsetdButNotThickenedOutputPaths = null;
            sp.polyTree = null;
            sp.paths = null;
            return;
        }
        if (open)
        {
            if (srcTree == null || thickness > 0f) W = copy;
            // The source's tree keeps its nesting; a mirrored or symmetric copy goes into a new tree
            // of the same shape rather than being dropped for the unmirrored source.
            else T = flipX || sp.symmetry ? TreeWithContours(srcTree, copy) : srcTree;
        }
        else
        {
            var j = detail < 0.15f ? JoinType.jtSquare : sp.joinType;
            if (roundness != 0f)
            {
                co.Clear();
                co.AddPaths(Utilities.cleanPaths(copy, tol), j, EndType.etClosedPolygon);
                var rounded = new List<List<IntPoint>>();
                co.Execute(rounded, -roundness * precision);
                copy = rounded;
            }
            copy = Clipper.SimplifyPolygons(copy, PolyFillType.pftNonZero);
            co.Clear();
            co.AddPaths(Utilities.cleanPaths(copy, tol), j, EndType.etClosedPolygon);
            T = new PolyTree();
            co.Execute(T, (roundness + offset) * precision);
            if (thickness > 0f)
            {
                sp.transformedAndScaledButNotOffsetdOutputPaths = null;
                W = copy;
            }
        }

        if (thickness > 0f && sp.endType != EndType.etClosedPolygon)
        {
            if (g != null && W != null)
                sp.transformedFullyAndOffsetdButNotThickenedOutputPaths = sourceIsPlaced ? Generator2D.clonePaths(W) : Utilities.transformPaths(W, g._localMatrix);
            sp.hasThickness = true;
            co.Clear();
            if (T != null) co.AddPaths(Utilities.cleanPaths(Clipper.PolyTreeToPaths(T), tol), sp.joinType, sp.endType);
            else if (W != null) co.AddPaths(Utilities.cleanPaths(W, tol), sp.joinType, sp.endType);
            var band = new PolyTree();
            co.Execute(band, thickness * precision);
            T = band;
        }
        else sp.transformedFullyAndOffsetdButNotThickenedOutputPaths = null;

        if (flipX || sp.symmetry || !open || roundness != 0f || sp.hasThickness)
        {
            if (T != null) sp.polyTree = T;
            else
            {
                sp.paths = Utilities.cleanPaths(W ?? copy, tol);
                // A tree left from an earlier pass would shadow the new paths for every reader.
                sp.polyTree = null;
            }
        }
        else
        {
            sp.polyTree = srcTree;
            sp.paths = srcPaths;
        }

        if (sp.reverse)
        {
            // Shared geometry is reversed into new lists, so the source keeps its direction.
            if (sp.polyTree != null)
            {
                if (ReferenceEquals(sp.polyTree, srcTree)) sp.polyTree = CloneTree(sp.polyTree);
                Utilities.reversePolyTree(sp.polyTree);
            }
            else if (sp.paths != null)
            {
                var reversed = new List<List<IntPoint>>(sp.paths.Count);
                foreach (var p in sp.paths)
                {
                    var r = new List<IntPoint>(p);
                    r.Reverse();
                    reversed.Add(r);
                }
                sp.paths = reversed;
            }
        }
    }

    /// <summary>
    /// Each path shifted right by half the separation, a point on the axis just past its last
    /// point, then its mirror image walked backwards.
    /// </summary>
    private static List<List<IntPoint>> Symmetric(List<List<IntPoint>> set, float separation)
    {
        float s = separation, h = s * 0.5f;
        var result = new List<List<IntPoint>>(set.Count);
        foreach (var path in set)
        {
            int n = path.Count;
            if (n == 0)
            {
                result.Add(new List<IntPoint>());
                continue;
            }
            var np = new List<IntPoint>(2 * n + 1);
            foreach (var p in path) np.Add(new IntPoint(Utilities.TruncateToInt(p.X + h), p.Y));
            np.Add(new IntPoint(0, Utilities.TruncateToInt(path[n - 1].Y + s * 0.1f)));
            for (int i = n - 1; i >= 0; i--) np.Add(new IntPoint(Utilities.TruncateToInt(-path[i].X - h), path[i].Y));
            result.Add(np);
        }
        return result;
    }

    /// <summary>A deep copy of the tree: same nesting and open flags, new contour lists.</summary>
    public static PolyTree CloneTree(PolyTree tree)
    {
        var clone = new PolyTree();
        CopyChildren(tree, clone);
        return clone;
    }

    private static void CopyChildren(PolyNode from, PolyNode into)
    {
        foreach (var c in from.Childs)
        {
            var node = new PolyNode { m_polygon = new List<IntPoint>(c.Contour), m_IsOpen = c.IsOpen };
            into.AddChild(node);
            CopyChildren(c, node);
        }
    }

    /// <summary>
    /// A copy of the tree whose non-empty contours are replaced, in flattening order, by the given
    /// paths (the tree's contours after a mirror or symmetry).
    /// </summary>
    private static PolyTree TreeWithContours(PolyTree tree, List<List<IntPoint>> contours)
    {
        var clone = CloneTree(tree);
        int k = 0;
        for (var node = clone.GetFirst(); node != null && k < contours.Count; node = node.GetNext())
            if (node.Contour.Count > 0) node.m_polygon = contours[k++];
        return clone;
    }
}
