namespace PF.Lang;

/// <summary>A call of a table function (or a constant, which has no argument array).</summary>
public class CustomFunction : IValue
{
    public string m_Name;
    public ExpressionDelegate m_Delegate;
    public IValue[]? m_Params;

    public CustomFunction(string name, ExpressionDelegate function, IValue[]? parameters)
    {
        m_Name = name;
        m_Delegate = function;
        m_Params = parameters;
    }

    public double Value
    {
        get
        {
            // Constants carry no argument array; an empty one keeps delegates that read p safe.
            if (m_Params == null) return m_Delegate(Array.Empty<double>());
            var args = new double[m_Params.Length];
            for (int i = 0; i < args.Length; i++) args[i] = m_Params[i].Value;
            return m_Delegate(args);
        }
    }

    public override string ToString() =>
        m_Name + "( " + (m_Params == null ? "" : string.Join(", ", (object[])m_Params)) + " )";
}
