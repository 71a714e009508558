using System.Globalization;
using System.Runtime.CompilerServices;

namespace PF.Lang;

/// <summary>
/// Parses one line of infix text into a tree of <see cref="IValue"/> nodes. It does not tokenise:
/// it cuts bracket groups out into "&amp;N;" tokens, then splits at the first operator kind the
/// text contains, in the fixed order , + - * / ^, and parses the pieces recursively.
/// </summary>
/// <remarks>
/// The bracket store and the expression under construction live in a per-call state, so one
/// shared parser can serve parses from several threads and a failed parse leaves nothing behind.
/// The tables are replaced whole on every change (copy on write) for the same reason.
/// </remarks>
public class ExpressionParser
{
    /// <summary>The characters a name may start with (compared after lower-casing).</summary>
    public const string IdentifierStartCharacters = "_abcdefghijklmnopqrstuvwxyz§$";

    // π/180 and 180/π narrowed to single precision: the degree functions use these exact factors.
    public const double DegToRad = Engine.Mathf.Deg2Rad;
    public const double RadToDeg = Engine.Mathf.Rad2Deg;

    private volatile Dictionary<string, Func<double>> m_Consts = new(StringComparer.Ordinal);
    private volatile Dictionary<string, ExpressionDelegate> m_Funcs = new(StringComparer.Ordinal);
    private readonly object m_TableLock = new();
    private readonly Random m_Random = new(unchecked((int)DateTime.UtcNow.Ticks));

    /// <summary>Inner texts of the bracket groups cut out during one parse, addressed by index.</summary>
    private sealed class ParseState(Expression context)
    {
        public readonly List<string> m_BracketHeap = new();
        public readonly Expression m_Context = context;
    }

    public ExpressionParser()
    {
        var consts = new Dictionary<string, Func<double>>(StringComparer.Ordinal)
        {
            ["PI"] = () => Math.PI,
            ["e"] = () => Math.E,
        };
        var funcs = new Dictionary<string, ExpressionDelegate>(StringComparer.Ordinal)
        {
            ["sqrt"] = p => Math.Sqrt(Arg(p, 0)),
            ["abs"] = p => Math.Abs(Arg(p, 0)),
            ["ln"] = p => Math.Log(Arg(p, 0)),
            ["floor"] = p => Math.Floor(Arg(p, 0)),
            ["ceil"] = p => Math.Ceiling(Arg(p, 0)),
            ["round"] = p => Math.Round(Arg(p, 0), MidpointRounding.ToEven),
            ["sin"] = p => Math.Sin(Arg(p, 0) * DegToRad),
            ["cos"] = p => Math.Cos(Arg(p, 0) * DegToRad),
            ["tan"] = p => Math.Tan(Arg(p, 0) * DegToRad),
            ["asin"] = p => Math.Asin(Arg(p, 0)) * RadToDeg,
            ["acos"] = p => Math.Acos(Arg(p, 0)) * RadToDeg,
            ["atan"] = p => Math.Atan(Arg(p, 0)) * RadToDeg,
            ["atan2"] = p => Math.Atan2(Arg(p, 0), Arg(p, 1)) * RadToDeg,
            ["min"] = p => Math.Min(Arg(p, 0), Arg(p, 1)),
            ["max"] = p => Math.Max(Arg(p, 0), Arg(p, 1)),
            ["rnd"] = Rnd,
        };
        m_Consts = consts;
        m_Funcs = funcs;
    }

    /// <summary>Argument i, or 0 when the call has fewer arguments.</summary>
    public static double Arg(double[]? p, int i) => p != null && i < p.Length ? p[i] : 0;

    /// <summary>The constant table (exact names). A snapshot: later changes replace it.</summary>
    public IReadOnlyDictionary<string, Func<double>> Consts => m_Consts;

    /// <summary>The function table (lower-case names). A snapshot: later changes replace it.</summary>
    public IReadOnlyDictionary<string, ExpressionDelegate> Funcs => m_Funcs;

    private double Rnd(double[] p)
    {
        double r;
        lock (m_Random) r = m_Random.NextDouble();
        int n = p?.Length ?? 0;
        if (n == 2) return p![0] + r * (p[1] - p[0]);
        if (n == 1) return r * p![0];
        return r;
    }

    public void AddFunc(string name, ExpressionDelegate func)
    {
        lock (m_TableLock)
            m_Funcs = new Dictionary<string, ExpressionDelegate>(m_Funcs, StringComparer.Ordinal) { [name.ToLowerInvariant()] = func };
    }

    public void AddConst(string name, Func<double> constant)
    {
        lock (m_TableLock)
            m_Consts = new Dictionary<string, Func<double>>(m_Consts, StringComparer.Ordinal) { [name] = constant };
    }

    public void RemoveFunc(string name)
    {
        lock (m_TableLock)
        {
            if (!m_Funcs.ContainsKey(name)) return;
            var copy = new Dictionary<string, ExpressionDelegate>(m_Funcs, StringComparer.Ordinal);
            copy.Remove(name);
            m_Funcs = copy;
        }
    }

    public void RemoveConst(string name)
    {
        lock (m_TableLock)
        {
            if (!m_Consts.ContainsKey(name)) return;
            var copy = new Dictionary<string, Func<double>>(m_Consts, StringComparer.Ordinal);
            copy.Remove(name);
            m_Consts = copy;
        }
    }

    /// <summary>Parses the text; every free name becomes a parameter of the result, with value 0.</summary>
    public Expression EvaluateExpression(string text)
    {
        var expression = new Expression();
        var state = new ParseState(expression);
        expression.ExpressionTree = ParseChecked(text ?? "", state);
        return expression;
    }

    /// <summary>The value of the text with every free name at 0.</summary>
    public double Evaluate(string text) => EvaluateExpression(text).Value;

    /// <summary>Evaluates with a fresh parser holding the base tables only.</summary>
    public static double Eval(string text) => new ExpressionParser().Evaluate(text);

    /// <summary>Parses the text on its own (its names become parameters of a throwaway expression).</summary>
    public IValue Parse(string text) => ParseChecked(text ?? "", new ParseState(new Expression()));

    /// <summary>Brackets and powers nested deeper than this are refused, like the JSON readers' depth limit.</summary>
    public const int MaxNesting = 256;

    private IValue ParseChecked(string text, ParseState st)
    {
        // One pass over the text first: each nesting level copies what it holds, so a deep text
        // would cost its length times its depth before the depth check below could see it.
        int depth = 0;
        foreach (char c in text)
        {
            if (c == '(' && ++depth > MaxNesting) throw new ParseException(ParseException.UnexpectedEnd);
            if (c == ')' && depth > 0) depth--;
        }
        return Parse(text, st, m_Consts, m_Funcs, 0);
    }

    private IValue Parse(string text, ParseState st,
        Dictionary<string, Func<double>> consts, Dictionary<string, ExpressionDelegate> funcs, int depth)
    {
        // Deep nesting ("2^2^2^…", "-(-(…") recurses once per level: refuse it as unreadable
        // rather than let the stack overflow take the program down.
        if (depth > MaxNesting || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ParseException(ParseException.UnexpectedEnd);

        text = SubstitudeBrackets(text.Trim(), st);

        if (text.Contains(','))
        {
            var items = new List<IValue>();
            foreach (var piece in text.Split(','))
            {
                var t = piece.Trim();
                if (t.Length > 0) items.Add(Parse(t, st, consts, funcs, depth));
            }
            return new MultiParameterList(items.ToArray());
        }

        if (text.Contains('+'))
        {
            var items = new List<IValue>();
            foreach (var piece in text.Split('+'))
            {
                var t = piece.Trim();
                if (t.Length > 0) items.Add(Parse(t, st, consts, funcs, depth));
            }
            return items.Count == 1 ? items[0] : new OperationSum(items.ToArray());
        }

        if (text.Contains('-'))
        {
            // A leading "-" negates; a doubled "-" does not cancel: the empty piece is simply dropped.
            var pieces = text.Split('-');
            var items = new List<IValue>();
            for (int i = 0; i < pieces.Length; i++)
            {
                var t = pieces[i].Trim();
                if (t.Length == 0) continue;
                var v = Parse(t, st, consts, funcs, depth);
                items.Add(i == 0 ? v : new OperationNegate(v));
            }
            return items.Count == 1 ? items[0] : new OperationSum(items.ToArray());
        }

        if (text.Contains('*'))
        {
            var pieces = text.Split('*');
            var items = new IValue[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) items[i] = Parse(pieces[i], st, consts, funcs, depth);
            return items.Length == 1 ? items[0] : new OperationProduct(items);
        }

        if (text.Contains('/'))
        {
            var pieces = text.Split('/');
            var items = new List<IValue>();
            for (int i = 0; i < pieces.Length; i++)
            {
                var t = pieces[i].Trim();
                if (t.Length == 0) continue;
                var v = Parse(t, st, consts, funcs, depth);
                items.Add(i == 0 ? v : new OperationReciprocal(v));
            }
            return new OperationProduct(items.ToArray());
        }

        int pow = text.IndexOf('^');
        if (pow >= 0)
        {
            var b = Parse(text.Substring(0, pow), st, consts, funcs, depth);
            var e = Parse(text.Substring(pow + 1), st, consts, funcs, depth + 1);
            return new OperationPower(b, e);
        }

        int amp = text.IndexOf('&');
        if (amp >= 1)
        {
            var name = text.Substring(0, amp).ToLowerInvariant();
            if (funcs.TryGetValue(name, out var func))
            {
                var inner = Parse(text.Substring(name.Length), st, consts, funcs, depth);
                var args = inner is MultiParameterList list ? list.m_Values : new[] { inner };
                return new CustomFunction(name, func, args);
            }
        }

        if (consts.TryGetValue(text, out var constant))
            return new CustomFunction(text, _ => constant(), null);

        int semi = text.IndexOf(';');
        if (amp >= 0 && semi >= 2)
        {
            // Text around the token is ignored on purpose: "2(3)" reads as 3 and stored models rely on it.
            if (semi > amp
                && int.TryParse(text.AsSpan(amp + 1, semi - amp - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                && index < st.m_BracketHeap.Count)
                return Parse(st.m_BracketHeap[index], st, consts, funcs, depth + 1);
            throw new ParseException(ParseException.BadSubstitudeToken);
        }

        // Only a text that starts like a number is one, so "nan" and "infinity" stay names.
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '.')
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
            return new Number(number);

        if (ValidIdentifier(text, consts, funcs))
        {
            if (!st.m_Context.Parameters.TryGetValue(text, out var parameter))
            {
                parameter = new Parameter(text);
                st.m_Context.Parameters.Add(text, parameter);
            }
            return parameter;
        }
        throw new ParseException(ParseException.UnexpectedEnd);
    }

    /// <summary>The index where the bracket opened at start closes, or −1 when the text ends first.</summary>
    public static int FindClosingBracket(string text, int start, char open, char close)
    {
        int depth = 0;
        for (int i = start; i < text.Length; i++)
        {
            if (text[i] == open) depth++;
            else if (text[i] == close)
            {
                depth--;
                if (depth == 0) return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Replaces each outermost bracket group by a heap token "&amp;N;" (its inner text stored at N),
    /// left to right in one pass, so that a text of many groups costs its length once.
    /// </summary>
    private static string SubstitudeBrackets(string text, ParseState st)
    {
        int open = text.IndexOf('(');
        if (open < 0) return text;
        var result = new System.Text.StringBuilder(text.Length);
        int from = 0;
        while (open >= 0)
        {
            int close = FindClosingBracket(text, open, '(', ')');
            if (close <= open + 1) throw new ParseException(ParseException.BracketNotClosed);
            st.m_BracketHeap.Add(text.Substring(open + 1, close - open - 1));
            result.Append(text, from, open - from).Append('&')
                .Append((st.m_BracketHeap.Count - 1).ToString(CultureInfo.InvariantCulture)).Append(';');
            from = close + 1;
            open = text.IndexOf('(', from);
        }
        return result.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>Whether the text reads as a name: first character a letter, "_", "§" or "$", no space, not a table key.</summary>
    public bool ValidIdentifier(string text) => ValidIdentifier(text, m_Consts, m_Funcs);

    private static bool ValidIdentifier(string text, Dictionary<string, Func<double>> consts,
        Dictionary<string, ExpressionDelegate> funcs)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Contains(' ')) return false;
        if (!IdentifierStartCharacters.Contains(char.ToLowerInvariant(text[0]))) return false;
        return !consts.ContainsKey(text) && !funcs.ContainsKey(text);
    }
}
