namespace Engine;

/// <summary>
/// A keyframed curve: cubic Hermite segments between keys (each key's out tangent leaves it, the
/// next key's in tangent arrives), the end values held outside the keys unless a wrap mode repeats
/// the range. Keys are kept sorted by time. Stored in scene files as its <see cref="keys"/> and wrap modes.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_Keys;

    public AnimationCurve() { m_Keys = Array.Empty<Keyframe>(); }

    public AnimationCurve(params Keyframe[] keys) { m_Keys = Sorted(keys); }

    /// <summary>A copy of the keys in time order; setting replaces them (null empties the curve).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_Keys.Clone();
        set => m_Keys = Sorted(value);
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int length => m_Keys.Length;

    public Keyframe this[int index] => m_Keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        foreach (var k in m_Keys)
            if (k.time == key.time) return -1;
        var list = new List<Keyframe>(m_Keys) { key };
        m_Keys = Sorted(list);
        return Array.IndexOf(m_Keys, key);
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= m_Keys.Length) return;
        var list = new List<Keyframe>(m_Keys);
        list.RemoveAt(index);
        m_Keys = list.ToArray();
    }

    /// <summary>The curve's value at a time: 0 with no keys, the key's value with one.</summary>
    public float Evaluate(float time)
    {
        var k = m_Keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float start = k[0].time, end = k[^1].time;
        if (time < start) time = Wrap(time, start, end, preWrapMode);
        else if (time > end) time = Wrap(time, start, end, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;

        // Binary search for the segment holding the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[hi], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float span = end - start;
        if (span <= 0f || float.IsInfinity(time)) return time;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }

    private static Keyframe[] Sorted(IEnumerable<Keyframe>? keys)
    {
        if (keys == null) return Array.Empty<Keyframe>();
        // Stable order for equal times; non-finite times cannot be placed and are dropped.
        return keys.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();
    }
}
