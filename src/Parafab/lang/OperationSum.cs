namespace PF.Lang;

/// <summary>Sum of its values. Nested sums are flattened on construction so a chain of +/- is one node.</summary>
public class OperationSum : IValue
{
    public IValue[] m_Values;

    public OperationSum(params IValue[] values)
    {
        var flat = new List<IValue>(values.Length);
        foreach (var v in values)
        {
            if (v is OperationSum s) flat.AddRange(s.m_Values);
            else flat.Add(v);
        }
        m_Values = flat.ToArray();
    }

    public double Value
    {
        get
        {
            double sum = 0;
            foreach (var v in m_Values) sum += v.Value;
            return sum;
        }
    }

    public override string ToString() => "( " + string.Join(" + ", (object[])m_Values) + " )";
}
