/*
 * Proves that PFParser and Eval read and print numbers with a decimal point whatever the current
 * culture is. Each test runs the same expressions under German, Turkish and French settings and
 * compares with fixed results.
 */
using System.Globalization;
using PF.Lang;

namespace Parafab.Tests.Lang;

public class CultureTests
{
    /// <summary>
    /// Swaps the current culture for one call and restores it even when f throws, so that later
    /// tests are unaffected.
    /// </summary>
    private static T Under<T>(string culture, Func<T> f)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    public static TheoryData<string> Cultures => new() { "de-DE", "tr-TR", "fr-FR" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void SameTextSameValueUnderAnyCulture(string culture)
    {
        // Guards that the culture really differs, so the test shows something.
        Assert.Equal(",", CultureInfo.GetCultureInfo(culture).NumberFormat.NumberDecimalSeparator);
        var texts = new[] { "1.5*2+0.25", "SIN(90)", "MIN(1.5, 2)", "ISEVEN(3)+MODULO(7.9, 3)", "I+1.5e2", "2,5" };
        var parser = new PFParser();
        var expected = texts.Select(parser.Evaluate).ToArray();
        Assert.Equal(new[] { 3.25, 0.9999999999999999, 1.5, 2, 150, 2 }, expected);
        Assert.Equal(expected, Under(culture, () => texts.Select(parser.Evaluate).ToArray()));
        Assert.Equal(["I"], Under(culture, () => parser.EvaluateExpression("I*2").Parameters.Keys.ToArray()));
        Assert.Equal("( 1.5 * x[0] )", Under(culture, () => parser.EvaluateExpression("1.5*x").ToString()));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void InfixEvaluatorIgnoresTheCulture(string culture)
    {
        var eval = new Eval();
        eval.ProcessSymbol += (_, e) => e.Result = 0.25;
        Assert.Equal(1.75, Under(culture, () => eval.Execute("1.5 + x")));
        var ex = Under(culture, () => Assert.Throws<EvalException>(() => eval.Execute("1,5")));
        Assert.Equal("Unexpected character encountered \",\" (column 2)", ex.Message);
    }
}
