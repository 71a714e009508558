namespace Engine;

public sealed partial class Tween
{
    private static readonly WorldLocal<List<Tween>> s_worldActive = new(() => new());
    private static List<Tween> s_active => s_worldActive.Get();

    static Tween() => World.Resetting += KillAll;

    /// <summary>Tweens still running.</summary>
    public static int activeCount => s_active.Count(t => t.isPlaying);

    /// <summary>Animates a float from its current value (read at the first step) to endValue.</summary>
    public static Tween To(Object? target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tween(target, getter, setter, endValue, duration);
        s_active.Add(t);
        TweenRunner.Ensure();
        return t;
    }

    /// <summary>Fades the alpha of a colour reached through a getter and setter; the colour's other channels are left as they are each step.</summary>
    public static Tween FadeAlpha(Object? target, Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(target, () => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>Fades a material's main colour alpha.</summary>
    public static Tween Fade(Material material, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return FadeAlpha(material, () => material.color, c => material.color = c, endAlpha, duration);
    }

    /// <summary>Fades an interface image's colour alpha.</summary>
    public static Tween Fade(Image image, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return FadeAlpha(image, () => image.color, c => image.color = c, endAlpha, duration);
    }

    /// <summary>Fades a text label's colour alpha.</summary>
    public static Tween Fade(Label label, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(label);
        return FadeAlpha(label, () => label.color, c => label.color = c, endAlpha, duration);
    }

    /// <summary>Kills every tween on the target; returns how many were running.</summary>
    public static int Kill(Object target)
    {
        int n = 0;
        foreach (var t in s_active)
            if (t.isPlaying && ReferenceEquals(t.m_Target, target)) { t.Kill(); n++; }
        return n;
    }

    public static void KillAll()
    {
        foreach (var t in s_active) t.isPlaying = false;
        s_active.Clear();
    }

    // Called once per frame by the runner.
    internal static void StepAll(double dt)
    {
        // Tweens started by a completion callback join the list and step from the next frame on.
        int n = s_active.Count;
        for (int i = 0; i < n && i < s_active.Count; i++) s_active[i].Advance(dt);
        s_active.RemoveAll(t => !t.isPlaying);
    }
}
