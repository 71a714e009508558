/*
 * Plays audio clips through raylib, keeping one uploaded sound per clip and adding aliases of it
 * when plays overlap. OpenAudio settles m_AudioReady, and while that is false both playing and
 * freeing do nothing. PlayOneShot uploads a clip on first use or when its version has changed,
 * then picks a voice and starts it. UnloadAudio frees the sounds before it closes the device,
 * because FreeSound needs the device still marked ready.
 */
using RL = Raylib_cs;

namespace Engine;

public sealed partial class RaylibBackend
{
    private sealed class ClipSound
    {
        public RL.Sound Sound;
        public int Version;
        public readonly List<RL.Sound> Aliases = new();
    }

    // Overlapping plays of one clip use aliases of its sound; beyond this many the oldest is restarted.
    private const int MaxVoicesPerClip = 8;

    private bool m_AudioReady;
    private readonly Dictionary<AudioClip, ClipSound> m_Sounds = new(ReferenceEqualityComparer.Instance);

    private void OpenAudio()
    {
        // Without a sound card the probe fills the terminal (the sound library's own lines and
        // raylib's warning); the line below says it once.
        try
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            using (NativeStderrMute.Begin()) RL.Raylib.InitAudioDevice();
            m_AudioReady = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) { Log.Info($"Sound is off: {e.Message}"); m_AudioReady = false; }
        finally { RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning); }
        if (!m_AudioReady) Log.Info("No audio device was found; sounds are silent.");
    }

    public unsafe void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!m_AudioReady || !Object.IsAlive(clip) || clip.samples == 0) return;
        if (!m_Sounds.TryGetValue(clip, out var cs) || cs.Version != clip.version)
        {
            // Here cs is null for a clip not seen yet; otherwise it is the sound of an outdated
            // version.
            if (cs != null) FreeSound(cs);
            var samples = clip.SamplesView;
            var pcm = new short[samples.Length];
            // The cast truncates, so 0.5 becomes 16383; the clamp turns 1.5 into 32767 instead of
            // letting it overflow.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
            fixed (short* p = pcm)
            {
                var wave = new RL.Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
                cs = new ClipSound { Sound = RL.Raylib.LoadSoundFromWave(wave), Version = clip.version };
            }
            m_Sounds[clip] = cs;
            var owner = cs;
            // Bound to this upload's sound; a later upload replaces the callback. Remove returns
            // false once the entry is gone, which prevents a second unload.
            clip.releaseDevice = () => { if (m_Sounds.Remove(clip)) FreeSound(owner); };
        }
        var voice = cs.Sound;
        if (RL.Raylib.IsSoundPlaying(voice))
        {
            int free = cs.Aliases.FindIndex(a => !RL.Raylib.IsSoundPlaying(a));
            if (free >= 0) voice = cs.Aliases[free];
            else if (cs.Aliases.Count < MaxVoicesPerClip) { voice = RL.Raylib.LoadSoundAlias(cs.Sound); cs.Aliases.Add(voice); }
            else voice = cs.Aliases[0];
        }
        // Volume and pitch belong to the voice, so plays running on other voices keep theirs.
        RL.Raylib.SetSoundVolume(voice, volume);
        RL.Raylib.SetSoundPitch(voice, pitch);
        RL.Raylib.PlaySound(voice);
    }

    private void FreeSound(ClipSound cs)
    {
        if (!m_AudioReady) return;
        // Aliases share the sound's sample data, so they are unloaded before it.
        foreach (var a in cs.Aliases) RL.Raylib.UnloadSoundAlias(a);
        cs.Aliases.Clear();
        RL.Raylib.UnloadSound(cs.Sound);
    }

    private void UnloadAudio()
    {
        foreach (var (clip, cs) in m_Sounds) { FreeSound(cs); clip.releaseDevice = null; }
        m_Sounds.Clear();
        if (m_AudioReady) RL.Raylib.CloseAudioDevice();
        m_AudioReady = false;
    }
}
