namespace PF.Lang;

/// <summary>
/// The older copy of the shape-script interpreter, kept whole: it evaluates with a plain
/// expression parser of its own (no modelling constants or functions), has no "newp", and its
/// "closed" needs its word. The package creates one and nothing runs it.
/// </summary>
public class PFScriptParser
{
    private static readonly ExpressionParser s_Parser;

    static PFScriptParser()
    {
        s_Parser = new ExpressionParser();
    }

    public void executeCodeBloc(IScriptContext po, IList<string> lines, IShapeTurtle? turtle) =>
        new ScriptRun(s_Parser, po, turtle, ScriptDialect.Old).Run(lines);

    public double parseMath_ValueOnly(IExpressionContext po, string text) =>
        ExpressionBinding.parseMath_ValueOnly(s_Parser, po, text);

    public MathParseResults parseMathWithResults(string text, IExpressionContext po) =>
        ExpressionBinding.parseMathWithResults(s_Parser, po, text);

    public void setExpressionParameters(Expression expression, IExpressionContext po) =>
        ExpressionBinding.setExpressionParameters(po, expression);

    public bool IsValidGUID(string? text) => ExpressionBinding.IsValidGUID(text);
}
