namespace Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text or number field. A click gives it the keyboard; typed characters that fit the
/// content type are added (Backspace removes the last), <see cref="onValueChanged"/> runs on each
/// change, and <see cref="onEndEdit"/> runs with the text when Return or Escape is pressed or the
/// pointer is pressed elsewhere.
/// </summary>
public sealed class InputField : UIElement
{
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>Longest text kept (0: no limit).</summary>
    public int characterLimit;
    public string placeholder = "";
    public Color color = Color.white;
    public Color textColor = new(0.1f, 0.1f, 0.1f, 1f);
    public int fontSize = 20;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    [Stored] private string m_Text = "";

    public bool isFocused => UISystem.focused == this;

    public string text
    {
        get => m_Text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == m_Text) return;
            m_Text = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string v) => m_Text = v ?? "";

    public void ActivateInputField() => UISystem.SetFocus(this);
    public void DeactivateInputField() { if (isFocused) UISystem.EndFocus(); }

    internal override bool takesFocus => interactable;

    internal override void LoseFocus() => onEndEdit.Invoke(m_Text);

    internal override void TextInput()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            UISystem.EndFocus();
            return;
        }
        var t = m_Text;
        if (Input.GetKeyDown(KeyCode.Backspace) && t.Length > 0) t = t[..^1];
        foreach (char ch in Input.inputString)
        {
            if (ch == '\b') { if (t.Length > 0) t = t[..^1]; continue; }
            if (ch is '\n' or '\r') continue;
            if (Accepts(t, ch)) t += ch;
        }
        text = t;
    }

    /// <summary>Whether the character may follow the text for this content type.</summary>
    public bool Accepts(string before, char ch)
    {
        if (char.IsControl(ch)) return false;
        if (characterLimit > 0 && before.Length >= characterLimit) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0) || (ch == '.' && !before.Contains('.')),
            _ => true,
        };
    }

    internal override void Draw(List<UIDrawCommand> into)
    {
        var r = screenRect;
        into.Add(new UIDrawCommand(UIDrawKind.Fill, r, interactable ? color : Dim(color, 0.6f)));
        into.Add(new UIDrawCommand(UIDrawKind.Outline, r, isFocused ? new Color(0.2f, 0.5f, 1f, 1f) : Dim(color, 0.5f)));
        bool empty = m_Text.Length == 0;
        var shown = (empty && !isFocused ? placeholder : m_Text) + (isFocused ? "|" : "");
        var c = empty && !isFocused ? new Color(textColor.r, textColor.g, textColor.b, textColor.a * 0.5f) : textColor;
        if (shown.Length > 0) into.Add(new UIDrawCommand(UIDrawKind.Text, new Rect(r.x + 6f, r.y, r.width - 12f, r.height), c, shown, fontSize));
    }
}
