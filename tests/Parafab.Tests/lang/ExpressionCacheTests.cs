/*
 * Checks that texts kept in ExpressionCache give the same results as texts parsed anew, in values,
 * errors and after table changes. Evaluation goes through parseMath_ValueOnly and
 * parseMathWithResults, and ExpressionCache.For(parser).Count shows how many texts that parser
 * holds. Each test creates its own PFParser, since counts and table changes would otherwise mix
 * with those of other tests.
 */
using PF.Lang;
using static PF.Lang.ExpressionBinding;

namespace Parafab.Tests.Lang;

public class ExpressionCacheTests
{
    private const string Guid = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";

    private static FakeContext Context(double a, double b, double g)
    {
        var c = new FakeContext { DetailLevel = 0.5, Vars = new() { ["v"] = 3 } };
        c.Own["a"] = new(FakeContext.Kind.Float, a);
        c.Own["b"] = new(FakeContext.Kind.Int, b);
        c.ModelByGuid[Guid] = new(FakeContext.Kind.Float, g);
        return c;
    }

    /// <summary>What every evaluation cost before texts were kept: a fresh parse, then the binding.</summary>
    private static double ParsedAfresh(ExpressionParser parser, IExpressionContext c, string text)
    {
        var e = parser.EvaluateExpression(text);
        setExpressionParameters(c, e);
        return e.Value;
    }

    [Theory]
    [InlineData("a+b*2")]
    [InlineData("max(a, b)*DetailLevel-v")]
    [InlineData("sqrt(a*a+b*b)+unknown")]
    [InlineData("_3f2504e0_4f89_11d3_9a0c_0305e82c3301*a")]
    [InlineData("lerp(a, b, 0.25)+modulo(b, 3)")]
    [InlineData("sin(a)^2+cos(a)^2")]
    public void KeptTextBindsItsNamesAfreshOnEveryEvaluation(string text)
    {
        var parser = new PFParser();
        // The values change while the text stays, so a number left over from the previous round
        // would show. For a+b*2 the rounds give 5.5, 7, 0 and 5.5 again.
        foreach (var (a, b, g) in new[] { (1.5, 2.0, 7.0), (-3.0, 5.0, 0.25), (0.0, 0.0, 0.0), (1.5, 2.0, 7.0) })
        {
            var c = Context(a, b, g);
            Assert.Equal(ParsedAfresh(parser, c, text), parseMath_ValueOnly(parser, c, text));
            Assert.Equal((float)ParsedAfresh(parser, c, text), parseMathWithResults(parser, c, text).result);
        }
        // One entry after eight evaluations means that both entry points share it, and that the
        // direct parse in ParsedAfresh adds none.
        Assert.Equal(1, ExpressionCache.For(parser).Count);
    }

    [Fact]
    public void FailedParseIsRememberedWithItsError()
    {
        var parser = new PFParser();
        var c = new FakeContext();
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(ParseException.BracketNotClosed, Assert.Throws<ParseException>(() => parseMath_ValueOnly(parser, c, "(1+a")).Message);
            Assert.ThrowsAny<InvalidOperationException>(() => parseMath_ValueOnly(parser, c, "/"));
        }
        // Both texts hold an entry, although "(1+a" fails in the parse and "/" only in the
        // evaluation. The second round of the loop therefore meets kept texts and must raise the
        // same errors.
        Assert.Equal(2, ExpressionCache.For(parser).Count);
        Assert.Equal(1, parseMath_ValueOnly(parser, c, "(1)"));
    }

    /// <summary>
    /// k is first a free name bound to 1, then a constant, then a name again. An expression kept
    /// across AddConst would still give 1 instead of 42.
    /// </summary>
    [Fact]
    public void ChangedTablesDropTheKeptTexts()
    {
        var parser = new PFParser();
        var c = new FakeContext();
        c.Own["k"] = new(FakeContext.Kind.Float, 1);
        Assert.Equal(1, parseMath_ValueOnly(parser, c, "k"));
        parser.AddConst("k", () => 42);
        Assert.Equal(42, parseMath_ValueOnly(parser, c, "k"));
        parser.RemoveConst("k");
        Assert.Equal(1, parseMath_ValueOnly(parser, c, "k"));
    }

    /// <summary>
    /// Evaluates Capacity + 11 different texts. The range leaves open how many entries are dropped
    /// at a time, and the check inside the loop shows that values stay right while the store
    /// overflows.
    /// </summary>
    [Fact]
    public void StoreIsBounded()
    {
        var parser = new PFParser();
        var c = new FakeContext();
        for (int i = 0; i <= ExpressionCache.Capacity + 10; i++)
            Assert.Equal(i + 1, parseMath_ValueOnly(parser, c, i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+1"));
        Assert.InRange(ExpressionCache.For(parser).Count, 1, ExpressionCache.Capacity);
    }

    [Fact]
    public void ThreadsEvaluatingOneTextEachSeeTheirOwnNames()
    {
        var parser = new PFParser();
        var wrong = 0;
        Parallel.For(0, 2000, i =>
        {
            var c = Context(i, 2 * i, 0);
            // Each pass expects i*1000 + 2*i, for example 3006 for i = 3, so a value of a or b
            // bound by another thread changes the sum. These whole numbers are exact in double,
            // which allows a plain comparison.
            if (parseMath_ValueOnly(parser, c, "a*1000+b") != i * 1000.0 + 2 * i) Interlocked.Increment(ref wrong);
        });
        Assert.Equal(0, wrong);
    }
}
