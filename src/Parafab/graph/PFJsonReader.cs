using System.Globalization;
using System.Text;
using Engine;

namespace PF.Graph;

/// <summary>
/// A tolerant JSON reader for the export forms of model parts. Beyond strict JSON it takes bare
/// words (True, NaN, -Infinity) as values, numbers quoted or bare, unquoted keys, a key whose
/// value is empty (skipped, so it reads as absent), empty array elements and trailing commas.
/// It never throws: text it cannot read gives none and one log line saying what and where.
/// </summary>
public static class PFJsonReader
{
    /// <summary>Deep enough for any model part; bounds the recursion so hostile input cannot overflow the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>The tree of a JSON text, or null with a log line when the text is not readable.</summary>
    public static PFJsonNode? Parse(string? text)
    {
        if (text == null)
        {
            Log.Warning("JSON: no text to read");
            return null;
        }
        var p = new Parser(text);
        try
        {
            p.SkipSpace();
            if (p.AtEnd) return p.Fail("no value");
            var root = p.ReadValue(0);
            if (root == null) return p.Fail(p.Error ?? "no value");
            p.SkipSpace();
            if (!p.AtEnd) return p.Fail("unexpected text after the value");
            return root;
        }
        catch (Exception e)
        {
            // A reader fault must not take an import down; report it like malformed text.
            return p.Fail("unreadable text (" + e.GetType().Name + ")");
        }
    }

    private sealed class Parser
    {
        private readonly string m_s;
        private int m_pos;

        public Parser(string s) { m_s = s; }

        public string? Error { get; private set; }
        public bool AtEnd => m_pos >= m_s.Length;

        public PFJsonNode? Fail(string what)
        {
            int at = Math.Min(m_pos, m_s.Length);
            var near = m_s.Substring(at, Math.Min(24, m_s.Length - at));
            Log.Warning("JSON: " + what + " at character " + at.ToString(CultureInfo.InvariantCulture)
                + (near.Length > 0 ? " near \"" + near + "\"" : " (end of text)"));
            return null;
        }

        private PFJsonNode? Error_(string what)
        {
            Error ??= what;
            return null;
        }

        public void SkipSpace()
        {
            while (m_pos < m_s.Length && char.IsWhiteSpace(m_s[m_pos])) m_pos++;
        }

        private static bool IsDelimiter(char c) => c is ',' or ':' or '[' or ']' or '{' or '}' or '"' || char.IsWhiteSpace(c);

        /// <summary>A value at the current position; the caller has skipped space and checked there is one.</summary>
        public PFJsonNode? ReadValue(int depth)
        {
            if (depth >= MaxDepth) return Error_("nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture));
            char c = m_s[m_pos];
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"':
                    var text = ReadQuoted();
                    return text == null ? null : PFJsonNode.NewValue(text, true);
                default:
                    var word = ReadWord();
                    return word == null ? Error_("unexpected '" + c + "'") : PFJsonNode.NewValue(word, false);
            }
        }

        private string? ReadWord()
        {
            int start = m_pos;
            while (m_pos < m_s.Length && !IsDelimiter(m_s[m_pos])) m_pos++;
            return m_pos > start ? m_s.Substring(start, m_pos - start) : null;
        }

        /// <summary>True when the next character ends an empty value: a comma or the closing bracket.</summary>
        private bool AtEmptyValue(char close) => m_pos < m_s.Length && (m_s[m_pos] == ',' || m_s[m_pos] == close);

        private PFJsonNode? ReadObject(int depth)
        {
            var node = PFJsonNode.NewObject();
            m_pos++;
            while (true)
            {
                SkipSpace();
                if (AtEnd) return Error_("object not closed");
                char c = m_s[m_pos];
                if (c == '}') { m_pos++; return node; }
                if (c == ',') { m_pos++; continue; }
                string? key = c == '"' ? ReadQuoted() : ReadWord();
                if (key == null) return c == '"' ? null : Error_("unexpected '" + c + "' where a key should be");
                SkipSpace();
                if (AtEnd || m_s[m_pos] != ':') return Error_("missing ':' after key \"" + Shorten(key) + "\"");
                m_pos++;
                SkipSpace();
                if (AtEnd) return Error_("object not closed");
                if (AtEmptyValue('}')) continue; // an empty value: the key reads as absent
                var value = ReadValue(depth + 1);
                if (value == null) return null;
                node.AddMember(key, value);
                SkipSpace();
                if (AtEnd) return Error_("object not closed");
                if (m_s[m_pos] == ',') { m_pos++; continue; }
                if (m_s[m_pos] != '}') return Error_("missing ',' or '}' after key \"" + Shorten(key) + "\"");
            }
        }

        private PFJsonNode? ReadArray(int depth)
        {
            var node = PFJsonNode.NewArray();
            m_pos++;
            while (true)
            {
                SkipSpace();
                if (AtEnd) return Error_("array not closed");
                char c = m_s[m_pos];
                if (c == ']') { m_pos++; return node; }
                if (c == ',') { m_pos++; continue; } // empty element or trailing comma
                if (c is ':' or '}') return Error_("unexpected '" + c + "' in an array");
                var value = ReadValue(depth + 1);
                if (value == null) return null;
                node.AddElement(value);
                SkipSpace();
                if (AtEnd) return Error_("array not closed");
                if (m_s[m_pos] == ',') { m_pos++; continue; }
                if (m_s[m_pos] != ']') return Error_("missing ',' or ']' in an array");
            }
        }

        /// <summary>A text between double quotes with JSON escapes undone; null (and an error) when not closed.</summary>
        private string? ReadQuoted()
        {
            int open = m_pos;
            m_pos++;
            StringBuilder? sb = null;
            int runStart = m_pos;
            while (m_pos < m_s.Length)
            {
                char c = m_s[m_pos];
                if (c == '"')
                {
                    string result = sb == null ? m_s.Substring(runStart, m_pos - runStart) : sb.Append(m_s, runStart, m_pos - runStart).ToString();
                    m_pos++;
                    return result;
                }
                if (c != '\\') { m_pos++; continue; }
                sb ??= new StringBuilder();
                sb.Append(m_s, runStart, m_pos - runStart);
                if (m_pos + 1 >= m_s.Length) break;
                char e = m_s[m_pos + 1];
                m_pos += 2;
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'u':
                        if (m_pos + 4 > m_s.Length
                            || !int.TryParse(m_s.AsSpan(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            m_pos -= 2;
                            Error_("bad \\u escape in a text");
                            return null;
                        }
                        sb.Append((char)code);
                        m_pos += 4;
                        break;
                    default: sb.Append(e); break; // \" \\ \/ and any other escaped character stand for themselves
                }
                runStart = m_pos;
            }
            m_pos = open;
            Error_("text not closed");
            return null;
        }

        private static string Shorten(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "...";
    }
}
