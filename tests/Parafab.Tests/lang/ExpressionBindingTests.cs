/*
 * Checks where the names in an expression get their values when parseMath_ValueOnly and
 * parseMathWithResults evaluate it against a FakeContext. A test fills the context's parameters,
 * GUID index, variables or detail level, evaluates a text and compares the number, with the values
 * chosen so that the result tells which source was read. The fake also records GUID lookups, which
 * shows whether a name was treated as a GUID key or as a plain name.
 */
using PF.Lang;
using static PF.Lang.ExpressionBinding;

namespace Parafab.Tests.Lang;

public class ExpressionBindingTests
{
    private const string OtherGuid = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
    /// <summary>
    /// GetMathParser hands out one instance for the whole process, so a constant or function added
    /// here would reach other tests too. A test that needs its own tables creates a new parser, as
    /// TextZeroIsNotParsed does.
    /// </summary>
    private static readonly ExpressionParser Shared = PF.Graph.Parafab.GetMathParser();

    private static double Value(FakeContext c, string text) => parseMath_ValueOnly(Shared, c, text);

    /// <summary>
    /// Several sources hold the same name with different numbers. Width is 2 as a parameter and 100
    /// as a variable, so Width*DetailLevel is 2*0.5 = 1, while the variables would give 100*9.
    /// Taking the winning source away then uncovers the next one.
    /// </summary>
    [Fact]
    public void NamesBindInOrderGuidOwnParameterDetailLevelVariable()
    {
        var c = new FakeContext { DetailLevel = 0.5, Vars = new() { ["Width"] = 100, ["v"] = 7, ["DetailLevel"] = 9 } };
        c.Own["Width"] = new(FakeContext.Kind.Float, 2);
        c.Own["Count"] = new(FakeContext.Kind.Int, 3);
        c.Own["Flag"] = new(FakeContext.Kind.Bool, 1);
        c.ModelByGuid[OtherGuid] = new(FakeContext.Kind.Float, 11);
        string key = guidToKey(OtherGuid);
        c.Vars[key] = 500;

        Assert.Equal(1.0, Value(c, "Width*DetailLevel"));  // detail level wins over the variable named DetailLevel
        Assert.Equal(1.0, Value(c, "DetailLevel*Width"));
        Assert.Equal(2, Value(c, "Width"));                 // own parameter wins over the variable
        Assert.Equal(3, Value(c, "Count"));
        Assert.Equal(0, Value(c, "Flag"));                  // neither Int nor Float: 0, and no fall-through
        Assert.Equal(7, Value(c, "v"));
        Assert.Equal(0, Value(c, "unknown"));
        Assert.Equal(11, Value(c, key));                    // GUID key wins over a variable of that name
        Assert.Equal(11 + 2, Value(c, key + "+Width"));

        c.ModelByGuid.Remove(OtherGuid);                    // the parameter was deleted
        Assert.Equal(500, Value(c, key));
        // A context without a variable store must give 0 for an unbound name, not throw.
        c.Vars = null;
        Assert.Equal(0, Value(c, key));
        Assert.Equal(0, Value(c, "v"));
    }

    /// <summary>
    /// With the variable test above, this completes the order for that name: own parameter, then
    /// detail level, then variable. The same text is evaluated twice, so the second result also
    /// shows that the name is bound anew.
    /// </summary>
    [Fact]
    public void OwnParameterNamedDetailLevelWins()
    {
        var c = new FakeContext { DetailLevel = 0.25 };
        Assert.Equal(0.25, Value(c, "DetailLevel"));
        c.Own["DetailLevel"] = new(FakeContext.Kind.Float, 4);
        Assert.Equal(4, Value(c, "DetailLevel"));
    }

    [Fact]
    public void GuidKeysAreLookedUpByTheirGuid()
    {
        var c = new FakeContext();
        c.ModelByGuid[OtherGuid] = new(FakeContext.Kind.Int, 4);
        Assert.Equal("_3f2504e0_4f89_11d3_9a0c_0305e82c3301", guidToKey(OtherGuid));
        Assert.Equal(OtherGuid, keyToGuid(guidToKey(OtherGuid)));
        Assert.Equal(8, Value(c, guidToKey(OtherGuid) + "*2"));
        // The context is asked once, and with the hyphenated GUID rather than the underscored key.
        // The two conversion checks above do not touch the context, so they add no entry.
        Assert.Equal([OtherGuid], c.GuidLookups);
    }

    /// <summary>
    /// The empty lookup list is the point here: length and underscores alone must not send a name
    /// to the GUID index, even if the value would come out right afterwards.
    /// </summary>
    [Theory]
    [InlineData("Long_name_with_under_s")]   // 22 characters, not a GUID
    [InlineData("a_b_c_d_e_f_g_h_i_j_k_l_m")]
    public void LongNamesThatAreNoGuidAreLookedUpByName(string name)
    {
        var c = new FakeContext();
        c.Own[name] = new(FakeContext.Kind.Float, 6);
        Assert.Equal(6, Value(c, name));
        Assert.Empty(c.GuidLookups);
    }

    /// <summary>
    /// An opening or closing brace may stand alone, hex digits may have either case, and the
    /// hyphens are required. The case with a trailing newline matters because a .NET pattern ending
    /// in $ would accept it. Null gives false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301", true)]
    [InlineData("3F2504E0-4F89-11D3-9A0C-0305E82C3301", true)]
    [InlineData("{3f2504e0-4f89-11d3-9a0c-0305e82c3301}", true)]
    [InlineData("{3f2504e0-4f89-11d3-9a0c-0305e82c3301", true)]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301}", true)]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301\n", false)]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c330", false)]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301a", false)]
    [InlineData("3f2504e04f8911d39a0c0305e82c3301", false)]
    [InlineData("3g2504e0-4f89-11d3-9a0c-0305e82c3301", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void GuidTestMatchesTheWholeText(string? text, bool valid)
    {
        Assert.Equal(valid, IsValidGUID(text));
    }

    [Fact]
    public void TextZeroIsNotParsed()
    {
        // A constant named "0" shows whether the text was parsed at all.
        var p = new ExpressionParser();
        p.AddConst("0", () => 5);
        var c = new FakeContext();
        Assert.Equal(5, p.Evaluate("0"));
        Assert.Equal(0, parseMath_ValueOnly(p, c, "0"));
        Assert.Equal(5, parseMath_ValueOnly(p, c, " 0"));  // only the exact text is short-cut
        Assert.Equal(0, parseMath_ValueOnly(p, c, "0.0"));
        // parseMathWithResults has no short cut for this text, so it parses it and finds the
        // constant.
        Assert.Equal(5f, parseMathWithResults(p, c, "0").result);
    }

    /// <summary>
    /// Only b is set, so a and c read as 0 and the sum is 0.1 + 0*0.1 + sin(0) = 0.1, which is then
    /// narrowed to float. The second b adds no entry, and sin is a function, so it is not listed.
    /// </summary>
    [Fact]
    public void ResultsListNamesInTextOrderAndNarrowTheValue()
    {
        var c = new FakeContext();
        c.Own["b"] = new(FakeContext.Kind.Float, 0.1);
        var r = parseMathWithResults(Shared, c, "b+a*b+sin(c)");
        Assert.Equal(["b", "a", "c"], r.symbolsFound);
        Assert.Equal(0.1f, r.result);
        Assert.Empty(parseMathWithResults(Shared, c, "0").symbolsFound);
    }

    [Theory]
    [InlineData("(1", ParseException.BracketNotClosed)]
    [InlineData("&3;", ParseException.BadSubstitudeToken)]
    [InlineData("2*", ParseException.UnexpectedEnd)]
    public void ParseErrorsPassThroughUnchanged(string text, string message)
    {
        var c = new FakeContext();
        Assert.Equal(message, Assert.Throws<ParseException>(() => Value(c, text)).Message);
        Assert.Equal(message, Assert.Throws<ParseException>(() => parseMathWithResults(Shared, c, text)).Message);
        // This text parses, but its product has no factors, so the failure comes from evaluation
        // and is not one of the parse errors above.
        Assert.ThrowsAny<InvalidOperationException>(() => Value(c, "/"));
    }
}
