using System.Globalization;
using System.Text;

namespace PF.Graph;

/// <summary>
/// JSON text forms of the value types model parts carry, for export and import. Writers build
/// the text by hand in a fixed layout; readers take a node of a tree made by <see cref="PFJsonReader"/>.
/// Every number text is culture-independent.
/// </summary>
public static partial class PFJson
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A float in the general format with 7 significant digits (exponent form below 1E-04 and from
    /// 1E+07). Where 7 digits would not read back as the same float, the shortest text that does is
    /// written instead, so export and import never drift. NaN and the infinities are written as
    /// NaN, Infinity and -Infinity, which the reader takes back.
    /// </summary>
    public static string FloatText(float f)
    {
        var g7 = f.ToString("G7", Inv);
        if (PFJsonNode.TryFloat(g7, out float back) && back.Equals(f)) return g7;
        return f.ToString("R", Inv);
    }

    public static string IntText(int i) => i.ToString(Inv);

    public static string BoolText(bool b) => b ? "True" : "False";

    /// <summary>A flag as "True" or "False" between double quotes, as the object forms write most flags.</summary>
    public static string QuotedFlag(bool b) => b ? "\"True\"" : "\"False\"";

    /// <summary>Appends one later member of an object form: comma, space, quoted key, colon and the value text.</summary>
    public static void Member(StringBuilder sb, string key, string value) =>
        sb.Append(", \"").Append(key).Append("\":").Append(value);

    /// <summary>A text between double quotes with JSON escapes, so quotes, backslashes and control characters cannot break the form.</summary>
    public static string Quote(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "\"\"";
        var sb = new StringBuilder(s.Length + 2);
        sb.Append('"');
        AppendEscaped(sb, s);
        sb.Append('"');
        return sb.ToString();
    }

    private static void AppendEscaped(StringBuilder sb, string s)
    {
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", Inv));
                    else sb.Append(c);
                    break;
            }
        }
    }
}
