namespace PF.Lang;

/// <summary>
/// A parsed expression: its tree and its free names. Independent of the parser once built, so it
/// can be evaluated any number of times with different parameter values.
/// </summary>
public class Expression : IValue
{
    /// <summary>Free names in the order of their first occurrence in the text (binding relies on that order).</summary>
    public OrderedDictionary<string, Parameter> Parameters { get; } = new(StringComparer.Ordinal);

    public IValue? ExpressionTree { get; set; }

    public double Value => ExpressionTree?.Value ?? 0;

    /// <summary>The values of all elements when the root is a comma list; otherwise null.</summary>
    public double[]? MultiValue
    {
        get
        {
            if (ExpressionTree is not MultiParameterList list) return null;
            var result = new double[list.m_Values.Length];
            for (int i = 0; i < result.Length; i++) result[i] = list.m_Values[i].Value;
            return result;
        }
    }

    public static Expression Parse(string text) => new ExpressionParser().EvaluateExpression(text);

    public ExpressionDelegate ToDelegate(params string[] parameterOrder)
    {
        var slots = ResolveSlots(parameterOrder);
        return p => Invoke(p, slots);
    }

    public MultiResultDelegate ToMultiResultDelegate(params string[] parameterOrder)
    {
        var slots = ResolveSlots(parameterOrder);
        return p => InvokeMultiResult(p, slots);
    }

    public double Invoke(double[] data, Parameter?[] slots)
    {
        Assign(data, slots);
        return Value;
    }

    public double[]? InvokeMultiResult(double[] data, Parameter?[] slots)
    {
        Assign(data, slots);
        return MultiValue;
    }

    private Parameter?[] ResolveSlots(string[] names)
    {
        var slots = new Parameter?[names.Length];
        for (int i = 0; i < names.Length; i++)
            slots[i] = Parameters.TryGetValue(names[i], out var p) ? p : null;
        return slots;
    }

    private static void Assign(double[] data, Parameter?[] slots)
    {
        if (data == null) return;
        int n = Math.Min(data.Length, slots.Length);
        for (int i = 0; i < n; i++)
        {
            var slot = slots[i];
            if (slot != null) slot.m_Value = data[i];
        }
    }

    public override string ToString() => ExpressionTree?.ToString() ?? "";
}
