namespace PF.Lang;

/// <summary>A node of a parsed expression; its value is computed from its children at each call.</summary>
public interface IValue
{
    double Value { get; }
}
