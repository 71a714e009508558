/*
 * Scans a string through one read position, _pos, which stays between 0 and the text's length. A
 * caller looks with Peek, advances with the Move methods and cuts out what it passed with Extract,
 * having noted Position beforehand. A search that finds nothing leaves the position at the end,
 * which EndOfText then reports.
 */
namespace PF.Lang;

/// <summary>A character cursor over a text; moves never pass the end, reads past it give <see cref="NullChar"/>.</summary>
public class TextParser
{
    public const char NullChar = (char)0;

    private string _text = "";
    private int _pos;

    public TextParser() { }

    public TextParser(string? text) { Reset(text); }

    public void Reset() { _pos = 0; }

    public void Reset(string? text)
    {
        _text = text ?? "";
        _pos = 0;
    }

    public string Text => _text;
    public int Position => _pos;
    public int Remaining => _text.Length - _pos;
    public bool EndOfText => _pos >= _text.Length;

    public char Peek() => Peek(0);

    /// <summary>
    /// A negative ahead looks back. A NUL inside the text reads the same as the end, so EndOfText
    /// is the test for the end.
    /// </summary>
    public char Peek(int ahead)
    {
        int pos = _pos + ahead;
        return pos >= 0 && pos < _text.Length ? _text[pos] : NullChar;
    }

    public string Extract(int start) => Extract(start, _text.Length);

    public string Extract(int start, int end)
    {
        start = Math.Clamp(start, 0, _text.Length);
        // End is clamped against the clamped start: on "abc", Extract(2, 1) raises end to 2 and
        // gives an empty string instead of throwing.
        end = Math.Clamp(end, start, _text.Length);
        return _text.Substring(start, end - start);
    }

    public void MoveAhead() => MoveAhead(1);

    public void MoveAhead(int ahead) => _pos = Math.Clamp(_pos + ahead, 0, _text.Length);

    public void MoveTo(string s, bool ignoreCase = false)
    {
        // The position stops on the first character of the match, not past it.
        int i = _text.IndexOf(s, _pos, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        _pos = i >= 0 ? i : _text.Length;
    }

    public void MoveTo(char c)
    {
        int i = _text.IndexOf(c, _pos);
        _pos = i >= 0 ? i : _text.Length;
    }

    public void MoveTo(char[] chars)
    {
        int i = _text.IndexOfAny(chars, _pos);
        _pos = i >= 0 ? i : _text.Length;
    }

    public void MovePast(char[] chars)
    {
        while (!EndOfText && IsInArray(Peek(), chars)) MoveAhead();
    }

    public static bool IsInArray(char c, char[] chars) => Array.IndexOf(chars, c) >= 0;

    public void MoveToEndOfLine()
    {
        while (!EndOfText && Peek() != '\n' && Peek() != '\r') MoveAhead();
    }

    public void MovePastWhitespace()
    {
        while (!EndOfText && char.IsWhiteSpace(Peek())) MoveAhead();
    }
}
