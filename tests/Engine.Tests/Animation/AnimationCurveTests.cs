/*
 * Checks how AnimationCurve turns keyframes into values: Hermite segments between keys, clamping
 * or wrapping outside them, results for degenerate curves, sorted key storage and reading from
 * JSON. Each test builds its own curve, so none depends on another. Sample hands its keys over out
 * of time order, so the Hermite cases also rely on the constructor sorting them.
 */
namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    // Keys (0, 0, out 0), (1, 1, in 2 out 2), (2, 0, in 0): an overshooting middle and flat ends.
    private static AnimationCurve Sample() => new(
        new Keyframe(1f, 1f, 2f, 2f), new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 0f, 0f, 0f));

    [Theory]
    [InlineData(0f, 0f)]          // at keys
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 0.25f)]     // Hermite: h01·1 + h11·1·2 = 0.5 − 0.25
    [InlineData(1.5f, 0.75f)]     // h00·1 + h10·1·2 = 0.5 + 0.125·2
    [InlineData(-3f, 0f)]         // outside: clamped to the end keys
    [InlineData(9f, 0f)]
    public void EvaluatesHermiteSegmentsAndClampsOutside(float t, float expected)
    {
        Assert.Equal(expected, Sample().Evaluate(t), 4);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // A straight line is reproduced exactly by matching tangents; an overshoot above the end
        // value is allowed (the throw curve relies on it).
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        // The slope is 4 / 2 = 2, so 0.75 gives 1.5.
        Assert.Equal(1.5f, line.Evaluate(0.75f), 5);
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // At 0.6 the end value adds 0.648 and the start tangent 0.096 · 4 = 0.384, giving 1.032.
        Assert.True(overshoot.Evaluate(0.6f) > 1f);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // A flat start lags the straight line: 3 · 0.01 − 2 · 0.001 = 0.028 at 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.Clamp, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    public void WrapModesRepeatTheRange(WrapMode mode, float t, float expected)
    {
        // Value equals time on this line, so each expected number is the wrapped time itself: 2.5
        // loops to 0.5 and ping-pongs back to 4 − 2.5 = 1.5.
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void DegenerateCurvesGiveNeutralValues()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-5f));
        // An infinite out tangent holds the left key's value right up to the next key, where the
        // value jumps.
        var stepped = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));
        // A key whose time is NaN has no place in the order and is dropped, leaving one.
        var nan = new AnimationCurve(new Keyframe(float.NaN, 3f), new Keyframe(0f, 2f));
        Assert.Equal(1, nan.length);
    }

    [Fact]
    public void KeysStaySortedAndCopiedOut()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1f, 1f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        // AddKey returns the index the key lands on, or -1 when a key already sits at that time.
        Assert.Equal(-1, c.AddKey(1f, 9f));
        var keys = c.keys;
        // Writing to the returned array must not reach the curve.
        keys[0].value = 42f;
        Assert.Equal(0f, c[0].value);
        c.keys = new[] { new Keyframe(3f, 3f), new Keyframe(2f, 2f) };
        Assert.Equal(new[] { 2f, 3f }, c.keys.Select(k => k.time));
        c.RemoveKey(0);
        Assert.Equal(1, c.length);
        c.keys = null!;
        Assert.Equal(0, c.length);
    }

    [Fact]
    public void ReadsFromItsStoredForm()
    {
        using var json = System.Text.Json.JsonDocument.Parse(
            "{\"keys\": [{\"time\": 1, \"value\": 1, \"inTangent\": 2, \"outTangent\": 2}, {\"time\": 0, \"value\": 0}, {\"time\": 2, \"value\": 0}], \"postWrapMode\": \"Loop\"}");
        using var log = new LogCapture();
        Assert.True(FieldBinder.TryConvert(json.RootElement, typeof(AnimationCurve), "throwCurve", new BindContext("t.json", "test"), out var value));
        var curve = Assert.IsType<AnimationCurve>(value);
        Assert.Equal(3, curve.length);
        // Tangents absent from the JSON read as 0, so this matches Sample at 1.5; the time lies
        // inside the keys, so Loop plays no part.
        Assert.Equal(0.75f, curve.Evaluate(1.5f), 4);
        Assert.Equal(WrapMode.Loop, curve.postWrapMode);
        Assert.Empty(log.Lines);
    }
}
