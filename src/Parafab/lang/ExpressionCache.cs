using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace PF.Lang;

/// <summary>
/// The parsed forms of the texts one parser has read, kept so that a text is parsed once however
/// often it is evaluated. A text that failed to parse is kept as failed and raises the same error
/// again. The store is bounded (it starts afresh when full), safe to share between threads, and
/// dropped when the parser's tables change, since a name may then read differently.
/// </summary>
public sealed class ExpressionCache
{
    /// <summary>Distinct texts kept per parser before the store starts afresh.</summary>
    public const int Capacity = 4096;

    private static readonly ConditionalWeakTable<ExpressionParser, ExpressionCache> s_ByParser = new();

    private readonly ExpressionParser m_Parser;
    private readonly IReadOnlyDictionary<string, Func<double>> m_Consts;
    private readonly IReadOnlyDictionary<string, ExpressionDelegate> m_Funcs;
    private readonly ConcurrentDictionary<string, Kept> m_Kept = new(StringComparer.Ordinal);

    private ExpressionCache(ExpressionParser parser)
    {
        m_Parser = parser;
        m_Consts = parser.Consts;
        m_Funcs = parser.Funcs;
    }

    /// <summary>The store of this parser for its current tables.</summary>
    public static ExpressionCache For(ExpressionParser parser)
    {
        var cache = s_ByParser.GetValue(parser, p => new ExpressionCache(p));
        if (ReferenceEquals(cache.m_Consts, parser.Consts) && ReferenceEquals(cache.m_Funcs, parser.Funcs)) return cache;
        // The tables are replaced whole on every change, so a new table is a new parser as far as texts go.
        var fresh = new ExpressionCache(parser);
        s_ByParser.AddOrUpdate(parser, fresh);
        return fresh;
    }

    /// <summary>Number of texts kept.</summary>
    public int Count => m_Kept.Count;

    /// <summary>The kept parse of the text; raises the text's parse error when it did not parse.</summary>
    public Kept Get(string text)
    {
        text ??= "";
        if (!m_Kept.TryGetValue(text, out var kept))
        {
            kept = Parse(text);
            if (m_Kept.Count >= Capacity) m_Kept.Clear();
            kept = m_Kept.GetOrAdd(text, kept);
        }
        // One place of throwing for the first failure and its repeats, so that their reports match.
        return kept.ThrowIfFailed();
    }

    private Kept Parse(string text)
    {
        try
        {
            return new Kept(m_Parser.EvaluateExpression(text), null);
        }
        catch (ParseException e)
        {
            return new Kept(null, e);
        }
        catch (EvalException e)
        {
            return new Kept(null, e);
        }
    }

    /// <summary>
    /// One parsed text: its free names in order of first occurrence, each with the GUID it keys
    /// (or null), and the tree, which one evaluation at a time owns while its names are set.
    /// </summary>
    public sealed class Kept
    {
        private readonly Expression? m_Expression;
        private readonly Exception? m_Error;
        private readonly Parameter[] m_Slots = [];

        public IReadOnlyList<string> Names { get; } = [];

        /// <summary>Per name, the GUID it stands for when it is a GUID key; else null.</summary>
        internal string?[] Guids { get; } = [];

        internal Kept(Expression? expression, Exception? error)
        {
            m_Expression = expression;
            m_Error = error;
            if (expression == null) return;
            int n = expression.Parameters.Count;
            var names = new string[n];
            m_Slots = new Parameter[n];
            Guids = new string?[n];
            int i = 0;
            foreach (var (name, parameter) in expression.Parameters)
            {
                names[i] = name;
                m_Slots[i] = parameter;
                Guids[i] = ExpressionBinding.GuidOfKey(name);
                i++;
            }
            Names = names;
        }

        internal Kept ThrowIfFailed()
        {
            if (m_Error == null) return this;
            // A fresh error of the same kind each time, so that concurrent throws share nothing.
            if (m_Error is EvalException v) throw new EvalException(v.Reason, v.Column);
            throw new ParseException(m_Error.Message);
        }

        /// <summary>The value with the names set to the given values, in the order of <see cref="Names"/>.</summary>
        public double Evaluate(ReadOnlySpan<double> values)
        {
            lock (m_Expression!)
            {
                for (int i = 0; i < m_Slots.Length; i++) m_Slots[i].m_Value = values[i];
                return m_Expression!.Value;
            }
        }
    }
}
