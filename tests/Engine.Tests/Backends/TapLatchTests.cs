namespace Engine.Tests.Backends;

using Input = Engine.Input;

/// <summary>The window's reading of taps shorter than a frame, through the engine's input.</summary>
public class TapLatchTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    /// <summary>One frame's state as the window builds it: held now, or pressed since the last frame.</summary>
    private static void Feed(TapLatch<int> buttons, TapLatch<int> keys, bool buttonHeld, bool keyHeld)
    {
        var s = new InputState();
        s.mouseButtons[0] = buttons.Held(0, buttonHeld);
        if (keys.Held((int)KeyCode.Space, keyHeld)) s.keysHeld.Add(KeyCode.Space);
        buttons.Clear(); keys.Clear();
        Input.Feed(s, 1f / 60f);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameGoDownThenUpOnTheNextFrame()
    {
        var buttons = new TapLatch<int>();
        var keys = new TapLatch<int>();
        Feed(buttons, keys, false, false);
        // Both the press and the release came in before the frame: nothing is held any more.
        buttons.Press(0);
        keys.Press((int)KeyCode.Space);
        var seen = new List<(bool, bool, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            Feed(buttons, keys, false, false);
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        }
        Assert.Equal(new[] { (true, false, true, false), (false, true, false, true), (false, false, false, false) }, seen);
    }

    [Fact]
    public void AHeldButtonIsNotCutShortByItsPress()
    {
        var buttons = new TapLatch<int>();
        var keys = new TapLatch<int>();
        Feed(buttons, keys, false, false);
        buttons.Press(0);
        Feed(buttons, keys, true, false);
        Assert.True(Input.GetMouseButtonDown(0));
        Feed(buttons, keys, true, false);
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0));
        Feed(buttons, keys, false, false);
        Assert.True(Input.GetMouseButtonUp(0));
    }
}
