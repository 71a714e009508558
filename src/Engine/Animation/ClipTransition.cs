namespace Engine;

/// <summary>A clip to play and how to fade into it; a stored field of the scripts that start animations.</summary>
[Serializable]
public sealed class ClipTransition
{
    /// <summary>Name of the clip in the animator's clip list.</summary>
    public string clipName = "";

    /// <summary>Seconds of the fade into the clip; 0 switches at once.</summary>
    public float fadeDuration = 0.25f;

    /// <summary>Playback speed of the clip (1 = as authored).</summary>
    public float speed = 1f;

    public ClipTransition() { }

    public ClipTransition(string clipName, float fadeDuration = 0.25f)
    {
        this.clipName = clipName;
        this.fadeDuration = fadeDuration;
    }

    public override string ToString() => $"{clipName} (fade {fadeDuration} s)";
}
