/*
 * Multiplies its children from left to right at each read, so a zero factor does not stop later
 * ones being evaluated.
 */
namespace PF.Lang;

/// <summary>Product of its values. A product without factors (the text "/") cannot be evaluated.</summary>
public class OperationProduct : IValue
{
    public const string NoFactorsMessage = "Can't evaluate a product without factors";

    public IValue[] m_Values;

    public OperationProduct(params IValue[] values) { m_Values = values; }

    public double Value
    {
        get
        {
            // Construction accepts an empty list, so the error surfaces only when the value is
            // read.
            if (m_Values.Length == 0) throw new InvalidOperationException(NoFactorsMessage);
            double product = m_Values[0].Value;
            for (int i = 1; i < m_Values.Length; i++) product *= m_Values[i].Value;
            return product;
        }
    }

    public override string ToString() => "( " + string.Join(" * ", (object[])m_Values) + " )";
}
