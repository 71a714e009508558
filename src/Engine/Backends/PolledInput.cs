using System.Text;

namespace Engine;

/// <summary>
/// What the window's input polls between two frames add up to. The window library keeps, per poll,
/// only whether each button and key is held, and forgets the last poll's wheel turn and typed text
/// at the next; so the window polls several times while it waits for the next frame and records
/// each poll here. A press seen at any poll reads as held in the next frame (down on it, up on the
/// one after if it was already let go), wheel turns add up and typed text is kept in order.
/// </summary>
public sealed class PolledInput
{
    private readonly TapLatch<int> m_Buttons = new();
    private readonly TapLatch<int> m_Keys = new();
    private readonly StringBuilder m_Typed = new();
    private Vector2 m_Wheel;

    /// <summary>A mouse button (0 primary, 1 secondary, 2 middle) went down at a poll.</summary>
    public void ButtonPressed(int button) => m_Buttons.Press(button);

    /// <summary>A key (by the window library's number) went down at a poll.</summary>
    public void KeyPressed(int native) => m_Keys.Press(native);

    /// <summary>A character was typed (a Unicode code point); anything that is not one is dropped.</summary>
    public void Typed(int codePoint)
    {
        if (codePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) m_Typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>The wheel turned by this much at a poll.</summary>
    public void Scrolled(Vector2 notches) => m_Wheel += notches;

    /// <summary>
    /// The frame's input from what is held now and what the polls since the last frame recorded;
    /// starts the record for the next frame.
    /// </summary>
    public InputState Take(Vector2 mousePosition, Func<int, bool> buttonHeld, Func<int, bool> keyHeld, IEnumerable<(KeyCode Key, int Native)> keys)
    {
        var s = new InputState { mousePosition = mousePosition, scrollDelta = m_Wheel, typed = m_Typed.ToString() };
        for (int b = 0; b < s.mouseButtons.Length; b++) s.mouseButtons[b] = m_Buttons.Held(b, buttonHeld(b));
        foreach (var (key, native) in keys)
            if (m_Keys.Held(native, keyHeld(native))) s.keysHeld.Add(key);
        m_Buttons.Clear();
        m_Keys.Clear();
        m_Typed.Clear();
        m_Wheel = Vector2.zero;
        return s;
    }
}
