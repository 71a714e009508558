using System.Globalization;

namespace PF.Generators;

/// <summary>
/// The address of a copy placed along a plan: "node_c_j_k" and "cell_c_j_k" (plan path c, span j,
/// station k) and "corner_c_b" (plan path c, plan vertex b).
/// </summary>
public readonly record struct PlanAddress(RepeaterItem Kind, int C, int J, int K)
{
    public static string Of(RepeaterItem kind, int c, int j, int k) =>
        RepeaterAddress.Of(kind, c, j) + "_" + k.ToString(CultureInfo.InvariantCulture);

    public static string Corner(int c, int b) => RepeaterAddress.Of(RepeaterItem.Corner, c, b);

    public override string ToString() => Kind == RepeaterItem.Corner ? Corner(C, J) : Of(Kind, C, J, K);

    /// <summary>
    /// Reads a node or cell address of exactly four parts, or a corner address of at least three
    /// (further parts ignored). Any other kind, count or a non-decimal index gives false.
    /// </summary>
    public static bool TryParse(string? address, out PlanAddress result)
    {
        result = default;
        if (string.IsNullOrEmpty(address)) return false;
        var parts = address.Split('_');
        if (parts.Length < 3) return false;
        RepeaterItem kind;
        switch (parts[0])
        {
            case "corner": kind = RepeaterItem.Corner; break;
            case "node" when parts.Length == 4: kind = RepeaterItem.Node; break;
            case "cell" when parts.Length == 4: kind = RepeaterItem.Cell; break;
            default: return false;
        }
        if (!Index(parts[1], out int c) || !Index(parts[2], out int j)) return false;
        int k = 0;
        if (kind != RepeaterItem.Corner && !Index(parts[3], out k)) return false;
        result = new PlanAddress(kind, c, j, k);
        return true;
    }

    private static bool Index(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
