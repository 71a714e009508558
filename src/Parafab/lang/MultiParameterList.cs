namespace PF.Lang;

/// <summary>A comma list. Its own value is its first element's; the rest are read as function arguments.</summary>
public class MultiParameterList : IValue
{
    public IValue[] m_Values;

    public MultiParameterList(params IValue[] values) { m_Values = values; }

    public IValue[] Parameters => m_Values;

    public double Value => m_Values.Length == 0 ? 0 : m_Values[0].Value;

    public override string ToString() => string.Join(", ", (object[])m_Values);
}
