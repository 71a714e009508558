using System.Text.RegularExpressions;
using Engine;

namespace PF.Lang;

/// <summary>
/// The shape-script interpreter: one command per line, words separated by spaces, numeric
/// arguments evaluated as expressions against the object the script belongs to. Runs with a
/// turtle for drawing, or without one for loops, conditions and parameter assignments only.
/// </summary>
public static partial class ShapeScript
{
    /// <summary>Loop passes allowed in one run, over all its loops; a script's limit may be infinite.</summary>
    public const int LoopGovernor = 100_000;

    /// <summary>The largest segment count a drawing verb hands the turtle; beyond it a typo would exhaust memory.</summary>
    public const int SegmentGovernor = 100_000;

    /// <summary>Blocks nested deeper than this end the run with an error rather than exhaust the stack.</summary>
    public const int MaxNesting = 200;

    public const string GovernorHit = "governor hit)";
    public const string ParsingError = "parsing error";
    public const string BadBezier = "bad bezier";

    /// <summary>
    /// Runs the lines. Errors other than a bad loop header and a bad bezier argument end the run and
    /// reach the caller unchanged; what was drawn, set or rippled before stays.
    /// </summary>
    public static void executeCodeBloc(ExpressionParser parser, IScriptContext context, IList<string> lines, IShapeTurtle? turtle = null) =>
        new ScriptRun(parser, context, turtle, ScriptDialect.Current).Run(lines);

    /// <summary>
    /// Runs the lines as <see cref="executeCodeBloc"/> does but stops any error at this boundary:
    /// it logs the failing line and the error and returns false, so that a generator can output
    /// nothing for the pass instead of failing the frame.
    /// </summary>
    public static bool TryExecuteCodeBloc(ExpressionParser parser, IScriptContext context, IList<string> lines, IShapeTurtle? turtle = null) =>
        new ScriptRun(parser, context, turtle, ScriptDialect.Current).TryRun(lines);

    /// <summary>The code split into lines, as the interpreter takes it.</summary>
    public static string[] SplitLines(string? code) => string.IsNullOrEmpty(code) ? [] : code.Split('\n');

    /// <summary>0 without code text, else the number of pieces of the code split at "\n".</summary>
    public static int codeLineCount(string? code) => string.IsNullOrEmpty(code) ? 0 : code.Split('\n').Length;

    /// <summary>
    /// A line trimmed, runs of white space made one space, ", " made "," and split at spaces:
    /// token 0 is the command, and an argument may hold a space only right after a comma.
    /// </summary>
    public static string[] Tokens(string line) => Normalise(line).Split(' ');

    /// <summary>The normalised form of a line, as block buffers keep it.</summary>
    public static string Normalise(string line) => WhiteSpace().Replace(line.Trim(), " ").Replace(", ", ",");

    [GeneratedRegex(@"\s+", RegexOptions.CultureInvariant)]
    private static partial Regex WhiteSpace();

    /// <summary>Truncation toward zero to a 32-bit integer, saturating; not-a-number gives 0.</summary>
    public static int TruncateToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        value = Math.Truncate(value);
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
