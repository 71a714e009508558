/*
 * Scripted input is played through a headless harness, and the tests check what the Input queries
 * answer frame by frame. A test queues events on the script first, then advances with Frame or
 * H.Step and compares what it read. Events queued with S.Next arrive on the next frame stepped,
 * and S.After(n) places them n frames after that one. Each test gets its own harness, since xUnit
 * builds a new instance of the class per test, and Dispose tears it down.
 */
namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    private InputScript S => H.Backend.input;

    public void Dispose() => H.Dispose();

    /// <summary>Runs one frame and reads a value during it.</summary>
    private T Frame<T>(Func<T> read)
    {
        // The step has to come first: the read then sees the frame that just ran, whose down and
        // up edges last only until the next step.
        H.Step();
        return read();
    }

    [Fact]
    public void MouseButtonGoesDownHoldsAndComesUpOnce()
    {
        S.Next.MouseTo(100, 50).Press();
        S.After(2).Release();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int i = 0; i < 4; i++) seen.Add(Frame(() => (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0))));
        // Frame 1 is down and held together, frame 2 only held. On frame 3, the release, held is
        // already false, and by frame 4 the up edge is gone.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
        Assert.Equal(new Vector3(100, 50, 0), Input.mousePosition);
        Assert.True(Input.GetKeyUp(KeyCode.Mouse0) == false && Input.GetKey(KeyCode.Mouse0) == false);
    }

    [Fact]
    public void ATextScriptPressesMovesAndReleasesAtItsFrames()
    {
        // Frame numbers in the text count from 1, the next frame stepped. Leading spaces, blank
        // lines and everything after # are skipped. The up line carries no position, so the
        // pointer stays at (30.5, 40).
        Assert.True(S.Load("# a drag\n 1 down 10 20\n2 move 30.5 40\n\n3 up # let go\n"));
        var seen = new List<(bool Held, Vector3 At)>();
        for (int i = 0; i < 3; i++) seen.Add(Frame(() => (Input.GetMouseButton(0), Input.mousePosition)));
        Assert.Equal(new[] { (true, new Vector3(10, 20, 0)), (true, new Vector3(30.5f, 40, 0)), (false, new Vector3(30.5f, 40, 0)) }, seen);
    }

    /// <summary>
    /// The cases are a missing coordinate, frame 0, an unaccepted verb, a frame that is no number
    /// after a good line, and a NaN coordinate.
    /// </summary>
    [Theory]
    [InlineData("1 down 10\n")]
    [InlineData("0 up\n")]
    [InlineData("2 press 1 1\n")]
    [InlineData("1 down 10 20\nx move 1 1\n")]
    [InlineData("1 move 1 NaN\n")]
    public void ABadScriptLineIsRefusedAndNothingOfTheScriptPlays(string text)
    {
        Assert.False(S.Load(text));
        // In the fourth case the good first line would hold the button on this frame, so a false
        // here shows that a script loads whole or not at all.
        Assert.False(Frame(() => Input.GetMouseButton(0)));
    }

    [Fact]
    public void KeysAndNamedKeys()
    {
        S.Next.KeyDown(KeyCode.LeftAlt).KeyDown(KeyCode.Z);
        S.After(1).KeyUp(KeyCode.Z);
        Assert.True(Frame(() => Input.GetKeyDown(KeyCode.Z) && Input.GetKey("left alt") && Input.GetKeyDown("z")));
        Assert.True(Frame(() => Input.GetKeyUp(KeyCode.Z) && !Input.GetKey(KeyCode.Z) && Input.GetKey(KeyCode.LeftAlt) && !Input.GetKeyDown(KeyCode.LeftAlt)));
    }

    [Fact]
    public void MouseEmulatesOneTouchWithPhases()
    {
        S.Next.MouseTo(10, 10).Press();
        S.After(1).MouseTo(15, 12);
        S.After(3).Release();
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
            phases.Add(Frame(() => Input.touchCount == 0 ? "-" : $"{Input.GetTouch(0).phase}:{Input.GetTouch(0).deltaPosition.x}"));
        // The move and press share frame 1, so the touch begins with no delta. Going from x 10 to
        // 15 gives Moved:5, an idle frame gives Stationary, and the ended touch is still listed
        // for one frame.
        Assert.Equal(new[] { "Began:0", "Moved:5", "Stationary:0", "Ended:0", "-" }, phases);
    }

    [Fact]
    public void ScriptedTwoFingerTouchesKeepIdsAndDeltas()
    {
        S.Next.Touch(0, new Vector2(100, 100)).Touch(1, new Vector2(200, 100));
        S.After(1).Touch(1, new Vector2(220, 100));
        S.After(2).Lift(0);
        // The three arrays are compared only after all three steps, so a later frame must not
        // change an array handed out earlier.
        Touch[] Read() => Input.touches;
        var f1 = Frame(Read);
        var f2 = Frame(Read);
        var f3 = Frame(Read);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, f1.Select(t => t.phase));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Moved }, f2.Select(t => t.phase));
        Assert.Equal(20f, f2[1].deltaPosition.x);
        // Entries must be told apart by fingerId, not by index: once finger 0 lifts, finger 1
        // comes first and the ended touch follows it for this one frame.
        Assert.Equal(new[] { (1, TouchPhase.Stationary), (0, TouchPhase.Ended) }, f3.Select(t => (t.fingerId, t.phase)));
        Assert.Equal(1, Frame(() => Input.touchCount));
    }

    [Fact]
    public void MouseAndScrollAxesReadThisFramesMovement()
    {
        S.Next.MouseTo(100, 100);
        S.After(1).MouseTo(130, 90).Scroll(2);
        // This frame puts the pointer at (100, 100), so the next one measures only the move from
        // there.
        H.Step();
        var (x, y, wheel) = Frame(() => (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse ScrollWheel")));
        // The move is 30 by -10 pixels and reads 3 and -1, a factor of 0.1; two scroll steps read
        // 0.2 by the same factor.
        Assert.Equal(3f, x, 4);
        Assert.Equal(-1f, y, 4);
        Assert.Equal(0.2f, wheel, 4);
        Assert.Equal(0f, Frame(() => Input.GetAxis("Mouse X") + Input.GetAxis("Mouse ScrollWheel")));
    }

    [Fact]
    public void KeyboardAxesEaseAndSnapOnReversal()
    {
        S.Next.KeyDown(KeyCode.D);
        var ramp = Enumerable.Range(0, 25).Select(_ => Frame(() => Input.GetAxis("Horizontal"))).ToArray();
        // The axis climbs 0.05 a frame, so it is full after 20 frames and the last of the 25 reads
        // shows it stays capped at 1.
        Assert.Equal(0.05f, ramp[0], 4);
        Assert.Equal(1f, ramp[^1], 4);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        S.Next.KeyUp(KeyCode.D).KeyDown(KeyCode.LeftArrow);
        // The opposite key drops the value from 1 to 0 before the first step of -0.05. Without
        // that snap this frame would read 0.95.
        Assert.Equal(-0.05f, Frame(() => Input.GetAxis("Horizontal")), 4);
    }

    [Fact]
    public void UnknownAxisOrKeyLogsAndReadsNothing()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.False(Input.GetKey("no such key"));
        Assert.True(log.Contains("Input axis 'Jump' is not set up"));
        Assert.True(log.Contains("no key is named 'no such key'"));
    }
}
