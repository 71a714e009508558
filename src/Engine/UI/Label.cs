namespace Engine;

/// <summary>A line of text; its colour's alpha fades it. It lets the pointer through unless told otherwise.</summary>
public sealed class Label : UIElement
{
    public string text = "";
    public Color color = Color.white;
    public int fontSize = 20;
    public TextAlignment alignment = TextAlignment.Left;

    public Label() { raycastTarget = false; }

    internal override void Draw(List<UIDrawCommand> into)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        into.Add(new UIDrawCommand(UIDrawKind.Text, screenRect, color, text, fontSize, alignment));
    }
}
