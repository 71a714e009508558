/*
 * Runs a fixed series of expressions through one parser, from plain evaluation to parameters, a
 * delegate and an added function, and logs each result for a reader to compare. Nothing is
 * asserted, and the first parser error ends the series with a warning.
 */
using System.Globalization;
using Engine;
using PF.Graph;
using PF.Lang;

namespace PF.Model;

/// <summary>Exercises the shared expression parser when its scene starts and logs what it gets.</summary>
public class TestExpressionParser : Behaviour
{
    public override void Start() => parseMath();

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    public int parseMath()
    {
        var parser = Parafab.GetMathParser();
        try
        {
            // The power binds before the product, so the expected value is 8*64 + 10 = 522.
            Log.Info("Result: " + Text(parser.Evaluate("(5+3)*8^2-5*(-2)")));
            Log.Info("Result: " + Text(parser.Evaluate("ln(e^5)")));
            Log.Info("Result iseven: " + Text(parser.Evaluate("iseven(3)")));

            var sum = parser.EvaluateExpression("sin(x * PI/180) + Sin(y * PI/180)");
            Log.Info("parameter count: " + sum.Parameters.Count);
            sum.Parameters["x"].Value = 45;
            sum.Parameters["y"].Value = 45;
            // Both sines are added, so about 1.414 is expected here, not 0.707.
            Log.Info("sin(45°): " + Text(sum.Value));

            // y keeps the 45 it was given.
            var ofX = sum.ToDelegate("x");
            // Expected is sin 90° + sin 45°, about 1.707.
            Log.Info("sin(90°): " + Text(ofX(new double[] { 90 })));

            // The name has to be registered before an expression that calls it is parsed.
            parser.AddFunc("test", p =>
            {
                Log.Info("TEST: " + (p?.Length ?? 0));
                return ExpressionParser.Arg(p, 0);
            });
            var twice = parser.EvaluateExpression("2*test(x,5)");
            twice.Parameters["x"].Value = 45;
            // The function hands back its argument 0, so 2*test(45,5) should give 90.
            Log.Info("Result: " + Text(twice.Value));
        }
        catch (Exception e) when (e is ParseException or EvalException or ParameterException or KeyNotFoundException)
        {
            Log.Warning("TestExpressionParser: " + e.Message);
        }
        return 1;
    }
}
