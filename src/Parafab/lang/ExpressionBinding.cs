using System.Text.RegularExpressions;

namespace PF.Lang;

/// <summary>
/// Evaluates expression texts in the context of one parametric object: every free name is bound
/// to a GUID-keyed parameter of the model, else the object's own parameter, else "DetailLevel",
/// else a script variable, else 0. Parse and evaluation errors pass to the caller unchanged.
/// A text is parsed once (see <see cref="ExpressionCache"/>); its names are bound afresh on every evaluation.
/// </summary>
public static partial class ExpressionBinding
{
    public const string DetailLevelName = "DetailLevel";

    /// <summary>A candidate GUID shorter than this is never looked up by GUID.</summary>
    public const int MinGuidKeyLength = 21;

    /// <summary>The value of the text; the text "0" exactly is 0 without parsing.</summary>
    public static double parseMath_ValueOnly(ExpressionParser parser, IExpressionContext context, string text)
    {
        if (text == "0") return 0;
        return Evaluate(ExpressionCache.For(parser).Get(text), context);
    }

    /// <summary>The value narrowed to float, with the expression's names in the order they first occur.</summary>
    public static MathParseResults parseMathWithResults(ExpressionParser parser, IExpressionContext context, string text)
    {
        var kept = ExpressionCache.For(parser).Get(text);
        return new MathParseResults(new List<string>(kept.Names), (float)Evaluate(kept, context));
    }

    private static double Evaluate(ExpressionCache.Kept kept, IExpressionContext context)
    {
        // Bound before the tree is taken: a lookup may itself evaluate texts, this one included.
        int n = kept.Names.Count;
        Span<double> values = n <= 16 ? stackalloc double[n] : new double[n];
        for (int i = 0; i < n; i++) values[i] = BindName(context, kept.Names[i], kept.Guids[i]);
        return kept.Evaluate(values);
    }

    public static void setExpressionParameters(IExpressionContext context, Expression expression)
    {
        foreach (var (name, parameter) in expression.Parameters)
            parameter.m_Value = BindName(context, name, GuidOfKey(name));
    }

    /// <summary>The GUID a name keys, or null when the name is not a GUID key.</summary>
    internal static string? GuidOfKey(string name) =>
        name.Length >= MinGuidKeyLength && keyToGuid(name) is { Length: >= MinGuidKeyLength } guid && IsValidGUID(guid) ? guid : null;

    private static double BindName(IExpressionContext context, string name, string? guid)
    {
        double value;
        bool found;
        if (guid != null)
            found = context.TryGetParameterValueByGUID(guid, out value);
        else
            found = context.TryGetParameterValue(name, out value);
        if (found) return value;
        if (name == DetailLevelName) return context.DetailLevel;
        return context.TryGetVariable(name, out value) ? value : 0;
    }

    /// <summary>
    /// Whether the whole text is a GUID: 8-4-4-4-12 hex digits, optionally in braces. Anchored at
    /// the very end so that a trailing line break does not pass.
    /// </summary>
    public static bool IsValidGUID(string? text) => !string.IsNullOrEmpty(text) && GuidPattern().IsMatch(text);

    [GeneratedRegex(@"\A(\{{0,1}([0-9a-fA-F]){8}-([0-9a-fA-F]){4}-([0-9a-fA-F]){4}-([0-9a-fA-F]){4}-([0-9a-fA-F]){12}\}{0,1})\z",
        RegexOptions.CultureInvariant)]
    private static partial Regex GuidPattern();

    /// <summary>The expression key of a GUID: "_" and the GUID with every "-" turned into "_".</summary>
    public static string guidToKey(string guid) => "_" + guid.Replace('-', '_');

    /// <summary>A key back to its GUID: "_" trimmed from both ends, every other "_" turned into "-".</summary>
    public static string keyToGuid(string key) => key.Trim('_').Replace('_', '-');
}
