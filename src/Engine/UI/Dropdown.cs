/*
 * Holds a list of option strings and a stored index, shown as a button whose list opens over the
 * other widgets. UISystem asks HitTestOverlay first, so an open option takes the pointer ahead of
 * the widgets it covers; a completed click then opens the list, closes it or picks an option.
 * OptionRect is the one source of the list's geometry, shared by hit testing and DrawOverlay. The
 * options list can be edited directly, so the value getter clamps the index on each read.
 */
namespace Engine;

/// <summary>
/// A button showing the chosen option; a click opens the list of options below it (above when
/// there is no room), a click on an option chooses it and runs <see cref="onValueChanged"/>, a
/// click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : UIElement
{
    public List<string> options = new();
    public Color color = new(0.85f, 0.85f, 0.85f, 1f);
    public Color textColor = new(0.1f, 0.1f, 0.1f, 1f);
    public int fontSize = 20;
    public readonly UIEvent<int> onValueChanged = new();

    [Stored] private int m_Value;

    public bool expanded { get; private set; }

    public int value
    {
        // With 3 options and a stored index of 5 this reads 2, and the stored index stays 5.
        get => options.Count == 0 ? 0 : Math.Clamp(m_Value, 0, options.Count - 1);
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == m_Value) return;
            m_Value = v;
            onValueChanged.Invoke(v);
        }
    }

    public string captionText => options.Count == 0 ? "" : options[value];

    public void SetValueWithoutNotify(int v) => m_Value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
    public void AddOptions(IEnumerable<string> more) => options.AddRange(more);
    public void ClearOptions() { options.Clear(); m_Value = 0; }
    /// <summary>
    /// With no options the list stays closed.
    /// </summary>
    public void Show() => expanded = options.Count > 0;
    public void Hide() => expanded = false;

    /// <summary>The rectangle of option i in the open list.</summary>
    public Rect OptionRect(int i)
    {
        var r = screenRect;
        // Opens downwards if the whole list fits there, or if it would not fit above either. With
        // r.y 100, height 30 and 3 options, 100 - 90 = 10 fits, and option 0 starts at y 70.
        bool below = r.y - options.Count * r.height >= 0f || r.yMax + options.Count * r.height > Screen.height;
        return below ? new Rect(r.x, r.y - (i + 1) * r.height, r.width, r.height) : new Rect(r.x, r.yMax + i * r.height, r.width, r.height);
    }

    private int OptionAt(Vector2 p)
    {
        if (!expanded) return -1;
        for (int i = 0; i < options.Count; i++) if (OptionRect(i).Contains(p)) return i;
        return -1;
    }

    internal override void PressElsewhere() => Hide();

    internal override bool HitTestOverlay(Vector2 p) => OptionAt(p) >= 0;

    internal override void Click(PointerEventData e)
    {
        if (!interactable) return;
        int i = OptionAt(e.position);
        // Closed before the value is set, so listeners of onValueChanged see expanded as false.
        // Picking the index already stored closes the list without an event.
        if (i >= 0) { expanded = false; value = i; }
        else if (HitTest(e.position)) { if (expanded) Hide(); else Show(); }
    }

    internal override void Draw(List<UIDrawCommand> into)
    {
        var r = screenRect;
        into.Add(new UIDrawCommand(UIDrawKind.Fill, r, interactable ? color : Dim(color, 0.6f)));
        into.Add(new UIDrawCommand(UIDrawKind.Outline, r, Dim(color, 0.5f)));
        into.Add(new UIDrawCommand(UIDrawKind.Text, new Rect(r.x + 6f, r.y, r.width - 12f, r.height), textColor, captionText + (expanded ? "  ^" : "  v"), fontSize));
    }

    internal override void DrawOverlay(List<UIDrawCommand> into)
    {
        if (!expanded) return;
        for (int i = 0; i < options.Count; i++)
        {
            var o = OptionRect(i);
            into.Add(new UIDrawCommand(UIDrawKind.Fill, o, i == value ? Dim(color, 0.8f) : color));
            into.Add(new UIDrawCommand(UIDrawKind.Text, new Rect(o.x + 6f, o.y, o.width - 12f, o.height), textColor, options[i], fontSize));
        }
    }
}
