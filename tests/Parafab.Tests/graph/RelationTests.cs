/*
 * Checks PFRelation, the two-way link between parameters of two objects, which holds a guid for
 * each end and one expression for each direction. The pair constructor starts with expressions
 * that just name the source end, so the value passes unchanged. The other tests alter those
 * expressions and see them restored, rewritten to new guids or printed. Pair supplies two float
 * parameters on separate objects for each test.
 */
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class RelationTests
{
    private static (PFParameter a, PFParameter b) Pair()
    {
        var oa = new PFParametricObject("Mesher", "OA");
        var ob = new PFParametricObject("Mesher", "OB");
        return (oa.addParameter(DataType.Float, "X"), ob.addParameter(DataType.Float, "Y"));
    }

    [Fact]
    public void The_pair_constructor_makes_the_identity_and_the_bare_one_nothing()
    {
        var (a, b) = Pair();
        var r = new PFRelation(a, b);
        Assert.Equal((a.Guid, b.Guid, a.guidAsEpressionKey, b.guidAsEpressionKey), (r.pA_guid, r.pB_guid, r.expression_AB, r.expression_BA));
        Assert.Same(b, r.getRelatedTo(a));
        Assert.Same(a, r.getRelatedTo(b));
        // With one end missing nothing is filled in, not even the end that was given.
        var none = new PFRelation(a, null);
        Assert.Null(none.pA);
        Assert.Null(none.expression_AB);
    }

    [Fact]
    public void Memorize_and_revert_keep_both_expressions()
    {
        var (a, b) = Pair();
        var r = new PFRelation(a, b);
        // Must come before the changes, since revert brings back what was stored here.
        r.memorize();
        r.expression_AB = "1";
        r.expression_BA = "2";
        r.revert();
        Assert.Equal((a.guidAsEpressionKey, b.guidAsEpressionKey), (r.expression_AB, r.expression_BA));
    }

    [Fact]
    public void RemapGuids_rewrites_every_copied_key_in_both_expressions_or_nothing()
    {
        var (a, b) = Pair();
        // A third parameter that only the A to B expression names; it is neither end of the
        // relation.
        var c = b.parent!.addParameter(DataType.Float, "Z");
        var r = new PFRelation(a, b);
        r.expression_AB = a.guidAsEpressionKey + "+" + c.guidAsEpressionKey;
        r.expression_BA = b.guidAsEpressionKey + "*" + a.guidAsEpressionKey;
        var before = (r.expression_AB, r.expression_BA, r.pA_guid, r.pB_guid);

        // The map knows a but not b or c. Rewriting a alone would leave a relation half in the
        // copy and half in the source, so expressions and guids must stay exactly as they were.
        r.remapGuids(new Dictionary<string, string> { [a.Guid] = NewGuid() });
        Assert.Equal(before, (r.expression_AB, r.expression_BA, r.pA_guid, r.pB_guid));

        var map = new Dictionary<string, string> { [a.Guid] = NewGuid(), [b.Guid] = NewGuid(), [c.Guid] = NewGuid() };
        r.remapGuids(map);
        Key(map, a, out var na); Key(map, b, out var nb); Key(map, c, out var nc);
        Assert.Equal(na + "+" + nc, r.expression_AB);
        Assert.Equal(nb + "*" + na, r.expression_BA);
        Assert.Equal((map[a.Guid], map[b.Guid]), (r.pA_guid, r.pB_guid));
    }

    /// <summary>
    /// Expressions hold keys, not guids, so the expected text is built by turning the mapped guid
    /// into its key.
    /// </summary>
    private static void Key(Dictionary<string, string> map, PFParameter p, out string key) => key = ParafabUtils.guidToKey(map[p.Guid]);

    [Fact]
    public void ToString_names_both_ends_or_says_an_end_is_unresolved()
    {
        var (a, b) = Pair();
        var r = new PFRelation(a, b);
        Assert.Equal($"relation: OA.X---OB.Y ... pA_guid={a.Guid}, pB_guid={b.Guid}, expression_AB={a.guidAsEpressionKey}, expression_BA={b.guidAsEpressionKey}", r.toString());
        // One missing end is enough to replace the whole description by the fixed text.
        r.pB = null;
        Assert.Equal("null values in Relation=", r.toString());
    }
}
