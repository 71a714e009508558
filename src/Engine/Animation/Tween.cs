namespace Engine;

/// <summary>
/// A value animated over time on the frame clock (scaled time, one step per frame). Tweens are
/// started through the static methods, run side by side, and end when their time is up, when
/// killed, or quietly when the object they animate has been destroyed. A tween started during a
/// frame takes its first step in the next frame, so a 1 s tween is done exactly 1 s later.
/// </summary>
public sealed partial class Tween
{
    private readonly Object? m_Target;
    private readonly bool m_HasTarget;
    private readonly Func<float> m_Getter;
    private readonly Action<float> m_Setter;
    private readonly float m_End;
    private readonly int m_StartFrame;
    private float m_Start;
    private bool m_Begun;
    private double m_Elapsed;
    private Action? m_OnComplete;

    private Tween(Object? target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        m_Target = target;
        m_HasTarget = target is not null;
        m_Getter = getter;
        m_Setter = setter;
        m_End = endValue;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        m_StartFrame = World.inFrame ? Time.frameCount : -1;
    }

    /// <summary>The object animated, when one was given; its destruction ends the tween.</summary>
    public Object? target => m_Target;

    public float duration { get; }

    public Ease ease { get; private set; } = Ease.Linear;

    /// <summary>Seconds run so far.</summary>
    public float elapsed => (float)m_Elapsed;

    public bool isPlaying { get; private set; } = true;

    /// <summary>True once the tween reached its end value (not when killed or when its target died).</summary>
    public bool isComplete { get; private set; }

    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Called once when the tween reaches its end.</summary>
    public Tween OnComplete(Action action) { m_OnComplete += action; return this; }

    /// <summary>Stops the tween where it is; with complete, jumps to the end value first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isPlaying) return;
        if (complete && TargetAlive()) Finish();
        else isPlaying = false;
    }

    private bool TargetAlive() => !m_HasTarget || Object.IsAlive(m_Target);

    // One frame's step; false once the tween is over.
    internal bool Advance(double dt)
    {
        if (!isPlaying) return false;
        if (!TargetAlive()) { isPlaying = false; return false; }
        if (Time.frameCount == m_StartFrame) return true;
        try
        {
            if (!m_Begun) { m_Start = m_Getter(); m_Begun = true; }
            m_Elapsed += dt;
            // A small tolerance keeps float frame sums (60 × 1/60) from costing an extra frame.
            if (m_Elapsed >= duration - 1e-5) { Finish(); return false; }
            m_Setter(Mathf.LerpUnclamped(m_Start, m_End, Apply(ease, (float)(m_Elapsed / duration))));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"A tween on {m_Target?.name ?? "a value"} failed and was stopped: {e.Message}");
            isPlaying = false;
            return false;
        }
    }

    private void Finish()
    {
        isPlaying = false;
        m_Setter(m_End);
        isComplete = true;
        m_OnComplete?.Invoke();
    }

    private static float Apply(Ease e, float t) => e switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        _ => t,
    };
}
