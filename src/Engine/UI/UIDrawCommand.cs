namespace Engine;

public enum UIDrawKind { Fill, Outline, Text, Texture }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// One thing the user interface draws over the scene: a filled or outlined rectangle, a line of
/// text in a rectangle, or a texture. Rectangles are screen pixels from the bottom-left corner.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind, Rect Rect, Color Color, string? Text = null, int FontSize = 0,
    TextAlignment Alignment = TextAlignment.Left, Texture? Texture = null);
