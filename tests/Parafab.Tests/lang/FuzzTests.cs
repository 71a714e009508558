using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>Random texts must give a value or one of the documented errors, never another exception.</summary>
public class FuzzTests
{
    private const string Alphabet = "0123456789..++--**//^^(()),,&;; abxIe_$§\n\t";
    private static readonly string[] Words = ["sin", "max", "iseven", "PI", "e", "1e5", "&0;", "&12;", "()", "((", "))", "clamp", "rnd"];

    private static IEnumerable<string> Texts(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var chars = new System.Text.StringBuilder();
            int length = random.Next(0, 24);
            while (chars.Length < length)
            {
                if (random.Next(4) == 0) chars.Append(Words[random.Next(Words.Length)]);
                else chars.Append(Alphabet[random.Next(Alphabet.Length)]);
            }
            yield return chars.ToString();
        }
    }

    private static readonly HashSet<string> ParseMessages =
        [ParseException.BracketNotClosed, ParseException.BadSubstitudeToken, ParseException.UnexpectedEnd];

    [Fact]
    public void ExpressionParserGivesAValueOrADocumentedError()
    {
        var parser = new PFParser();
        foreach (var text in Texts(1234, 4000))
        {
            try
            {
                var e = parser.EvaluateExpression(text);
                foreach (var p in e.Parameters.Values) p.m_Value = 1.5;
                _ = e.Value;
                _ = e.MultiValue;
                _ = e.ToString();
            }
            catch (ParseException ex) { Assert.Contains(ex.Message, ParseMessages); }
            catch (InvalidOperationException ex) { Assert.Equal(OperationProduct.NoFactorsMessage, ex.Message); }
        }
    }

    [Fact]
    public void InfixEvaluatorGivesAValueOrAnEvalError()
    {
        var values = new[] { 1.5, -2, -0.0, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e300, 1e-12 };
        var eval = new Eval();
        int k = 0;
        eval.ProcessSymbol += (_, e) => e.Result = values[k++ % values.Length];
        eval.ProcessFunction += (_, e) => e.Result = e.Parameters.Count == 0 ? values[k++ % values.Length] : e.Parameters[0];
        foreach (var text in Texts(99, 4000))
        {
            try { _ = eval.Execute(text); }
            catch (EvalException ex) { Assert.InRange(ex.Column, 0, text.Length); }
        }
    }
}
