/*
 * Keeps a held flag between the press and the release that UISystem sends, darkens the fill while
 * it is set, and passes a completed click on to listeners.
 */
namespace Engine;

/// <summary>A labelled button; <see cref="onClick"/> runs when a press on it is released on it.</summary>
public sealed class Button : UIElement
{
    public string text = "";
    public Color color = new(0.85f, 0.85f, 0.85f, 1f);
    public Color textColor = new(0.1f, 0.1f, 0.1f, 1f);
    public int fontSize = 20;
    public readonly UIEvent onClick = new();

    private bool m_Held;

    internal override void PointerDown(PointerEventData e) => m_Held = true;
    internal override void PointerUp(PointerEventData e) => m_Held = false;
    /// <summary>
    /// Tested again here because the button may have been disabled since the press.
    /// </summary>
    internal override void Click(PointerEventData e) { if (interactable) onClick.Invoke(); }

    internal override void Draw(List<UIDrawCommand> into)
    {
        var r = screenRect;
        // Disabled wins over held. Dim scales red, green and blue but not alpha, so a held 0.85 is
        // drawn as about 0.64.
        var c = !interactable ? Dim(color, 0.6f) : m_Held ? Dim(color, 0.75f) : color;
        into.Add(new UIDrawCommand(UIDrawKind.Fill, r, c));
        into.Add(new UIDrawCommand(UIDrawKind.Outline, r, Dim(color, 0.5f)));
        if (!string.IsNullOrEmpty(text)) into.Add(new UIDrawCommand(UIDrawKind.Text, r, textColor, text, fontSize, TextAlignment.Center));
    }
}
