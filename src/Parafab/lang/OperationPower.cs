/*
 * Raises one child to the other through Math.Pow, so a negative base with a fractional exponent
 * gives NaN.
 */
namespace PF.Lang;

public class OperationPower : IValue
{
    public IValue m_Value;
    public IValue m_Power;

    public OperationPower(IValue value, IValue power) { m_Value = value; m_Power = power; }

    public double Value => Math.Pow(m_Value.Value, m_Power.Value);

    public override string ToString() => "( " + m_Value + "^" + m_Power + " )";
}
