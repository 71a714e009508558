namespace Engine;

/// <summary>Plays sounds. Without an audio device nothing is heard and nothing fails.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    private double m_EndsAt = -1;

    /// <summary>True from <see cref="Play"/> until the clip's length has passed (or <see cref="Stop"/>).</summary>
    public bool isPlaying => m_EndsAt >= 0 && (loop || Time.timeAsDouble < m_EndsAt);

    public override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (!IsAlive(clip)) return;
        m_EndsAt = Time.timeAsDouble + clip!.length / MathF.Max(pitch, 0.01f);
        Send(clip!, volume);
    }

    public void Stop() => m_EndsAt = -1;

    public void PlayOneShot(AudioClip? shot) => PlayOneShot(shot, 1f);

    /// <summary>Plays the clip once at this source's volume times the scale; a missing clip is ignored.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale)
    {
        if (!IsAlive(shot)) return;
        Send(shot!, volume * volumeScale);
    }

    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (IsAlive(clip)) Output(clip!, volume, 1f);
    }

    private void Send(AudioClip c, float v)
    {
        if (mute) return;
        Output(c, v, pitch);
    }

    private static void Output(AudioClip c, float v, float p)
    {
        var dev = AudioOutput.device;
        if (dev == null) return;
        try { dev.PlayOneShot(c, Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f), float.IsFinite(p) && p > 0f ? p : 1f); }
        catch (Exception e) { Log.Error($"Playing sound '{c.name}' failed: {e.Message}"); }
    }
}
