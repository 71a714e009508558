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
