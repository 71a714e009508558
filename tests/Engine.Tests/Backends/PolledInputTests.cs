namespace Engine.Tests.Backends;

using Input = Engine.Input;

/// <summary>
/// The window's input between frames, as it reaches the engine: several polls of the window's
/// events recorded, then one frame's state taken and fed to the engine's input.
/// </summary>
public class PolledInputTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    private readonly PolledInput P = new();
    private static readonly (KeyCode, int)[] Keys = { (KeyCode.Space, 32), (KeyCode.A, 65) };

    public void Dispose() => H.Dispose();

    /// <summary>One frame as the window runs it: what is held now plus what the polls recorded.</summary>
    private void Frame(bool buttonHeld = false, bool spaceHeld = false) =>
        Input.Feed(P.Take(Vector2.zero, b => b == 0 && buttonHeld, k => k == 32 && spaceHeld, Keys), 1f / 60f);

    [Fact]
    public void APressAndReleaseWithinOneFrameGoDownThenUpOnTheNextFrame()
    {
        Frame();
        // Both went down at a poll while waiting for the frame and were let go before it began.
        P.ButtonPressed(0);
        P.KeyPressed(32);
        var seen = new List<(bool, bool, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            Frame();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        }
        Assert.Equal(new[] { (true, false, true, false), (false, true, false, true), (false, false, false, false) }, seen);
        Assert.False(Input.GetMouseButton(1) || Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void AHeldButtonIsNotCutShortByItsPress()
    {
        Frame();
        P.ButtonPressed(0);
        Frame(buttonHeld: true);
        Assert.True(Input.GetMouseButtonDown(0));
        Frame(buttonHeld: true);
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0));
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void WheelAndTextOfEveryPollReachTheFrameOnce()
    {
        Frame();
        P.Scrolled(new Vector2(0, 1));
        P.Typed('h');
        P.Scrolled(new Vector2(0, 2));
        P.Typed(0xD800); // half of a surrogate pair: not a character
        P.Typed('i');
        Frame();
        Assert.Equal(3f, Input.mouseScrollDelta.y);
        Assert.Equal("hi", Input.inputString);
        Frame();
        Assert.Equal(0f, Input.mouseScrollDelta.y);
        Assert.Equal("", Input.inputString);
    }
}
