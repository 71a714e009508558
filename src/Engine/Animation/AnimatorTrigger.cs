namespace Engine;

/// <summary>A named trigger of an <see cref="Animator"/> and the clip it fades to.</summary>
[Serializable]
public sealed class AnimatorTrigger
{
    public string name = "";
    public string clipName = "";
    public float fadeDuration = 0.25f;

    public AnimatorTrigger() { }

    public AnimatorTrigger(string name, string clipName, float fadeDuration = 0.25f)
    {
        this.name = name;
        this.clipName = clipName;
        this.fadeDuration = fadeDuration;
    }
}
