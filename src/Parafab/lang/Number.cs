/*
 * Holds a constant in an expression tree; Value stays settable so that the derived Parameter can
 * be filled later.
 */
using System.Globalization;

namespace PF.Lang;

/// <summary>A literal number.</summary>
public class Number : IValue
{
    public double m_Value;

    public Number(double value) { m_Value = value; }

    public double Value { get => m_Value; set => m_Value = value; }

    public override string ToString() => m_Value.ToString("R", CultureInfo.InvariantCulture);
}
