namespace PF.Lang;

/// <summary>The errors that parsing or evaluating an expression raises on text it cannot take.</summary>
public static class ExpressionErrors
{
    /// <summary>
    /// True for the parser's, the evaluator's and the script's own errors and for what evaluation
    /// itself raises on bad input (a product without factors, a number out of range). Anything
    /// else is a fault of the program and should reach the boundary that logs it whole.
    /// </summary>
    public static bool IsExpected(Exception e) =>
        e is ParseException or EvalException or ParameterException or ScriptException
            or InvalidOperationException or FormatException or ArithmeticException;
}
