using PF.Lang;

namespace PF.Model;

/// <summary>The package's main class: for now only the one shared expression parser.</summary>
public static class Parafab
{
    public const string version = "1.05";

    private static readonly Lazy<PFParser> parser = new(() => new PFParser());

    /// <summary>The one parser every expression of the program is evaluated with, made on first use.</summary>
    public static PFParser GetMathParser() => parser.Value;
}
