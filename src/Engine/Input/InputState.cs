namespace Engine;

/// <summary>
/// What the input devices report for one frame, as a backend reads it. Positions are pixels from
/// the bottom-left corner of the screen.
/// </summary>
public sealed class InputState
{
    public Vector2 mousePosition;
    /// <summary>Primary, secondary and middle buttons held.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Wheel notches this frame (y: away from the user is positive).</summary>
    public Vector2 scrollDelta;
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Fingers down now by id; null means the device has no touch screen and the mouse stands in for one finger.</summary>
    public Dictionary<int, Vector2>? touches;
    /// <summary>Text typed this frame.</summary>
    public string typed = "";

    public InputState Clone()
    {
        var c = new InputState { mousePosition = mousePosition, scrollDelta = scrollDelta, typed = typed };
        Array.Copy(mouseButtons, c.mouseButtons, 3);
        c.keysHeld.UnionWith(keysHeld);
        if (touches != null) c.touches = new Dictionary<int, Vector2>(touches);
        return c;
    }
}
