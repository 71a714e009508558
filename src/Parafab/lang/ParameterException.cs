namespace PF.Lang;

/// <summary>Declared for callers that report parameter problems; the parser itself never raises it.</summary>
public class ParameterException : Exception
{
    public ParameterException(string message) : base(message) { }
}
