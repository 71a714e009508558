namespace Engine;

/// <summary>A rectangle of colour, or a texture tinted by the colour; alpha fades it.</summary>
public sealed class Image : UIElement
{
    public Color color = Color.white;
    private Texture? m_Texture;

    public Texture? texture { get => Object.IsAlive(m_Texture) ? m_Texture : null; set => m_Texture = value; }

    /// <summary>Shows the sprite's texture.</summary>
    public Sprite? sprite
    {
        get => m_Sprite;
        set { m_Sprite = value; texture = value?.texture; }
    }
    private Sprite? m_Sprite;

    internal override void Draw(List<UIDrawCommand> into)
    {
        if (color.a <= 0f) return;
        var t = texture;
        into.Add(t != null
            ? new UIDrawCommand(UIDrawKind.Texture, screenRect, color, Texture: t)
            : new UIDrawCommand(UIDrawKind.Fill, screenRect, color));
    }
}
