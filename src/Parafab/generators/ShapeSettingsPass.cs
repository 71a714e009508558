using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The steps the shape operators share: the settings pass (the input's own shape settings applied
/// to the source, then the output's applied to that) and placing the result by a local matrix
/// without touching geometry that upstream objects still hold.
/// </summary>
internal static class ShapeSettingsPass
{
    /// <summary>Input from source, then output from input, each after dropping the target's tree.</summary>
    public static void Run(PFParameter input, PFParameter src, PFParameter output)
    {
        input.polyTree = null;
        PFShape.thickenAndOffset(input, src);
        output.polyTree = null;
        PFShape.thickenAndOffset(output, input);
    }

    /// <summary>
    /// Places the output by the matrix: a tree in place, plain paths by a transformed copy that
    /// also becomes the output's transformed control paths, cleaned at the distance when one is
    /// given (polygon cleaning for closed paths, near-point merging for open ones). A target without settings of its own shares its source's tree and paths, so a shared
    /// tree is copied before it is moved: moving it in place would move the upstream shape too.
    /// </summary>
    public static void Place(PFParameter output, PFParameter input, PFParameter src, Matrix4x4 m, double? cleanDistance)
    {
        // The transform goes through world units in floats; the identity is skipped so unplaced points stay exact.
        bool identity = m == Matrix4x4.identity;
        if (output.polyTree != null)
        {
            if (identity) return;
            if (ReferenceEquals(output.polyTree, input.polyTree) || ReferenceEquals(output.polyTree, src.polyTree))
                output.polyTree = PFShape.CloneTree(output.polyTree);
            Generator2D.transformPolyTree(output.polyTree, m);
            return;
        }
        if (output.paths == null) return;
        var placed = identity ? Generator2D.clonePaths(output.paths)! : Generator2D.transformPaths(output.paths, m)!;
        if (cleanDistance is double d)
        {
            // Polygon cleaning empties two-point lines and cuts the ends of open ones, so open
            // paths only have points nearer than the distance merged.
            bool open = output.shapeState == ShapeState.Open || output.endType > EndType.etClosedLine;
            placed = open ? Utilities.cleanPaths(placed, (int)Math.Ceiling(d)) : Clipper.CleanPolygons(placed, d);
        }
        output.paths = placed;
        output.transformedControlPaths = Generator2D.clonePaths(placed);
    }
}
