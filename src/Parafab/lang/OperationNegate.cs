/*
 * Flips the sign of its single child, which is evaluated anew at each read.
 */
namespace PF.Lang;

public class OperationNegate : IValue
{
    public IValue m_Value;

    public OperationNegate(IValue value) { m_Value = value; }

    public double Value => -m_Value.Value;

    public override string ToString() => "( -" + m_Value + " )";
}
