/*
 * Advances tweens frame by frame with H.Step and checks the values their setters write. The
 * numbers rest on 60 frames to the second, so 30 steps are half of a one-second tween. A tween may
 * be tied to an owner, whose destruction ends it, or to none. Tween.activeCount is static, so the
 * tests that read it need no tween left over from elsewhere.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class TweenTests : WorldTest
{
    [Fact]
    public void FadeReachesZeroAfterOneSecondAndNotBefore()
    {
        var owner = new GameObject("ui");
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.FadeAlpha(owner, () => color, c => color = c, 0f, 1f);

        H.Step(30);
        Assert.Equal(0.5f, color.a, 3);
        // After 59 frames about 1/60 of the alpha is left; the 60th must land on exactly 0, as
        // that check has no tolerance.
        H.Step(29);
        Assert.True(color.a > 0f, $"alpha {color.a} after 59 frames");
        H.Step();
        Assert.Equal(0f, color.a);
        // Only the alpha channel is animated.
        Assert.Equal((0.2f, 0.4f, 0.6f), (color.r, color.g, color.b));
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void TweenStartedInsideAFrameStepsFromTheNextFrame()
    {
        var material = new Material((Shader?)null);
        var starter = H.Add<FrameStarter>("starter");
        starter.Begin = () => Tween.Fade(material, 0f, 1f);
        H.Step();                 // started during this frame's Update
        // The starting frame does not advance the tween, so the full 60 frames are still to come.
        Assert.Equal(1f, material.color.a);
        H.Step(60);
        Assert.Equal(0f, material.color.a);
    }

    [Fact]
    public void SeveralTweensRunSideBySideAndADestroyedTargetEndsQuietly()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        float va = 1f, vb = 0f;
        int completed = 0;
        var ta = Tween.To(a, () => va, v => va = v, 0f, 0.5f).OnComplete(() => completed++);
        var tb = Tween.To(b, () => vb, v => vb = v, 10f, 1f).SetEase(Ease.OutQuad).OnComplete(() => completed++);

        H.Step(15);
        Assert.Equal(0.5f, va, 3);
        // A quarter of the way, out-quad gives 1 - 0.75² = 0.4375, so vb is near 4.4 where linear
        // would give 2.5.
        Assert.True(vb > 2.5f, "out-quad runs ahead of linear");
        Object.Destroy(b);
        H.Step();
        // Sampled one frame after Destroy, so only changes later than that frame count as a
        // failure.
        float frozen = vb;
        H.Step(60);
        Assert.Equal(0f, va);
        Assert.Equal(frozen, vb);
        Assert.True(ta.isComplete);
        Assert.False(tb.isPlaying);
        Assert.False(tb.isComplete);
        // Only a's callback ran: a tween cut off by its target's destruction does not report
        // completion.
        Assert.Equal(1, completed);
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void KillStopsOrCompletesAndSurvivesSceneLoads()
    {
        float v = 0f, w = 0f;
        var owner = new GameObject("o");
        var t = Tween.To(owner, () => v, x => v = x, 1f, 1f);
        Tween.To(null, () => w, x => w = x, 1f, 1f);
        H.Step(10);
        // A plain Kill returns how many tweens it ended and leaves v where it was, about 10/60.
        Assert.Equal(1, Tween.Kill(owner));
        float stopped = v;
        H.LoadScene("Other", _ => { });
        H.Step(60);
        Assert.Equal(stopped, v);
        Assert.Equal(1f, w);        // a tween without a target is not tied to a scene

        var k = Tween.To(null, () => v, x => v = x, 5f, 1f);
        // With complete set, the end value is written during the call; no frame is stepped before
        // the check.
        k.Kill(complete: true);
        Assert.Equal(5f, v);
        Assert.True(k.isComplete);
    }

    [Fact]
    public void ZeroDurationJumpsToTheEndAndAThrowingSetterIsLoggedAndStopped()
    {
        float v = 0f;
        Tween.To(null, () => v, x => v = x, 3f, 0f);
        Tween.To(null, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        H.Step();
        Assert.Equal(3f, v);
        Assert.Contains(LogLines.Lines, l => l.Contains("boom"));
        // One step clears both: the first has reached its end, and the second is dropped at its
        // first throw with most of its second still to run.
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void ImagesAndLabelsFadeTogether()
    {
        var ui = new GameObject("GameplayUI");
        var image = ui.AddComponent<Image>();
        var label = new GameObject("Level").AddComponent<Label>();
        label.color = new Color(1f, 0.8f, 0f, 0.9f);
        Tween.Fade(image, 0f, 1f);
        Tween.Fade(label, 0f, 1f);
        Assert.Equal(2, Tween.activeCount);
        H.Step(30);
        Assert.Equal(0.5f, image.color.a, 3);
        // The fade starts from the label's own alpha of 0.9, not from 1, so halfway is 0.45.
        Assert.Equal(0.45f, label.color.a, 3);
        H.Step(30);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(new Color(1f, 0.8f, 0f, 0f), label.color);
    }

    private sealed class FrameStarter : Behaviour
    {
        public Action? Begin;
        /// <summary>
        /// Begin is cleared after its call because Update runs each frame; otherwise a new fade
        /// would start every time.
        /// </summary>
        public override void Update() { Begin?.Invoke(); Begin = null; }
    }
}
