/*
 * Keeps one stored flag that a completed click flips through isOn, so listeners hear of it, while
 * Draw shows the flag as a filled square inside a box beside the text.
 */
namespace Engine;

/// <summary>A check box with a label; a click flips <see cref="isOn"/> and runs <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : UIElement
{
    public string text = "";
    public Color color = Color.white;
    public Color checkColor = new(0.2f, 0.5f, 1f, 1f);
    public Color textColor = Color.white;
    public int fontSize = 20;
    public readonly UIEvent<bool> onValueChanged = new();

    [Stored] private bool m_IsOn;

    public bool isOn
    {
        get => m_IsOn;
        // Stored before the event runs, so a listener reading isOn sees the new state; setting the
        // same state again runs nothing.
        set { if (m_IsOn == value) return; m_IsOn = value; onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool v) => m_IsOn = v;

    internal override void Click(PointerEventData e) { if (interactable) isOn = !isOn; }

    internal override void Draw(List<UIDrawCommand> into)
    {
        var r = screenRect;
        // The box is the largest square that fits: at 160 by 30 it is 30 wide, its mark 18, and
        // the text starts at 36.
        float s = MathF.Min(r.height, r.width);
        var box = new Rect(r.x, r.y + (r.height - s) * 0.5f, s, s);
        into.Add(new UIDrawCommand(UIDrawKind.Fill, box, color));
        if (m_IsOn) into.Add(new UIDrawCommand(UIDrawKind.Fill, new Rect(box.x + s * 0.2f, box.y + s * 0.2f, s * 0.6f, s * 0.6f), checkColor));
        if (!string.IsNullOrEmpty(text))
            into.Add(new UIDrawCommand(UIDrawKind.Text, new Rect(r.x + s + 6f, r.y, MathF.Max(0f, r.width - s - 6f), r.height), textColor, text, fontSize));
    }
}
