namespace Engine;

/// <summary>
/// Runs the widgets: each frame, before pointer events reach the scene, it finds the widget under
/// the pointer, hands it presses, drags, releases and clicks, feeds keys to the focused field, and
/// tells the scene whether the pointer belongs to the interface. It also lists what to draw.
/// </summary>
public static class UISystem
{
    private sealed class State
    {
        internal readonly LiveList<UIElement> widgets = new();
        internal int nextOrder;
        internal UIElement? hovered, pressed, focused;
        internal PointerEventData? press;
        internal bool pointerOverUI;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();
    private static LiveList<UIElement> s_Widgets => S.widgets;
    private static ref int s_NextOrder => ref S.nextOrder;
    private static ref UIElement? s_Hovered => ref S.hovered;
    private static ref UIElement? s_Pressed => ref S.pressed;
    private static ref UIElement? s_Focused => ref S.focused;
    private static ref PointerEventData? s_Press => ref S.press;
    private static ref bool s_PointerOverUI => ref S.pointerOverUI;

    /// <summary>True when the pointer is over a widget or a press that began on one is held.</summary>
    public static bool IsPointerOverUI() => s_PointerOverUI;

    /// <summary>The widget with the keyboard focus (an input field being edited).</summary>
    public static UIElement? focused => Object.IsAlive(s_Focused) ? s_Focused : null;

    internal static void Register(UIElement w) { w.m_Order = ++s_NextOrder; s_Widgets.Add(w); }

    internal static void Unregister(UIElement w)
    {
        s_Widgets.Remove(w);
        if (s_Focused == w) { s_Focused = null; w.LoseFocus(); }
        if (s_Hovered == w) s_Hovered = null;
        if (s_Pressed == w) s_Pressed = null;
    }

    /// <summary>Running widgets in draw order (last is on top).</summary>
    public static List<UIElement> Widgets() =>
        s_Widgets.Snapshot().OrderBy(w => w.sortingOrder).ThenBy(w => w.m_Order).ToList();

    /// <summary>The top widget under the point, or null.</summary>
    public static UIElement? WidgetAt(Vector2 p)
    {
        var list = Widgets();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].HitTestOverlay(p)) return list[i];
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].raycastTarget && list[i].HitTest(p)) return list[i];
        return null;
    }

    /// <summary>One frame of interface input; runs first in the pointer phase.</summary>
    internal static void Process()
    {
        var pos = (Vector2)Input.mousePosition;
        var over = WidgetAt(pos);

        if (over != s_Hovered)
        {
            var e = Event(pos, over);
            if (Object.IsAlive(s_Hovered)) s_Hovered!.onPointerExit.Invoke(e);
            s_Hovered = over;
            over?.onPointerEnter.Invoke(e);
        }

        if (Input.GetMouseButtonDown(0))
        {
            if (focused != null && focused != over) EndFocus();
            foreach (var w in Widgets()) if (w != over) w.PressElsewhere();
            if (over != null && over.interactable)
            {
                s_Pressed = over;
                s_Press = Event(pos, over);
                s_Press.pressPosition = pos;
                s_Press.pointerPress = over.gameObject;
                over.PointerDown(s_Press);
                over.onPointerDown.Invoke(s_Press);
                foreach (var h in over.GetComponents<IPointerDownHandler>()) Safe(() => h.OnPointerDown(s_Press));
                if (over.takesFocus) s_Focused = over;
            }
        }
        else if (Input.GetMouseButton(0) && Object.IsAlive(s_Pressed) && s_Press != null)
        {
            s_Press.delta = pos - s_Press.position;
            s_Press.position = pos;
            s_Press.pointerEnter = over?.gameObject;
            if (s_Press.delta.sqrMagnitude > 0f) s_Pressed!.Drag(s_Press);
        }

        bool captured = Object.IsAlive(s_Pressed);
        if (Input.GetMouseButtonUp(0) && captured && s_Press != null)
        {
            var w = s_Pressed!;
            s_Pressed = null;
            s_Press.delta = pos - s_Press.position;
            s_Press.position = pos;
            s_Press.pointerEnter = over?.gameObject;
            s_Press.clickCount = over == w ? 1 : 0;
            w.PointerUp(s_Press);
            w.onPointerUp.Invoke(s_Press);
            foreach (var h in w.GetComponents<IPointerUpHandler>()) Safe(() => h.OnPointerUp(s_Press));
            if (over == w) w.Click(s_Press);
        }

        focused?.TextInput();
        s_PointerOverUI = over != null || captured;
    }

    /// <summary>Ends editing in the focused field (its end-edit event runs).</summary>
    public static void EndFocus()
    {
        var f = focused;
        s_Focused = null;
        f?.LoseFocus();
    }

    internal static void SetFocus(UIElement? w)
    {
        if (focused == w) return;
        EndFocus();
        s_Focused = w;
    }

    /// <summary>What the interface draws this frame, back to front.</summary>
    public static List<UIDrawCommand> BuildDrawList()
    {
        var list = new List<UIDrawCommand>();
        var widgets = Widgets();
        foreach (var w in widgets) Safe(() => w.Draw(list));
        foreach (var w in widgets) Safe(() => w.DrawOverlay(list));
        return list;
    }

    private static PointerEventData Event(Vector2 pos, UIElement? over) => new()
    {
        position = pos, pressPosition = pos, button = 0, pointerEnter = over?.gameObject,
    };

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"A user-interface handler threw: {e}"); }
    }

    internal static void ResetState()
    {
        s_Widgets.Clear();
        s_Hovered = s_Pressed = s_Focused = null;
        s_Press = null;
        s_PointerOverUI = false;
    }
}
