/*
 * Feeds generated texts to the expression parser, to the infix Eval and to ShapeScript driving a
 * real PFTurtle. Texts makes loose mixtures of characters for the first two, and Scripts makes
 * lines shaped like real scripts for the third. The seeds are fixed, so a failing text comes up
 * again on the next run. The tests check the kind of outcome rather than values: an exception that
 * the loop does not catch fails the test.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>Random texts must give a value or one of the documented errors, never another exception.</summary>
public class FuzzTests
{
    /// <summary>
    /// Characters are drawn by position, so one written twice, such as an operator or a bracket,
    /// comes up twice as often.
    /// </summary>
    private const string Alphabet = "0123456789..++--**//^^(()),,&;; abxIe_$§\n\t";
    private static readonly string[] Words = ["sin", "max", "iseven", "PI", "e", "1e5", "&0;", "&12;", "()", "((", "))", "clamp", "rnd"];

    /// <summary>
    /// The length is a lower bound, since a word added at the end may run past it: 22 characters
    /// plus "iseven" make 28. A length of 0 gives the empty text, which must be handled too.
    /// </summary>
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
                // Gives free names a value other than 0. The reads below then walk the same tree
                // in different ways, and each of them may fail on its own.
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
        // The event handlers hand these out in turn, so signed zero, NaN, infinities and very
        // large or small numbers reach the operators. The counter k runs on across texts, which
        // keeps the sequence the same on each run.
        var values = new[] { 1.5, -2, -0.0, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e300, 1e-12 };
        var eval = new Eval();
        int k = 0;
        eval.ProcessSymbol += (_, e) => e.Result = values[k++ % values.Length];
        eval.ProcessFunction += (_, e) => e.Result = e.Parameters.Count == 0 ? values[k++ % values.Length] : e.Parameters[0];
        foreach (var text in Texts(99, 4000))
        {
            // A reported column may equal text.Length, which stands for an error at the very end.
            try { _ = eval.Execute(text); }
            catch (EvalException ex) { Assert.InRange(ex.Column, 0, text.Length); }
        }
    }

    private static readonly string[] Verbs = ["fwd", "back", "left", "right", "turnl", "turnr", "dir", "mov", "drw", "rmov", "rdrw", "movfwd", "arcl", "arcr", "bezier", "molding onion", "molding cove", "let v", "set Width", "newp", "collider", "closed", "closed false"];
    /// <summary>
    /// 2147483648 is one more than int.MaxValue, 1/0 gives infinity, sqrt(-1) gives NaN and "("
    /// does not parse, so verbs can meet overflow and failing arguments as well as plain numbers.
    /// </summary>
    private static readonly string[] Arguments = ["1", "-2.5", "v", "i", "1e12", "2147483648", "0", "1/0", "sqrt(-1)", "max(1,v)", "((2))", "(", "rnd(100)", "Width*2", "PI", "100000"];

    private static readonly string[] LoopCounts = ["2", "3", "v", "0", "sqrt(-1)", "(", "max(2,1)"];

    /// <summary>Grammar-made scripts: verbs with a few arguments (huge ones among them), loops (a few endless) and conditions.</summary>
    private static IEnumerable<string> Scripts(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var lines = new List<string>();
            // Counts the loops still open: endloop is written only when there is one to close, and
            // the rest are closed after the last line.
            int open = 0;
            for (int n = random.Next(1, 12); n > 0; n--)
            {
                switch (random.Next(8))
                {
                    // Most loops are short; a few are endless and spend the whole pass budget.
                    case 0: lines.Add($"loop {(random.Next(60) == 0 ? "1/0" : LoopCounts[random.Next(LoopCounts.Length)])} i"); open++; break;
                    case 1: if (open > 0) { lines.Add("endloop"); open--; } break;
                    case 2: lines.Add($"if v {(random.Next(2) == 0 ? "LT" : "EQ")} {Arguments[random.Next(Arguments.Length)]}"); lines.Add("fwd 1"); lines.Add("endif"); break;
                    default:
                        // The sequence is lazy, so the verb is drawn before its arguments. Turning
                        // it into a list here would change the order of random draws and with it
                        // the scripts this seed makes.
                        var args = Enumerable.Range(0, random.Next(0, 10)).Select(_ => Arguments[random.Next(Arguments.Length)]);
                        lines.Add(Verbs[random.Next(Verbs.Length)] + " " + string.Join(' ', args));
                        break;
                }
            }
            while (open-- > 0) lines.Add("endloop");
            yield return string.Join('\n', lines);
        }
    }

    [Fact]
    public void ShapeScriptsOnTheRealTurtleEndWithinTheirBudgetsOrWithALoggedError()
    {
        var parser = PF.Graph.Parafab.GetMathParser();
        using var log = new Engine.LogCapture();
        foreach (var script in Scripts(777, 2000))
        {
            // A new turtle and object for each script keep points and variables from adding up, so
            // the budget is checked per script. The return value is ignored because a script may
            // also end with an error, and the script text is the failure message.
            var turtle = new PF.Geometry.PFTurtle();
            var o = new FakeScriptObject();
            o.setVar("v", 3);
            ShapeScript.TryExecuteCodeBloc(parser, o, ShapeScript.SplitLines(script), turtle);
            Assert.True(turtle.paths.Sum(p => p.Count) <= PF.Geometry.PFTurtle.PointBudget, script);
        }
    }
}
