namespace Engine;

/// <summary>The headless sound output: plays nothing and remembers what was asked for.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<(AudioClip Clip, float Volume, float Pitch)> m_Played = new();

    public IReadOnlyList<(AudioClip Clip, float Volume, float Pitch)> played => m_Played;

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => m_Played.Add((clip, volume, pitch));

    public void Clear() => m_Played.Clear();
}
