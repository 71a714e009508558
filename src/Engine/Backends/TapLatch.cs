namespace Engine;

/// <summary>
/// Keeps a press that began and ended between two frames: the window library reports buttons and
/// keys as held or not at each poll, so a tap shorter than a frame would never be seen held. A
/// press recorded since the last frame reads as held for this one frame, which gives a down on
/// this frame and an up on the next.
/// </summary>
public sealed class TapLatch<T> where T : notnull
{
    private readonly HashSet<T> m_Pressed = new();

    /// <summary>A press seen since the last frame (whether or not it is still held).</summary>
    public void Press(T what) => m_Pressed.Add(what);

    /// <summary>Whether the frame about to run sees it held: held now, or pressed since the last frame.</summary>
    public bool Held(T what, bool heldNow) => heldNow || m_Pressed.Contains(what);

    /// <summary>The presses have been read into a frame.</summary>
    public void Clear() => m_Pressed.Clear();
}
