namespace Engine;

/// <summary>Sound output. With no device (or one that failed to open) playback is silent.</summary>
public interface IAudioDevice
{
    /// <summary>Plays the clip once at the given volume (0..1), overlapping whatever plays already.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);
}

/// <summary>The current sound output, set by the backend.</summary>
public static class AudioOutput
{
    private sealed class Holder { internal IAudioDevice? device; }
    private static readonly WorldLocal<Holder> s_holder = new(() => new Holder());

    public static IAudioDevice? device { get => s_holder.Get().device; set => s_holder.Get().device = value; }
}
