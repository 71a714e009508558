namespace PF.Lang;

/// <summary>1 / value; division by zero gives an infinity, not an error.</summary>
public class OperationReciprocal : IValue
{
    public IValue m_Value;

    public OperationReciprocal(IValue value) { m_Value = value; }

    public double Value => 1.0 / m_Value.Value;

    public override string ToString() => "( 1/" + m_Value + " )";
}
