using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

public partial class PFShape
{
    private const int CombineCleanTolerance = 10;

    /// <summary>Recomputes the closed combinations and the rails from the inputs' sources.</summary>
    public void generate()
    {
        if (difference == null) initOutputs();
        generateLine();
        genrateRail();
    }

    /// <summary>
    /// The difference, intersection and union of the inputs (subject first, then clips), each
    /// offset by its own settings and placed by the shape object's 2D local matrix. The
    /// intersection is made every pass; the difference and union only when something reads them.
    /// </summary>
    public void generateLine()
    {
        if (inputs == null || inputs.Count == 0) return;
        var clipper = new Clipper(true);

        if (inputs.Count == 1 && inputs[0].offset == 0f && inputs[0].thickness == 0f)
        {
            var only = inputs[0].dependsOn;
            if (only == null || difference == null) return;
            difference.polyTree = only.polyTree;
            difference.paths = only.paths;
            return;
        }

        // The grouped output gathers the refreshed geometry of every taking-part input, unmerged and unplaced.
        var all = new List<List<IntPoint>>();
        foreach (var input in inputs)
        {
            var src = input.dependsOn;
            if (src == null) continue;
            if (src.parent != null && !src.parent.isActive) continue;
            input.polyTree = null;
            thickenAndOffset(input, src);
            var geometry = input.polyTree != null ? Clipper.PolyTreeToPaths(input.polyTree) : input.paths;
            if (geometry == null) continue;
            all.AddRange(geometry);
            clipper.AddPaths(Utilities.cleanPaths(geometry, CombineCleanTolerance), input.polyType, true);
        }
        if (grouped != null) grouped.paths = all;

        // Without a 2D generator the results stay unplaced rather than failing.
        var placement = (parent?.generator as Generator2D)?._localMatrix ?? Matrix4x4.identity;

        if (difference != null && (doOutput(difference) || combineType == CombineType.Difference))
            Combine(clipper, ClipType.ctDifference, difference, placement);
        if (intersection != null)
            Combine(clipper, ClipType.ctIntersection, intersection, placement);
        if (union != null && (doOutput(union) || combineType == CombineType.Union))
            Combine(clipper, ClipType.ctUnion, union, placement);
    }

    // The offset step already applies the output's reverse setting; it is not applied a second time.
    private static void Combine(Clipper clipper, ClipType ct, PFParameter output, Matrix4x4 placement)
    {
        var tree = new PolyTree();
        clipper.Execute(ct, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        output.polyTree = tree;
        thickenAndOffset(output, output);
        // The transform goes through world units in floats and would move points by a unit even unplaced.
        if (placement != Matrix4x4.identity) Utilities.transformPolyTree(output.polyTree, placement);
        Generator2D.deriveStatsETC(output);
    }

    /// <summary>
    /// The subjects' outlines as open lines clipped by the clips: the parts outside them (difference
    /// rail) and inside them (intersection rail), chained into polylines running the subject's way.
    /// </summary>
    public void genrateRail()
    {
        if (inputs == null || inputs.Count == 0) return;
        var subjPaths = new List<List<IntPoint>>();
        var clipPaths = new List<List<IntPoint>>();
        var edges = new List<List<IntPoint>>();
        foreach (var input in inputs)
        {
            var sp = input.dependsOn?.getPaths();
            if (sp == null || sp.Count == 0) continue;
            if (input.polyType == PolyType.ptSubject)
            {
                subjPaths.AddRange(sp);
                foreach (var path in sp)
                {
                    int n = path.Count;
                    int m = input.shapeState == ShapeState.Open ? n - 1 : n;
                    for (int i = 0; i < m; i++) edges.Add(new List<IntPoint> { path[i], path[(i + 1) % n] });
                }
            }
            else if (input.polyType == PolyType.ptClip) clipPaths.AddRange(sp);
        }

        var clipper = new Clipper(true);
        clipper.AddPaths(edges, PolyType.ptSubject, false);
        clipper.AddPaths(clipPaths, PolyType.ptClip, true);
        var tree = new PolyTree();

        if (differenceRail != null && (doOutput(differenceRail) || combineType == CombineType.DifferenceRail))
        {
            clipper.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
            differenceRail.polyTree = null;
            var rail = assembleRailPathsFromClippedSegments(tree);
            // The subjects are copied: the rail steps below reverse and join paths in place.
            if (rail.Count == 0) rail = subjPaths.ConvertAll(p => new List<IntPoint>(p));
            if (rail.Count > 1) rail = Pather.cleanPaths(rail, CombineCleanTolerance);
            alignPathsDirectionsWithSource(rail, edges);
            if (rail.Count > 1) joinPathsIfEndpointsMatch(rail);
            differenceRail.paths = rail;
            thickenAndOffset(differenceRail, differenceRail);
        }

        if (intersectionRail != null && (doOutput(intersectionRail) || combineType == CombineType.IntersectionRail))
        {
            clipper.Execute(ClipType.ctIntersection, tree, PolyFillType.pftEvenOdd, PolyFillType.pftEvenOdd);
            intersectionRail.polyTree = null;
            var rail = assembleRailPathsFromClippedSegments(tree);
            alignPathsDirectionsWithSource(rail, edges);
            intersectionRail.paths = rail;
            thickenAndOffset(intersectionRail, intersectionRail);
        }
    }
}
