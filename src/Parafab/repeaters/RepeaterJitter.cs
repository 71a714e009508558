using Engine;

namespace PF.Generators;

/// <summary>What a repeater reads of one jitter tool: the noise sampling (offset, scale) and the per-axis amounts.</summary>
public readonly record struct JitterSettings(float PerlinScale, float Offset, Vector3 Amount)
{
    /// <summary>The tool's polled values; none without a tool.</summary>
    public static JitterSettings? Of(JitterTool? tool)
    {
        if (tool == null) return null;
        return new JitterSettings(tool.perlinScale, tool.offset, new Vector3(tool.x, tool.y, tool.z));
    }
}

/// <summary>
/// One item's jitter from the three tools: an offset of its position, a rotation, and its scale
/// with the scale jitter's part of it. A missing tool contributes nothing.
/// </summary>
public readonly record struct ItemJitter(Vector3 Offset, Quaternion Rotation, Vector3 Scale, Vector3 ScaleOffset)
{
    /// <summary>The item at position p, moved, turned and scaled by the jitter.</summary>
    public Matrix4x4 At(Vector3 p) => Matrix4x4.TRS(p + Offset, Rotation, Scale);

    /// <summary>
    /// Each present tool's noise (noiseAt samples it for that tool) turned into its part. A
    /// rotation noise that is not a number leaves the rotation alone rather than spoiling the matrix.
    /// </summary>
    public static ItemJitter Of(JitterTool? translation, JitterTool? rotation, JitterTool? scale, Func<JitterSettings, float> noiseAt)
    {
        var offset = JitterSettings.Of(translation) is { } t ? RepeaterJitter.CentredOffset(noiseAt(t), t.Amount) : Vector3.zero;
        var q = Quaternion.identity;
        if (JitterSettings.Of(rotation) is { } r)
        {
            float n = noiseAt(r);
            if (!float.IsNaN(n)) q = RepeaterJitter.Rotation(n, r.Amount);
        }
        var s = JitterSettings.Of(scale) is { } sc ? RepeaterJitter.CentredOffset(noiseAt(sc), sc.Amount) : Vector3.zero;
        return new ItemJitter(offset, q, Vector3.one + s, s);
    }

    /// <summary>
    /// The jitter of a shape in its plane: the translation in X and Y, a turn about Z, and the
    /// scale law of <see cref="RepeaterJitter.ScaleAxis"/> on the shape's own X and Y scale. The
    /// scale samples its noise through scaleNoiseAt when given.
    /// </summary>
    public static ItemJitter InPlane(JitterTool? translation, JitterTool? rotation, JitterTool? scale,
        Func<JitterSettings, float> noiseAt, float scaleX, float scaleY, Func<JitterSettings, float>? scaleNoiseAt = null)
    {
        var offset = Vector3.zero;
        if (JitterSettings.Of(translation) is { } t)
        {
            float n = noiseAt(t);
            offset = new Vector3(RepeaterJitter.Centred(n, t.Amount.x), RepeaterJitter.Centred(n, t.Amount.y), 0f);
        }
        var q = JitterSettings.Of(rotation) is { } r
            ? Quaternion.Euler(0f, 0f, RepeaterJitter.Centred(noiseAt(r), r.Amount.z))
            : Quaternion.identity;
        var s = new Vector3(scaleX, scaleY, 1f);
        if (JitterSettings.Of(scale) is { } sc)
        {
            float n = (scaleNoiseAt ?? noiseAt)(sc);
            s.x = RepeaterJitter.ScaleAxis(n, sc.Amount.x, scaleX);
            s.y = RepeaterJitter.ScaleAxis(n, sc.Amount.y, scaleY);
        }
        return new ItemJitter(offset, q, s, s - Vector3.one);
    }
}

/// <summary>
/// The jitter arithmetic shared by the repeaters: a noise value n in 0..1 turns an amount m into
/// the centred offset n·m − m/2; rotations tilt 1.5 times as far about X; scales follow two laws
/// depending on whether the amount reaches the object's own scale.
/// </summary>
public static class RepeaterJitter
{
    /// <summary>The noise value of a tool: 1 without a tool, else the sampled noise.</summary>
    public static float NoiseOf(JitterSettings? tool, INoise2D noise, float x, float y) =>
        tool == null ? 1f : noise.Noise(x, y);

    public static float Centred(float n, float amount) => n * amount - amount / 2f;

    public static Vector3 CentredOffset(float n, Vector3 amount) =>
        new(Centred(n, amount.x), Centred(n, amount.y), Centred(n, amount.z));

    /// <summary>The jitter rotation: centred angles in degrees, the X angle 1.5 times as large.</summary>
    public static Quaternion Rotation(float n, Vector3 amount) =>
        Quaternion.Euler(Centred(n, amount.x) * 1.5f, Centred(n, amount.y), Centred(n, amount.z));

    /// <summary>One axis of the scale: n·m + s/2 when the amount m reaches the scale s, else s + n·m − m/2.</summary>
    public static float ScaleAxis(float n, float amount, float scale) => ScaleAxis(n, amount, scale, scale);

    /// <summary>As the plain law, but growing from a start value (a mirrored copy's negated scale) while the amount is judged against the own scale.</summary>
    public static float ScaleAxis(float n, float amount, float scale, float start) =>
        amount >= scale ? n * amount + start / 2f : start + n * amount - amount / 2f;

    public static Vector3 Scale(float n, Vector3 amount, Vector3 scale) =>
        new(ScaleAxis(n, amount.x, scale.x), ScaleAxis(n, amount.y, scale.y), ScaleAxis(n, amount.z, scale.z));
}
