namespace PF.Lang;

public enum SymbolStatus { OK, UndefinedSymbol }

/// <summary>A name the infix evaluator asks its symbol callbacks to resolve.</summary>
public class SymbolEventArgs : EventArgs
{
    public string Name { get; set; } = "";
    public double Result { get; set; }
    public SymbolStatus Status { get; set; }
}
