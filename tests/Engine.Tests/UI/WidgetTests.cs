/*
 * Drives the widgets through a headless backend: a test places widgets, queues mouse and key input
 * for coming frames, steps the harness and compares what the listeners recorded. S.Next queues for
 * the first frame to be stepped and S.After(n) for the nth one after it, so nothing happens before
 * H.Step, which must run enough frames to cover the queue. The pointer stays where it was last
 * moved, which lets later presses leave out the position. Screen coordinates start at the bottom
 * left, with y growing upwards.
 */
namespace Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    private InputScript S => H.Backend.input;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own harness, torn down here.
    /// </summary>
    public void Dispose() => H.Dispose();

    /// <summary>A widget with its bottom-left corner at (x, y) on the screen.</summary>
    private static T Place<T>(float x, float y, float w, float h) where T : UIElement
    {
        var widget = new GameObject(typeof(T).Name).AddComponent<T>();
        // With anchor and pivot both at zero, anchoredPosition is the widget's corner in screen
        // pixels, whatever the screen size.
        widget.anchor = Vector2.zero;
        widget.pivot = Vector2.zero;
        widget.anchoredPosition = new Vector2(x, y);
        widget.size = new Vector2(w, h);
        return widget;
    }

    [Fact]
    public void AnchorsPlaceWidgetsRelativeToTheScreen()
    {
        var label = new GameObject("L").AddComponent<Label>();
        label.anchor = new Vector2(1, 1); label.pivot = new Vector2(1, 1);
        label.anchoredPosition = new Vector2(-10, -10);
        label.size = new Vector2(100, 20);
        // The top-right corner sits 10 in from a 1280 × 720 screen, at (1270, 710); taking off the
        // size gives (1170, 690). After the resize the same sum gives 800 - 10 - 100 = 690 and 600
        // - 10 - 20 = 570, with no step in between.
        Assert.Equal(new Rect(1170, 690, 100, 20), label.screenRect);
        H.Backend.SetScreenSize(800, 600);
        Assert.Equal(new Rect(690, 570, 100, 20), label.screenRect);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndReportsEndAndPointerUp()
    {
        var slider = Place<Slider>(100, 100, 200, 20);
        slider.minValue = 0; slider.maxValue = 10;
        var changes = new List<float>();
        var ends = new List<float>();
        int ups = 0;
        slider.onValueChanged.AddListener(changes.Add);
        slider.onEndEdit.AddListener(ends.Add);
        slider.onPointerUp.AddListener(_ => ups++);
        S.Next.MouseTo(150, 110).Press();
        S.After(1).MouseTo(250, 110);
        S.After(2).MouseTo(900, 500); // dragging past the end and off the slider keeps control
        S.After(3).Release();
        H.Step(4);
        // The value is the pointer's share of the 200 pixel width: x 150 is 50 / 200 of the range,
        // 2.5, and x 250 gives 7.5. At x 900 it is held at the maximum. The end of the edit is
        // reported once, on release, with the final value.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes);
        Assert.Equal(new[] { 10f }, ends);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void WholeNumberSliderRoundsAndClamps()
    {
        var slider = Place<Slider>(0, 0, 100, 20);
        slider.minValue = 1; slider.maxValue = 5; slider.wholeNumbers = true;
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        // NaN cannot be rounded or ordered, so it falls back to the minimum.
        slider.value = float.NaN;
        Assert.Equal(1f, slider.value);
        slider.value = 99;
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedOnIt()
    {
        var button = Place<Button>(0, 0, 100, 50);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        S.Next.MouseTo(10, 10).Press();
        S.After(1).Release();
        // This press starts on the button, but the release happens at (500, 500), so it makes no
        // second click.
        S.After(2).Press();
        S.After(3).MouseTo(500, 500);
        S.After(4).Release();
        H.Step(5);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleFlipsOnClick()
    {
        var toggle = Place<Toggle>(0, 0, 30, 30);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        S.Next.MouseTo(10, 10).Press();
        S.After(1).Release();
        S.After(2).Press();
        S.After(3).Release();
        H.Step(4);
        // The toggle starts off, and listeners receive the new state: the first click gives true,
        // the second false.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void DropdownOpensChoosesAndClosesOnClickElsewhere()
    {
        var dd = Place<Dropdown>(100, 400, 150, 30);
        dd.AddOptions(new[] { "Small", "Medium", "Large" });
        var chosen = new List<int>();
        dd.onValueChanged.AddListener(chosen.Add);
        // OptionRect is read while the list is still closed and gives the place the option takes
        // once it opens. Index 2 is the third option, "Large".
        var option2 = dd.OptionRect(2).center;
        S.Next.MouseTo(120, 410).Press();
        S.After(1).Release();
        // The first click opened the list; this one picks the option and closes it again.
        S.After(2).MouseTo(option2).Press();
        S.After(3).Release();
        H.Step(4);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Large", dd.captionText);
        Assert.False(dd.expanded);

        S.Next.MouseTo(120, 410).Press();
        S.After(1).Release();
        H.Step(2);
        Assert.True(dd.expanded);
        // A click away from the open list closes it without choosing, so chosen gains no second
        // entry.
        S.Next.MouseTo(900, 50).Press();
        S.After(1).Release();
        H.Step(2);
        Assert.False(dd.expanded);
        Assert.Equal(new[] { 2 }, chosen);
    }

    [Fact]
    public void NumberFieldFiltersTypingAndEndsEditOnReturnOrClickElsewhere()
    {
        var field = Place<InputField>(0, 0, 200, 30);
        field.contentType = InputContentType.DecimalNumber;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        S.Next.MouseTo(10, 10).Press();
        // The letter and the second point are dropped, leaving "-1.52", and the whole frame's
        // typing is reported as one change.
        S.After(1).Release().Type("-1a.5.2");
        S.After(2).KeyDown(KeyCode.Backspace);
        // Return ends the edit and takes the focus away, so the field must be clicked again before
        // it accepts more typing.
        S.After(3).KeyUp(KeyCode.Backspace).KeyDown(KeyCode.Return);
        H.Step(4);
        Assert.Equal(new[] { "-1.52", "-1.5" }, changes);
        Assert.Equal(new[] { "-1.5" }, ends);
        Assert.False(field.isFocused);

        // The pointer is still over the field at (10, 10), so this press focuses it again, and the
        // 7 is added after the kept text "-1.5".
        S.Next.KeyUp(KeyCode.Return).Press();
        S.After(1).Release().Type("7");
        S.After(2).MouseTo(600, 600).Press();
        H.Step(3);
        Assert.Equal(new[] { "-1.5", "-1.57" }, ends);
    }

    [Fact]
    public void TopWidgetTakesThePointerAndLabelsLetItThrough()
    {
        // The buttons overlap between 50 and 100 on both axes. With equal sortingOrder the one
        // made later is on top, yet the label, made last, never takes the pointer, so (250, 250)
        // finds nothing.
        var lower = Place<Button>(0, 0, 100, 100);
        var upper = Place<Button>(50, 50, 100, 100);
        var label = Place<Label>(0, 0, 300, 300);
        label.text = "over everything";
        Assert.Same(upper, UISystem.WidgetAt(new Vector2(75, 75)));
        Assert.Same(lower, UISystem.WidgetAt(new Vector2(25, 25)));
        Assert.Null(UISystem.WidgetAt(new Vector2(250, 250)));
        // A lower sortingOrder outweighs the order of creation and puts this button underneath.
        upper.sortingOrder = -1;
        Assert.Same(lower, UISystem.WidgetAt(new Vector2(75, 75)));
    }

    [Fact]
    public void PointerDownHandlersOnTheWidgetObjectAreCalled()
    {
        var image = Place<Image>(0, 0, 100, 100);
        var handler = image.gameObject.AddComponent<UpHandler>();
        S.Next.MouseTo(10, 10).Press();
        // The release happens off the image, yet its handler still gets "up", because the widget
        // that took the press keeps the pointer until release.
        S.After(1).MouseTo(500, 500).Release();
        H.Step(2);
        Assert.Equal(new[] { "down", "up" }, handler.seen);
    }

    private sealed class UpHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> seen = new();
        public void OnPointerDown(PointerEventData e) => seen.Add("down");
        public void OnPointerUp(PointerEventData e) => seen.Add("up");
    }

    [Fact]
    public void DrawListHasLabelWithItsAlphaOverTheScene()
    {
        var label = Place<Label>(10, 10, 100, 20);
        label.text = "LEVEL 8";
        label.color = new Color(1, 1, 1, 0.25f);
        var slider = Place<Slider>(10, 40, 100, 20);
        // The overlay is read from the frame just drawn, so a change to a widget shows there only
        // after a step.
        H.Step();
        var overlay = H.Backend.renderDevice.lastOverlay;
        var text = Assert.Single(overlay, c => c.Kind == UIDrawKind.Text);
        Assert.Equal("LEVEL 8", text.Text);
        Assert.Equal(0.25f, text.Color.a);
        Assert.True(overlay.Count(c => c.Kind == UIDrawKind.Fill) >= 3);
        // A fully transparent label is left out of the draw list altogether, not drawn with alpha
        // 0.
        label.color = new Color(1, 1, 1, 0);
        H.Step();
        Assert.DoesNotContain(H.Backend.renderDevice.lastOverlay, c => c.Kind == UIDrawKind.Text);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndOthersStillRun()
    {
        using var log = new LogCapture();
        var e = new UIEvent<int>();
        int got = 0;
        // The throwing listener is added first, so the second one runs only if Invoke catches the
        // exception, logs it and carries on.
        e.AddListener(_ => throw new InvalidOperationException("bad"));
        e.AddListener(v => got = v);
        e.Invoke(5);
        Assert.Equal(5, got);
        Assert.True(log.Contains("listener threw"));
    }
}
