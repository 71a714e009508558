namespace Engine;

/// <summary>One clip being played by an <see cref="Animator"/>: its time and its current blend weight.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimationClip clip) { this.clip = clip; }

    public AnimationClip clip { get; }
    public string name => clip.name;

    /// <summary>Seconds played (before the clip's wrap mode).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Blend weight 0..1.</summary>
    public float weight { get; internal set; }

    /// <summary>The weight the current fade moves towards.</summary>
    public float targetWeight { get; internal set; }

    /// <summary>Weight change per second of the current fade.</summary>
    internal float fadeSpeed;

    public float normalizedTime => clip.length > 0f ? time / clip.length : 0f;

    public bool isFading => weight != targetWeight;
}
