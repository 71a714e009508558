/*
 * Holds decoded sound in memory as one interleaved float array, sized at construction and never
 * resized. Clips come either from Create, which gives silence to be filled through SetData, or
 * from LoadWav and FromWav, which decode a whole WAV byte array. Decoding also goes through
 * Create, so both routes obey the same size limits. SetData raises the version on every successful
 * write, while decoding fills the array directly and leaves it at 0. Failures are logged and
 * reported as null or false.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Sound samples: interleaved floats in -1..1, made from a WAV file (PCM 8, 16, 24 or 32 bit, or
/// 32-bit float) or from generated samples. Backends watch <see cref="version"/>.
/// </summary>
public sealed class AudioClip : Object
{
    /// <summary>
    /// Frame f of channel c sits at index f * channels + c; the length is a multiple of channels.
    /// </summary>
    private float[] m_Samples;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        m_Samples = new float[lengthSamples * channels];
    }

    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => channels > 0 ? m_Samples.Length / channels : 0;
    /// <summary>
    /// Seconds; the cast comes before the division, so 22050 frames at 44100 Hz give 0.5 and not 0.
    /// </summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    public int version { get; private set; }

    /// <summary>Set by an audio backend to free its copy when the clip is destroyed.</summary>
    public Action? releaseDevice;

    /// <summary>
    /// A view over the live array, not a copy, so a later SetData shows through it.
    /// </summary>
    public ReadOnlySpan<float> SamplesView => m_Samples;

    /// <summary>A silent clip of the given length; fill it with <see cref="SetData"/>. Bad sizes log and give null.</summary>
    public static AudioClip? Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        // The product is taken as long, because an int product could wrap and slip past the limit.
        if (lengthSamples < 0 || channels < 1 || channels > 8 || frequency < 1 || (long)lengthSamples * channels > int.MaxValue)
        {
            Log.Error($"AudioClip.Create '{name}': {lengthSamples} samples, {channels} channels at {frequency} Hz is not a valid clip.");
            return null;
        }
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    /// <summary>Copies interleaved samples in from the given sample-frame offset (clamped to -1..1).</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        // Data running past the end is cut off, and the call still returns true; only a write with
        // nothing to copy returns false.
        int n = Math.Min(data.Length, m_Samples.Length - start);
        if (n <= 0) return false;
        // NaN would pass through Clamp unchanged, so non-finite values become silence first;
        // infinity therefore gives 0, not 1.
        for (int i = 0; i < n; i++) m_Samples[start + i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        version++;
        return true;
    }

    /// <summary>
    /// Copies from the given sample frame on; when fewer samples remain than data holds, the rest
    /// of data keeps its old contents.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, m_Samples.Length - start);
        if (n <= 0) return false;
        Array.Copy(m_Samples, start, data, 0, n);
        return true;
    }

    /// <summary>Reads a WAV file; a missing or malformed file logs why and gives null.</summary>
    public static AudioClip? LoadWav(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Could not read the sound file '{path}': {e.Message}");
            return null;
        }
        return FromWav(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes WAV bytes; <paramref name="source"/> names the data in log lines.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name, string source = "WAV data")
    {
        string? error = null;
        var clip = bytes == null ? null : DecodeWav(bytes, name, ref error);
        if (clip == null) Log.Error($"The sound '{source}' is not a readable WAV file: {error ?? "no data"}.");
        return clip;
    }

    /// <summary>
    /// Walks the chunks after the 12-byte header, skipping unknown ones, and returns at the first
    /// data chunk; the format chunk must come before it.
    /// </summary>
    private static AudioClip? DecodeWav(byte[] b, string name, ref string? error)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) { error = "no RIFF/WAVE header"; return null; }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            // A chunk claiming more than the file holds is cut to what is there, so a truncated
            // file still plays up to its end and later reads stay inside the array.
            if (size > b.Length - body) size = (uint)(b.Length - body);
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16) { error = "short format chunk"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // The extensible format keeps the real one in its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (Tag(b, pos, "data"))
            {
                if (channels < 1 || rate < 1) { error = "data before a valid format chunk"; return null; }
                bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
                bool flt = format == 3 && bits == 32;
                if (!pcm && !flt) { error = $"format {format} with {bits} bits is not supported"; return null; }
                int bytesPer = bits / 8;
                // Rounds down to whole frames: 10 bytes of 16-bit stereo, at 4 bytes a frame, give
                // 2 frames and the last 2 bytes are dropped.
                int count = (int)(size / (uint)(bytesPer * channels));
                var clip = Create(name, count, channels, rate);
                if (clip == null) { error = "bad sizes"; return null; }
                var s = clip.m_Samples;
                for (int i = 0; i < s.Length; i++)
                {
                    int o = body + i * bytesPer;
                    // Integer samples are divided by half their range; 8-bit ones are unsigned
                    // around 128, so 0 gives -1 and 255 about 0.992. For 24 bits, shifting up and
                    // back down by 8 copies the sign bit: FF FF FF becomes -1, not 16777215.
                    s[i] = flt ? BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(o))) : bits switch
                    {
                        8 => (b[o] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(o)) / 32768f,
                        24 => ((b[o] | (b[o + 1] << 8) | (b[o + 2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(o)) / 2147483648f,
                    };
                    if (!float.IsFinite(s[i])) s[i] = 0f;
                    s[i] = Math.Clamp(s[i], -1f, 1f);
                }
                return clip;
            }
            // Chunks are padded to even length without counting the pad byte, so a size of 5
            // advances by 6.
            pos = body + (int)size + ((int)size & 1);
        }
        error = "no data chunk";
        return null;
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    protected override void OnObjectDestroyed()
    {
        // The callback is cleared after it runs, so the backend's copy is not freed twice.
        releaseDevice?.Invoke();
        releaseDevice = null;
    }
}
