using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

public partial class PFParameter
{
    // The runtime geometry of Spline, Shape and Mesh parameters: generators write it, consumers
    // read it, and none of it is stored.

    /// <summary>The polyline moved by the owner's "Trans_X" and "Trans_Y" and turned by its "Rot_Z"; none without a polyline.</summary>
    public PFSpline? getParentShiftedSpline()
    {
        var s = spline;
        if (s == null) return null;
        var po = owner;
        float x = po?.floatValue("Trans_X") ?? 0f;
        float y = po?.floatValue("Trans_Y") ?? 0f;
        float r = po?.floatValue("Rot_Z") ?? 0f;
        return s.clone(x, y, r);
    }

    /// <summary>Winding of the first outline of the tree, else of the first output path; true when there is neither.</summary>
    public bool isCCW()
    {
        if (polyTree != null && polyTree.ChildCount > 0) return Clipper.Orientation(polyTree.Childs[0].Contour);
        if (paths != null && paths.Count > 0) return Clipper.Orientation(paths[0]);
        return true;
    }

    /// <summary>Drops every path set and the tree; the clipper and the meshes stay.</summary>
    public void clearAllPaths()
    {
        controlPaths = null;
        transformedControlPaths = null;
        paths = null;
        polyTree = null;
        transformedButUnscaledOutputPaths = null;
        transformedAndScaledButNotOffsetdOutputPaths = null;
        transformedFullyAndOffsetdButNotThickenedOutputPaths = null;
    }

    /// <summary>True when no path set is held (the scaled-but-not-offset stage is not consulted).</summary>
    public bool pathsAreNull() =>
        controlPaths == null && transformedControlPaths == null && paths == null && polyTree == null
        && transformedButUnscaledOutputPaths == null && transformedFullyAndOffsetdButNotThickenedOutputPaths == null;

    public bool hasPolytreeItems => polyTree != null && polyTree.ChildCount > 0;

    public bool hasPaths => paths != null && paths.Count > 0;

    public List<List<IntPoint>>? getControlPaths() => parent != null ? controlPaths : null;

    /// <summary>The control paths placed by the 2D generator's translation and rotation, mirrored in x when flipX is set; a new set.</summary>
    public List<List<IntPoint>>? getTransformedControlPaths()
    {
        var po = owner;
        if (po == null) return null;
        var g2 = po.generator as Generator2D;
        var result = Utilities.transformPaths(controlPaths, g2?.transX ?? 0f, g2?.transY ?? 0f, -(g2?.rotZ ?? 0f));
        if (flipX) result = Utilities.mirrorPathsInX(result);
        return result;
    }

    /// <summary>With a tree: whether it holds a polygon or children (the paths are not consulted); else whether there are output paths.</summary>
    public bool hasPathsReady()
    {
        if (parent == null) return false;
        if (polyTree != null) return polyTree.Contour.Count > 0 || polyTree.ChildCount > 0;
        return hasPaths;
    }

    /// <summary>The tree flattened into a new set, else the non-empty output paths; none without an owning object.</summary>
    public List<List<IntPoint>>? getPaths()
    {
        if (owner == null) return null;
        if (polyTree != null) return Clipper.PolyTreeToPaths(polyTree);
        return hasPaths ? paths : null;
    }

    /// <summary>As <see cref="getPaths"/>, always a deep copy.</summary>
    public List<List<IntPoint>>? getClonePaths()
    {
        var src = getPaths();
        if (src == null) return null;
        var copy = new List<List<IntPoint>>(src.Count);
        foreach (var p in src) copy.Add(new List<IntPoint>(p));
        return copy;
    }

    /// <summary>The tree flattened, else the output paths as they are (possibly none or empty).</summary>
    public List<List<IntPoint>>? getTransformedSubjPaths() => polyTree != null ? Clipper.PolyTreeToPaths(polyTree) : paths;

    /// <summary>The holes directly inside the top-level outlines; holes nested deeper are not collected. None without a tree.</summary>
    public List<List<IntPoint>>? getTransformedHolePaths()
    {
        if (polyTree == null) return null;
        var holes = new List<List<IntPoint>>();
        foreach (var outline in polyTree.Childs)
            foreach (var child in outline.Childs)
                if (child.IsHole) holes.Add(child.Contour);
        return holes;
    }

    /// <summary>Mirrors plain output paths in x about the origin; a tree is left alone.</summary>
    public void doFlipX()
    {
        if (polyTree != null || !hasPaths) return;
        paths = Utilities.mirrorPathsInX(paths!);
    }

    /// <summary>Reverses the winding of every polygon of the tree, else of every output path in place.</summary>
    public void doReverse()
    {
        if (polyTree != null) Utilities.reversePolyTree(polyTree);
        else if (hasPaths) Utilities.reversePaths(paths!);
    }

    public void generateWithThumbnails() => Log.Info("Parameter: generateWithThumbnails()");

    public void valueChangedByPropertyDrawer() => Log.Info("BOOL CHANGECHECK PARAM: " + (boolval ? "True" : "False"));

    public void floatValueChangedByPropertyDrawer() =>
        Log.Info("FLOAT CHANGECHECK PARAM: " + val.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Makes this the one parameter of its object being edited.</summary>
    public void editClicked()
    {
        Log.Info("EDIT CLICKED: " + m_name);
        owner?.parameterEditClicked(this);
    }
}
