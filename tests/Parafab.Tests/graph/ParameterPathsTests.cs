/*
 * Tests how a PFParameter stores, reads and transforms its outlines. A parameter can hold plain
 * paths, a polyTree and several transformed stages at once, and most tests pin down which one a
 * method reads or changes; where both exist, the tree usually wins. Owned supplies a parameter
 * attached to an object, while parameters named "free" have none and get null or false from the
 * getters tried here. The last tests cover linked and shifted polylines and the editor hooks.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because a test here
/// changes the precision through a static call.
/// </summary>
[Collection("Precision")]
public class ParameterPathsTests
{
    /// <summary>
    /// Runs counterclockwise from the lower left corner. Reversing also changes the first point,
    /// which becomes (x0, y0 + size).
    /// </summary>
    private static List<IntPoint> Square(long x0, long y0, long size, bool ccw = true)
    {
        var p = new List<IntPoint> { new(x0, y0), new(x0 + size, y0), new(x0 + size, y0 + size), new(x0, y0 + size) };
        if (!ccw) p.Reverse();
        return p;
    }

    private static PolyNode NodeOf(List<IntPoint> contour) => new() { m_polygon = contour };

    /// <summary>One outline holding two holes, the first of which holds an island with a hole of its own.</summary>
    private static PolyTree Tree()
    {
        // Direction alternates with depth, counterclockwise for outlines and clockwise for holes,
        // giving five contours on four levels.
        var tree = new PolyTree();
        var outline = NodeOf(Square(0, 0, 1000));
        tree.AddChild(outline);
        var hole1 = NodeOf(Square(100, 100, 300, ccw: false));
        var hole2 = NodeOf(Square(600, 600, 300, ccw: false));
        outline.AddChild(hole1);
        outline.AddChild(hole2);
        var island = NodeOf(Square(150, 150, 200));
        hole1.AddChild(island);
        island.AddChild(NodeOf(Square(200, 200, 50, ccw: false)));
        return tree;
    }

    private static PFParameter Owned(string type = "Shape")
    {
        var po = new PFParametricObject(type, "S");
        return po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output"));
    }

    [Fact]
    public void Winding_reads_the_tree_then_the_paths_and_is_true_for_nothing()
    {
        var p = Owned();
        Assert.True(p.isCCW());
        p.paths = new() { Square(0, 0, 10, ccw: false) };
        Assert.False(p.isCCW());
        p.polyTree = Tree();
        // The clockwise paths are still set, so true can only come from the tree's
        // counterclockwise outline.
        Assert.True(p.isCCW());
    }

    [Fact]
    public void Clearing_leaves_no_paths_and_the_scaled_stage_alone_counts_as_none()
    {
        var p = Owned();
        p.paths = new() { Square(0, 0, 10) };
        p.polyTree = Tree();
        p.controlPaths = new();
        p.meshes = new();
        p.clearAllPaths();
        Assert.True(p.pathsAreNull());
        // Clearing drops the outlines only; meshes survive.
        Assert.NotNull(p.meshes);
        p.transformedAndScaledButNotOffsetdOutputPaths = new() { Square(0, 0, 1) };
        Assert.True(p.pathsAreNull());
        // The check is for null, not for emptiness: an empty list in this stage already counts as
        // having paths.
        p.transformedButUnscaledOutputPaths = new();
        Assert.False(p.pathsAreNull());
    }

    [Fact]
    public void Empty_output_paths_read_as_none_except_as_subject_paths()
    {
        var p = Owned();
        p.paths = new();
        Assert.Null(p.getPaths());
        Assert.Null(p.getClonePaths());
        // The subject getter hands back the stored list itself even when it is empty, while the
        // two getters above turn empty into null.
        Assert.Same(p.paths, p.getTransformedSubjPaths());
        Assert.False(p.hasPaths);
        Assert.Null(new PFParameter("free") { paths = new() { Square(0, 0, 1) } }.getPaths());
    }

    [Fact]
    public void A_tree_takes_precedence_and_flattens_into_a_new_set()
    {
        var p = Owned();
        p.paths = new() { Square(0, 0, 10) };
        p.polyTree = Tree();
        var flat = p.getPaths()!;
        Assert.Equal(5, flat.Count);
        var clone = p.getClonePaths()!;
        clone[0][0] = new IntPoint(-1, -1);
        // Changing a point of the clone must not reach the tree, so the points are copied and not
        // just the outer list.
        Assert.Equal(new IntPoint(0, 0), p.polyTree.Childs[0].Contour[0]);
        Assert.Equal(5, p.getTransformedSubjPaths()!.Count);
    }

    [Fact]
    public void Paths_ready_with_an_empty_tree_is_false_whatever_the_paths()
    {
        var p = Owned();
        Assert.False(p.hasPathsReady());
        p.paths = new() { Square(0, 0, 10) };
        Assert.True(p.hasPathsReady());
        // An empty tree hides the usable path set above, because the paths are not consulted once
        // a tree exists.
        p.polyTree = new PolyTree();
        Assert.False(p.hasPathsReady());
        Assert.False(p.hasPolytreeItems);
        p.polyTree = Tree();
        Assert.True(p.hasPathsReady() && p.hasPolytreeItems);
        Assert.False(new PFParameter("free") { paths = p.paths }.hasPathsReady());
    }

    [Fact]
    public void Holes_are_those_directly_inside_the_top_level_outlines()
    {
        var p = Owned();
        Assert.Null(p.getTransformedHolePaths());
        p.polyTree = Tree();
        var holes = p.getTransformedHolePaths()!;
        // Only the second level is returned; the hole inside the island lies two levels deeper and
        // is left out.
        Assert.Equal(new[] { Square(100, 100, 300, false), Square(600, 600, 300, false) }, holes);
    }

    [Fact]
    public void Flip_negates_x_of_plain_paths_and_leaves_a_tree_alone()
    {
        var p = Owned();
        p.paths = new() { new() { new(12345, 7), new(-3, 4) } };
        p.doFlipX();
        Assert.Equal(new[] { new IntPoint(-12345, 7), new IntPoint(3, 4) }, p.paths[0]);

        p.polyTree = Tree();
        p.doFlipX();
        // Still negative after the second flip: with a tree present the call changes neither the
        // tree nor the paths, or x would be 12345 again.
        Assert.Equal(new IntPoint(-12345, 7), p.paths[0][0]);
        Assert.Equal(new IntPoint(0, 0), p.polyTree.Childs[0].Contour[0]);
    }

    [Fact]
    public void Reverse_turns_every_tree_polygon_else_every_path()
    {
        var p = Owned();
        p.paths = new() { Square(0, 0, 10) };
        p.doReverse();
        Assert.Equal(Square(0, 0, 10, ccw: false), p.paths[0]);
        p.polyTree = Tree();
        p.doReverse();
        Assert.Equal(Square(0, 0, 1000, ccw: false), p.polyTree.Childs[0].Contour);
        // The innermost hole, four levels down, is now counterclockwise, so the reversal reaches
        // the full depth of the tree.
        Assert.Equal(Square(200, 200, 50), p.polyTree.Childs[0].Childs[0].Childs[0].Childs[0].Contour);
        Assert.Equal(Square(0, 0, 10, ccw: false), p.paths[0]);   // the paths are left with a tree
    }

    [Theory]
    [InlineData(false, 2000L, 0L)]
    [InlineData(true, -2000L, 0L)]
    public void Control_paths_are_placed_by_the_2D_translation_and_rotation_then_mirrored(bool flip, long x, long y)
    {
        // At 1000 units per length, the translation of 2 becomes 2000 units. The setting lasts
        // until the test ends.
        using var scale = Utilities.UsePrecision(1000);
        var p = Owned();
        var g = (Generator2D)p.parent!.generator!;
        g.transX = 2f;
        g.rotZ = 90f;
        // The origin shows the order of the steps: it moves to 2000 and is then mirrored to -2000.
        // Mirroring before the move would leave it at 2000.
        p.flipX = flip;
        p.controlPaths = new() { new() { new(0, 0), new(1000, 0) } };
        var placed = p.getTransformedControlPaths()!;
        Assert.NotSame(p.controlPaths, placed);
        Assert.Equal(new IntPoint(x, y), placed[0][0]);
        // Turned by -rotZ: the unit x point goes to (0, 1) before the move.
        var second = placed[0][1];
        Assert.Equal(flip ? -2000 : 2000, second.X);
        // Allows for a unit lost when the rotated coordinate is converted to a whole number.
        Assert.InRange(second.Y, 999, 1000);
        Assert.Null(new PFParameter("free").getTransformedControlPaths());
    }

    [Fact]
    public void A_linked_parameter_reads_and_keeps_its_source_polyline()
    {
        var src = Owned();
        var dst = new PFParametricObject("Shape", "D").addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "Input"));
        src.spline = new PFSpline();
        dst.makeDependentOn(src);
        Assert.Same(src.spline, dst.spline);
        // The backing field holds the same instance, so source and target share one polyline and a
        // change to it shows in both.
        Assert.Same(src.spline, dst._spline);
        Assert.Null(new PFParameter("free").getParentShiftedSpline());
    }

    [Fact]
    public void The_shifted_polyline_is_a_copy_moved_by_the_owners_position()
    {
        var p = Owned();
        var s = new PFSpline();
        s.Push(new Vector2(1, 0));
        p.spline = s;
        // The owner has no position parameters yet, so the values are unchanged, but the result is
        // still a new object.
        var plain = p.getParentShiftedSpline()!;
        Assert.NotSame(s, plain);
        Assert.Equal(new Vector2(1, 0), plain.verts[0]);

        var po = p.parent!;
        po.addParameter(DataType.Float, "Trans_X", 3f);
        po.addParameter(DataType.Float, "Trans_Y", 4f);
        po.addParameter(DataType.Float, "Rot_Z", 90f);
        // Rotation comes before translation. Moving first would give (4, 4), which turns clockwise
        // to (4, -4).
        var moved = p.getParentShiftedSpline()!.verts[0];
        Assert.Equal(3f, moved.x, 4);
        Assert.Equal(3f, moved.y, 4);     // (1, 0) turned clockwise to (0, -1), then moved by (3, 4)
        Assert.Equal(new Vector2(1, 0), s.verts[0]);
    }

    [Fact]
    public void Editor_hooks_log_their_texts()
    {
        using var log = new LogCapture();
        var p = Owned();
        p.m_name = "Output";
        p.boolval = true;
        p.val = 2.5f;
        var other = p.parent!.addParameter(DataType.Float, "W");
        // Set beforehand to show that clicking edit on one parameter ends the editing of its
        // sibling.
        other.isEditing = true;
        p.generateWithThumbnails();
        p.valueChangedByPropertyDrawer();
        p.floatValueChangedByPropertyDrawer();
        p.editClicked();
        // Four calls give five lines, since editClicked logs twice. The comparison is exact, so
        // any change to a text or to the order fails here.
        Assert.Equal(new[] { "Parameter: generateWithThumbnails()", "BOOL CHANGECHECK PARAM: True", "FLOAT CHANGECHECK PARAM: 2.5", "EDIT CLICKED: Output", "Parameter edit clicked: Output" }, log.Lines);
        Assert.True(p.isEditing);
        Assert.False(other.isEditing);
    }
}
