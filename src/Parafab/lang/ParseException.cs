namespace PF.Lang;

/// <summary>A text the expression parser cannot read; the message is one of the parser's three fixed texts.</summary>
public class ParseException : Exception
{
    public const string BracketNotClosed = "Bracket not closed!";
    public const string BadSubstitudeToken = "Can't parse substitude token";
    public const string UnexpectedEnd = "Reached unexpected end within the parsing tree";

    public ParseException(string message) : base(message) { }
}
