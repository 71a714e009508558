namespace PF.Lang;

public enum FunctionStatus { OK, UndefinedFunction, WrongParameterCount }

/// <summary>A call the infix evaluator asks its function callbacks to compute.</summary>
public class FunctionEventArgs : EventArgs
{
    public string Name { get; set; } = "";
    public List<double> Parameters { get; set; } = new();
    public double Result { get; set; }
    public FunctionStatus Status { get; set; }
}
