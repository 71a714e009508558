using System.Globalization;

namespace PF.Generators;

/// <summary>
/// The address of one placed copy: the kind word and the item's indices joined by "_"
/// ("node_3", "node_2_5"). Copies carry it as their sub-item address and consumer address; a
/// source object keeps the address of the copy at which it is edited.
/// </summary>
public readonly record struct RepeaterAddress(RepeaterItem Kind, int I, int J)
{
    /// <summary>The kind word of an item kind, as addresses spell it.</summary>
    public static string Word(RepeaterItem kind) => kind switch
    {
        RepeaterItem.Node => "node",
        RepeaterItem.Cell => "cell",
        RepeaterItem.SpanU => "spanU",
        RepeaterItem.SpanV => "spanV",
        _ => "corner",
    };

    /// <summary>"kind_i" for a one-row item.</summary>
    public static string Of(RepeaterItem kind, int i) => Word(kind) + "_" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>"kind_i_j" for a grid item.</summary>
    public static string Of(RepeaterItem kind, int i, int j) =>
        Of(kind, i) + "_" + j.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "kind_i[_j[_...]]": the first index is required, the second is 0 when absent and
    /// further parts are ignored. An unknown kind word, a missing or non-decimal index gives false,
    /// and callers then answer the identity.
    /// </summary>
    public static bool TryParse(string? address, out RepeaterAddress result)
    {
        result = default;
        if (string.IsNullOrEmpty(address)) return false;
        var parts = address.Split('_');
        if (parts.Length < 2 || !TryKind(parts[0], out var kind)) return false;
        if (!TryIndex(parts[1], out int i)) return false;
        int j = 0;
        if (parts.Length > 2 && !TryIndex(parts[2], out j)) return false;
        result = new RepeaterAddress(kind, i, j);
        return true;
    }

    public override string ToString() => Of(Kind, I, J);

    private static bool TryKind(string word, out RepeaterItem kind)
    {
        foreach (RepeaterItem k in Enum.GetValues<RepeaterItem>())
            if (Word(k) == word)
            {
                kind = k;
                return true;
            }
        kind = default;
        return false;
    }

    private static bool TryIndex(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
