/*
 * Runs the mesher's first pass in its per-node mode over polygon trees and checks the scene
 * objects and mesh records that come out. Each test builds a tree from squares with the fixture,
 * hands it to Run, then reads the returned object's children and the names in pf_meshes. Those
 * names end in a contour number, which is how the tests tell contours and nesting levels apart.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>The per-node pass: one scene object per outer contour, islands hung under their contour.</summary>
public sealed class MesherNodeTests : EngineTest
{
    /// <summary>
    /// Fills the plan before Repoll so the poll sees it, and starts an empty record list so the
    /// names read afterwards come from this pass alone. With a null section the pass makes caps
    /// only.
    /// </summary>
    private static (PFParametricObject po, Mesher g, GameObject? go) Run(PolyTree tree, bool withSection = true)
    {
        var (po, g) = MesherFixture.Mesher("N");
        var plan = Plan(g, tree);
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        var sec = withSection ? Section(po, (0, 0), (0, 1)) : null;
        var go = g.generateFirstPass(po, true, plan, sec, Matrix4x4.identity, true, true);
        return (po, g, go);
    }

    [Fact]
    public void Square_with_a_hole_is_one_object_with_outer_and_hole_walls()
    {
        var (po, g, go) = Run(Tree(new() { Square(0, 0, 4) }, new() { Square(1, 1, 2, false) }));
        Assert.NotNull(go);
        Assert.Equal("N", go!.name);
        Assert.Equal(0, go.transform.childCount);
        Assert.Same(go, po.lastGameObjectCreated);
        var sides = g.pf_meshes!.Where(r => r.name == "N_sides_1").ToList();
        Assert.Equal(new[] { "N_sides", "N_hole" }, sides.Select(r => r.mesh!.name));
        Assert.Contains(g.pf_meshes!, r => r.name == "N_topCap_1");
        Assert.Contains(g.pf_meshes!, r => r.name == "N_botCap_1");
    }

    [Fact]
    public void Two_squares_hang_under_a_parent_and_are_numbered_one_and_two()
    {
        var (_, g, go) = Run(Tree(new() { Square(0, 0, 1), Square(3, 0, 1) }));
        Assert.Equal("N", go!.name);
        Assert.Equal(2, go.transform.childCount);
        Assert.Contains(g.pf_meshes!, r => r.name == "N_sides_1");
        Assert.Contains(g.pf_meshes!, r => r.name == "N_sides_2");
    }

    [Fact]
    public void An_island_in_a_hole_is_a_child_of_its_square_and_numbered_one_again()
    {
        // Numbering starts again at one on the island's level, so the square and the island both
        // yield a record named N_topCap_1 and no name ends in _2.
        var (_, g, go) = Run(Tree(new() { Square(0, 0, 6) }, new() { Square(1, 1, 4, false) }, new() { Square(2, 2, 2) }));
        Assert.Equal(1, go!.transform.childCount);
        Assert.Equal(2, g.pf_meshes!.Count(r => r.name == "N_topCap_1"));
        Assert.DoesNotContain(g.pf_meshes!, r => r.name.EndsWith("_2"));
    }

    [Fact]
    public void Only_the_islands_of_the_first_ten_holes_are_made()
    {
        // Eleven holes, 3 wide and 4 apart, run from x = 1 to x = 44 inside the 46 square. Ten
        // islands plus the outer contour give the eleven top caps counted below.
        var holes = new List<List<IntPoint>>();
        var islands = new List<List<IntPoint>>();
        for (int i = 0; i < 11; i++)
        {
            holes.Add(Square(1 + 4 * i, 1, 3, false));
            islands.Add(Square(2 + 4 * i, 2, 1));
        }
        var (_, g, go) = Run(Tree(new() { Square(0, 0, 46) }, holes, islands));
        Assert.Equal(10, go!.transform.childCount);
        Assert.Equal(11, g.pf_meshes!.Count(r => r.name == "N_topCap_1"));
    }

    [Fact]
    public void Without_a_section_each_contour_gets_two_opposite_caps_only()
    {
        var (_, g, _) = Run(Tree(new() { Square(0, 0, 2) }), withSection: false);
        Assert.Equal(new[] { "N_topCap_1", "N_botCap_1" }, g.pf_meshes!.Select(r => r.name));
        Assert.Equal(-Facing(g.pf_meshes![0].mesh!), Facing(g.pf_meshes[1].mesh!));
    }
}
