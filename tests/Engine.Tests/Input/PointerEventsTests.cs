/*
 * These tests check which scene object receives pointer enter, exit, down and up, and in which
 * order within a frame. Clickable objects write their name, the event and the frame number to a
 * static Log, which the constructor clears. Scripted mouse events drive the harness, and the
 * static Input.PointerPicker decides which object lies under the pointer. Tests swap that picker
 * freely, so Dispose has to put the saved one back.
 */
namespace Engine.Tests.Input;

using Input = Engine.Input;

public class PointerEventsTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    /// <summary>
    /// Field initialisers run in textual order, so the picker is read after the harness has been
    /// built. Keep this field below H.
    /// </summary>
    private readonly Func<Ray, GameObject?>? m_SavedPicker = Input.PointerPicker;
    private static readonly List<string> Log = new();

    public PointerEventsTests()
    {
        Log.Clear();
        // The camera sits at z -10 with no rotation and looks along +Z, so rays through the left
        // half of the screen have a negative x.
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        Input.PointerPicker = m_SavedPicker;
        H.Dispose();
    }

    private sealed class Clickable : Behaviour
    {
        public override void OnPointerEnter() => Log.Add($"{name}.Enter@{Time.frameCount}");
        public override void OnPointerExit() => Log.Add($"{name}.Exit@{Time.frameCount}");
        public override void OnPointerDown() => Log.Add($"{name}.Down@{Time.frameCount}");
        public override void OnPointerUp() => Log.Add($"{name}.Up@{Time.frameCount}");
        /// <summary>
        /// Update is logged too, so that the list shows pointer events arriving before Update in
        /// the same frame.
        /// </summary>
        public override void Update() => Log.Add($"{name}.Update@{Time.frameCount}");
    }

    /// <summary>A fake picker: the left half of the screen is object A, the right B (the ray's x tells them apart).</summary>
    private (GameObject A, GameObject B) TwoHalves()
    {
        var a = new GameObject("A"); a.AddComponent<Clickable>();
        var b = new GameObject("B"); b.AddComponent<Clickable>();
        // A ray with x exactly 0 counts as the right half and picks B.
        Input.PointerPicker = ray => ray.direction.x < 0 ? a : b;
        return (a, b);
    }

    [Fact]
    public void EnterDownExitAndUpGoToThePressedObjectBeforeUpdate()
    {
        TwoHalves();
        H.Backend.input.Next.MouseTo(100, 300);
        H.Backend.input.After(1).Press();
        H.Backend.input.After(2).MouseTo(1000, 300);
        H.Backend.input.After(3).Release();
        H.Step(4);
        // The release on frame 4 happens over B, yet A gets the Up because the press began on A. B
        // sees only the Enter.
        Assert.Equal(new[]
        {
            "A.Enter@1", "A.Update@1", "B.Update@1",
            "A.Down@2", "A.Update@2", "B.Update@2",
            "A.Exit@3", "B.Enter@3", "A.Update@3", "B.Update@3",
            "A.Up@4", "A.Update@4", "B.Update@4",
        }, Log);
    }

    [Fact]
    public void PointerOverWidgetDoesNotReachTheScene()
    {
        TwoHalves();
        var button = new GameObject("Button").AddComponent<Button>();
        // With anchor and pivot at (0, 0) the button covers 0 to 200 on both axes: (50, 50) is on
        // it, (50, 400) is above it and falls to A.
        button.anchor = new Vector2(0, 0); button.pivot = new Vector2(0, 0);
        button.size = new Vector2(200, 200);
        H.Backend.input.Next.MouseTo(50, 50).Press();
        H.Backend.input.After(1).Release();
        H.Step(2);
        // The pattern is "Up@" because a plain "Up" would also match the Update lines.
        Assert.DoesNotContain(Log, l => l.Contains("Enter") || l.Contains("Down") || l.Contains("Up@"));
        Assert.True(UISystem.IsPointerOverUI());
        H.Backend.input.Next.MouseTo(50, 400);
        H.Step();
        Assert.Contains("A.Enter@3", Log);
    }

    [Fact]
    public void WithoutPickerOrCameraNothingIsRaised()
    {
        TwoHalves();
        // The objects and the camera stay in place, so the null picker alone keeps the events
        // away.
        Input.PointerPicker = null;
        H.Backend.input.Next.MouseTo(100, 100).Press();
        H.Step();
        Assert.DoesNotContain(Log, l => l.Contains("Enter") || l.Contains("Down"));
    }

    [Fact]
    public void DestroyedPressedObjectGetsNoUpAndPickerErrorsAreLogged()
    {
        var (a, _) = TwoHalves();
        H.Backend.input.Next.MouseTo(100, 300).Press();
        H.Step();
        Object.Destroy(a);
        // This frame runs while the picker still returns the destroyed A.
        H.Step();
        // The exception must end as a log line and not escape from H.Step.
        Input.PointerPicker = _ => throw new InvalidOperationException("boom");
        using var log = new LogCapture();
        H.Backend.input.Next.Release();
        H.Step();
        Assert.DoesNotContain(Log, l => l.StartsWith("A.Up@", StringComparison.Ordinal));
        Assert.True(log.Contains("The pointer picker threw"));
    }

    [Fact]
    public void DefaultPickerFindsCollidersUnderThePointer()
    {
        Input.PointerPicker = m_SavedPicker;
        Assert.NotNull(Input.PointerPicker);
        var box = new GameObject("Box");
        box.transform.position = new Vector3(2, 0, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Clickable>();
        // Projecting the box centre gives the right pixel whatever the screen size is.
        var at = Camera.main!.WorldToScreenPoint(box.transform.position);
        H.Backend.input.Next.MouseTo(at.x, at.y).Press();
        H.Backend.input.After(1).MouseTo(10, 10).Release();
        H.Step(2);
        // On frame 2 the pointer leaves and the button comes up together: Exit is raised before
        // Up, and the box still gets the Up it no longer lies under.
        Assert.Equal(new[] { "Box.Enter@1", "Box.Down@1", "Box.Update@1", "Box.Exit@2", "Box.Up@2", "Box.Update@2" }, Log);
    }
}
