using System.Globalization;

namespace PF.Lang;

/// <summary>An error of the infix evaluator, with the 0-based column at which reading stopped.</summary>
public class EvalException : Exception
{
    /// <summary>The bare message, without the column.</summary>
    public string Reason { get; }

    public int Column { get; }

    public EvalException(string message, int position)
        : base(string.Format(CultureInfo.InvariantCulture, "{0} (column {1})", message, position + 1))
    {
        Reason = message;
        Column = position;
    }
}
