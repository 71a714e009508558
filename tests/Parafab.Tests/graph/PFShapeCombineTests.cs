/*
 * Pins how a PFShape combines its input outlines into difference, intersection, union and grouped
 * outputs, and which of these it bothers to make. Merger builds the owning object, polls its
 * generator and connects the sources; a test then sets readers or options, calls generate and
 * measures the results. The order matters, since generate looks at the connected readers and the
 * chosen combine type. Areas are compared in the units the rectangles are given in, while bounds
 * are integer clipping coordinates obtained through U.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static Parafab.Tests.Graph.ShapeFixtures;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class PFShapeCombineTests
{
    /// <summary>A shape merger object with its standard parameters, polled, and a shape fed by the sources in order.</summary>
    private static PFShape Merger(float transX, params PFParameter[] sources)
    {
        var po = new PFParametricObject("ShapeMerger", "M");
        var g = (Generator2D)po.generator!;
        // Trans_X is set between this call and the two polls, so that the generator picks up
        // transX and not an earlier value.
        g.init_parametricObject();
        po.getParameter("Trans_X")!.val = transX;
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        var s = po.addShape("Input Shape");
        // Each input is connected before the next is requested, because addInput returns an
        // unconnected one again. The first source becomes the subject and the later ones clip it.
        foreach (var src in sources) s.addInput().makeDependentOn(src);
        return s;
    }

    /// <summary>
    /// The area is signed: outlines with reversed winding give a negative result, which the reverse
    /// test depends on.
    /// </summary>
    private static double TreeArea(PFParameter? p) => Area(Clipper.PolyTreeToPaths(p!.polyTree));

    private static IntRect TreeBounds(PFParameter? p) => Clipper.GetBounds(Clipper.PolyTreeToPaths(p!.polyTree));

    [Fact]
    public void A_new_shape_has_a_subject_input_then_clips_and_six_named_outputs()
    {
        var po = new PFParametricObject("ShapeMerger", "M");
        var s = po.addShape("Input Shape");
        Assert.Equal(new[] { "Difference", "DifferenceRail", "Intersection", "IntersectionRail", "Union", "Grouped" },
            s.outputs().Select(o => o!.Name));
        Assert.Equal(new[] { ShapeState.Closed, ShapeState.Open, ShapeState.Closed, ShapeState.Open, ShapeState.Closed, ShapeState.Closed },
            s.outputs().Select(o => o!.shapeState));
        Assert.All(s.outputs(), o => Assert.Same(po, o!.parent));

        var first = s.addInput();
        Assert.Same(first, s.addInput());           // still unconnected: handed out again
        // Connecting the first input is what makes the next addInput create another, this time a
        // clip.
        first.makeDependentOn(Source("A", Rect(0, 0, 1, 1)));
        var second = s.addInput();
        Assert.Equal((PolyType.ptSubject, PolyType.ptClip), (first.polyType, second.polyType));
        Assert.True(s.hasInputsConnected());
        Assert.True(s.hasInput(first.dependsOn!.parent!));
        // Difference is selected by default, so it is generated without a reader in the tests
        // below.
        Assert.Equal(s.difference, s.getSelectedOutputParameter());
        s.combineType = PFShape.CombineType.Union;
        Assert.Equal(s.union, s.getSelectedOutputParameter());
    }

    [Fact]
    public void Two_overlapping_squares_give_difference_intersection_and_union()
    {
        var s = Merger(0f, Source("A", Rect(0, 0, 2, 2)), Source("B", Rect(1, 0, 3, 2)));
        // The union is not the selected output, so it needs a reader before generate will make it.
        s.union!.addDependent(new PFParameter("reader"));
        s.generate();

        // A spans x 0 to 2 and B spans 1 to 3, both 2 high. The difference is the strip 0 to 1
        // with area 2, the overlap 1 to 2 also has area 2, and the union 0 to 3 has area 6.
        Assert.Equal(2.0, TreeArea(s.difference), 3);
        Assert.Equal((U(0), U(1)), (TreeBounds(s.difference).left, TreeBounds(s.difference).right));
        Assert.Equal(4.0, TreeArea(s.intersection) * 2, 3);
        Assert.Equal(6.0, TreeArea(s.union), 3);
        Assert.Equal(6.0, s.union!.area, 3);
        // Grouped keeps both outlines side by side without merging them.
        Assert.Equal(2, s.grouped!.paths!.Count);
    }

    [Fact]
    public void Closed_outputs_are_placed_by_the_shape_objects_translation_and_the_rails_are_not()
    {
        // Shifted by 1, the difference starts at 1 instead of 0 and the intersection at 2 instead
        // of 1, while the rail still starts at 0. B overhangs A above and below, so no edges
        // coincide.
        var s = Merger(1f, Source("A", Rect(0, 0, 2, 2)), Source("B", Rect(1, -1, 3, 3)));
        s.union!.addDependent(new PFParameter("reader"));
        s.differenceRail!.addDependent(new PFParameter("reader"));
        s.generate();
        Assert.Equal(U(1), TreeBounds(s.difference).left);
        Assert.Equal(U(2), TreeBounds(s.intersection).left);
        Assert.Equal(U(1), TreeBounds(s.union).left);
        Assert.Equal(U(0), Clipper.GetBounds(s.differenceRail.paths).left);
    }

    [Fact]
    public void Only_the_intersection_is_made_when_nothing_reads_the_difference_or_union()
    {
        var s = Merger(0f, Source("A", Rect(0, 0, 2, 2)), Source("B", Rect(1, 0, 3, 2)));
        // With no readers attached, selecting the intersection leaves the difference neither
        // selected nor read, so its tree stays null.
        s.combineType = PFShape.CombineType.Intersection;
        s.generate();
        Assert.Null(s.difference!.polyTree);
        Assert.Null(s.union!.polyTree);
        Assert.Null(s.differenceRail!.paths);
        Assert.NotNull(s.intersection!.polyTree);
    }

    [Fact]
    public void A_single_input_without_offset_shares_its_source_and_leaves_the_other_outputs()
    {
        var src = Source("A", Rect(0, 0, 2, 2));
        var s = Merger(5f, src);
        s.generate();
        // The same list instance is passed on, so the translation of 5 is not applied, and a
        // change made to these paths would reach the source too.
        Assert.Same(src.paths, s.difference!.paths);
        Assert.Null(s.intersection!.polyTree);
    }

    [Fact]
    public void An_input_of_an_inactive_object_takes_no_part()
    {
        var b = Source("B", Rect(1, 0, 3, 2));
        b.parent!.isActive = false;
        var s = Merger(0f, Source("A", Rect(0, 0, 2, 2)), b);
        s.generate();
        // The full area of A, 4, and not the 2 left after cutting: B is connected but skipped.
        Assert.Equal(4.0, TreeArea(s.difference), 3);
    }

    [Fact]
    public void Reverse_on_a_closed_combination_applies_once()
    {
        var s = Merger(0f, Source("A", Rect(0, 0, 2, 2)), Source("B", Rect(1, 0, 3, 2)));
        s.difference!.reverse = true;
        s.generate();
        // Reversing twice would restore the winding and give +2. The stored area has to carry the
        // same sign.
        Assert.Equal(-2.0, TreeArea(s.difference), 3);
        Assert.Equal(-2.0, s.difference.area, 3);
    }

    [Fact]
    public void Combining_needs_no_2D_generator_to_place_its_results()
    {
        // Built without Merger, which casts the generator to Generator2D. Nothing is initialised
        // or polled here, so placing the result must cope with having no translation to read.
        var po = new PFParametricObject("Mesher", "Not2D");
        var s = po.addShape("Input Shape");
        s.addInput().makeDependentOn(Source("A", Rect(0, 0, 2, 2)));
        s.addInput().makeDependentOn(Source("B", Rect(1, 0, 3, 2)));
        s.generate();
        Assert.Equal(2.0, TreeArea(s.difference), 3);
    }
}
