namespace Engine;

/// <summary>
/// Base of the widgets drawn over the scene. A widget sits at <see cref="anchor"/> (a point of the
/// screen, 0..1 on each axis) plus <see cref="anchoredPosition"/> pixels, with its
/// <see cref="pivot"/> (0..1 of its own size) on that point. Widgets draw in the order they were
/// enabled, raised by <see cref="sortingOrder"/>; the top one under the pointer takes it.
/// </summary>
public abstract class UIElement : Behaviour
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(160f, 30f);
    public int sortingOrder;
    /// <summary>Whether the widget takes the pointer (and so keeps it from the scene).</summary>
    public bool raycastTarget = true;
    public bool interactable = true;

    public readonly UIEvent<PointerEventData> onPointerDown = new();
    public readonly UIEvent<PointerEventData> onPointerUp = new();
    public readonly UIEvent<PointerEventData> onPointerEnter = new();
    public readonly UIEvent<PointerEventData> onPointerExit = new();

    internal int m_Order;

    /// <summary>The widget's rectangle on the screen in pixels from the bottom-left corner.</summary>
    public Rect screenRect
    {
        get
        {
            float x = anchor.x * Screen.width + anchoredPosition.x - pivot.x * size.x;
            float y = anchor.y * Screen.height + anchoredPosition.y - pivot.y * size.y;
            return new Rect(x, y, size.x, size.y);
        }
    }

    /// <summary>True when the point (screen pixels) lies on the widget.</summary>
    public virtual bool HitTest(Vector2 p) => screenRect.Contains(p);

    internal abstract void Draw(List<UIDrawCommand> into);

    /// <summary>Drawn over every widget (an open list, for instance).</summary>
    internal virtual void DrawOverlay(List<UIDrawCommand> into) { }

    /// <summary>True when the point lies on the widget's overlay, which is tested before any widget.</summary>
    internal virtual bool HitTestOverlay(Vector2 p) => false;

    internal virtual void PointerDown(PointerEventData e) { }
    internal virtual void Drag(PointerEventData e) { }
    internal virtual void PointerUp(PointerEventData e) { }
    internal virtual void Click(PointerEventData e) { }
    internal virtual void LoseFocus() { }
    /// <summary>A press began on something else (an open list closes).</summary>
    internal virtual void PressElsewhere() { }
    /// <summary>Keyboard input while the widget has the focus.</summary>
    internal virtual void TextInput() { }
    internal virtual bool takesFocus => false;

    internal override void EngineOnEnable() { UISystem.Register(this); base.EngineOnEnable(); }
    internal override void EngineOnDisable() { UISystem.Unregister(this); base.EngineOnDisable(); }

    protected static Color Dim(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
