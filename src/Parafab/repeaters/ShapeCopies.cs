using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Placed copies of 2D shapes gathered into one scratch accumulator owned by a repeater's object:
/// either through one Clipper instance that keeps every copy added and merges them into the
/// accumulator's tree, or appended to its plain path list.
/// </summary>
public sealed class ShapeCopies
{
    public readonly PFParameter accumulator;
    private readonly Clipper? clipper;

    public ShapeCopies(PFParametricObject owner, string name, bool merge)
    {
        accumulator = new PFParameter(DataType.Spline, Role.Output, name) { parent = owner };
        if (merge) clipper = new Clipper(true);
        else accumulator.paths = new List<List<IntPoint>>();
    }

    public bool merging => clipper != null;

    /// <summary>The shape an input gives copies of: its tree's contours cleaned, else a copy of its paths; none when it holds neither.</summary>
    public static List<List<IntPoint>>? ShapeOf(PFParameter input, bool useTree)
    {
        if (useTree && input.polyTree != null) return Utilities.cleanPaths(Clipper.PolyTreeToPaths(input.polyTree), 10);
        // A closed input keeps its offset result only as a tree; its contours still serve as plain copies.
        return input.hasPaths ? Generator2D.clonePaths(input.paths)
            : input.polyTree != null ? Utilities.cleanPaths(Clipper.PolyTreeToPaths(input.polyTree), 10) : null;
    }

    /// <summary>
    /// One copy of the shape mapped by the placement. A copy whose placement reflects in the plane
    /// has every path's point order reversed, so that it keeps the winding of the unmirrored
    /// copies: under non-zero fill a reversed copy would cancel where it overlaps them.
    /// </summary>
    public void Add(List<List<IntPoint>> shape, Matrix4x4 placement, bool reversePathOrder = false)
    {
        var copy = Generator2D.transformPaths(shape, placement);
        if (copy == null) return;
        if (Reflects(placement)) foreach (var path in copy) path.Reverse();
        if (reversePathOrder) copy.Reverse();
        if (clipper != null) clipper.AddPaths(copy, PolyType.ptSubject, true);
        else accumulator.paths!.AddRange(copy);
    }

    /// <summary>Whether the placement mirrors the X-Y plane (negative determinant of its planar part).</summary>
    public static bool Reflects(Matrix4x4 m) => m.m00 * m.m11 - m.m01 * m.m10 < 0f;

    /// <summary>Merges every copy added so far into the accumulator's tree (their non-zero union); nothing when not merging.</summary>
    public void Merge()
    {
        if (clipper == null) return;
        var tree = new PolyTree();
        clipper.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        accumulator.polyTree = tree;
    }
}
