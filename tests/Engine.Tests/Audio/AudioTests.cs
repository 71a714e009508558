/*
 * Checks how clips are made, read from WAV bytes and played through the headless backend, which
 * lists one-shot sounds in H.Backend.audio.played. The Wav helper builds its input in memory, so
 * no sound files are needed. Refused input gives a null clip and a log entry rather than an
 * exception, and LogCapture collects those entries for the checks.
 */
namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    private static byte[] Wav(short bits, short channels, int rate, byte[] data, short format = 1)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals go out as raw bytes; the string overload of Write would put a length
        // prefix before each tag.
        w.Write("RIFF"u8); w.Write(36 + data.Length + 8); w.Write("WAVE"u8);
        // It stands ahead of the format chunk, so a reader must step over chunks by their size and
        // cannot rely on fixed offsets.
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); // a chunk to skip
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate);
        // The cast keeps the block size two bytes wide; as an int it would push every later field
        // out of place. For 16-bit stereo at 22050 Hz the two values are 88200 and 4.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void ReadsPcmSamplesFromWav()
    {
        var data = new byte[8];
        BitConverter.TryWriteBytes(data.AsSpan(0), (short)16384);
        BitConverter.TryWriteBytes(data.AsSpan(2), (short)-32768);
        BitConverter.TryWriteBytes(data.AsSpan(4), (short)0);
        BitConverter.TryWriteBytes(data.AsSpan(6), (short)32767);
        var clip = AudioClip.FromWav(Wav(16, 2, 22050, data), "beep")!;
        Assert.Equal(2, clip.channels);
        // Samples are counted per channel: 8 bytes at 4 bytes a stereo pair make 2.
        Assert.Equal(2, clip.samples);
        Assert.Equal(22050, clip.frequency);
        // Values are divided by 32768, so -32768 maps to exactly -1 while 32767 stays just under
        // 1.
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767f / 32768f }, clip.SamplesView.ToArray());
        Assert.Equal(2f / 22050f, clip.length, 6);
    }

    [Theory]
    [InlineData("not a wav at all")]
    [InlineData("RIFF....WAVEdata")]
    public void MalformedWavLogsAndGivesNull(string text)
    {
        using var log = new LogCapture();
        // The second text has its RIFF and WAVE tags in place but ends right after the data tag,
        // with no size to read.
        Assert.Null(AudioClip.FromWav(System.Text.Encoding.ASCII.GetBytes(text), "x", "sounds/x.wav"));
        Assert.True(log.Contains("The sound 'sounds/x.wav' is not a readable WAV file"));
    }

    [Fact]
    public void UnsupportedFormatIsRefused()
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.FromWav(Wav(16, 1, 8000, new byte[4], format: 2), "adpcm"));
        Assert.True(log.Contains("format 2 with 16 bits is not supported"));
    }

    [Fact]
    public void GeneratedSamplesAndPlayOneShotReachTheDevice()
    {
        var clip = AudioClip.Create("tone", 100, 1, 44100)!;
        // The sine is doubled to reach about ±2, so the range check passes only if SetData limits
        // the samples.
        clip.SetData(Enumerable.Range(0, 100).Select(i => MathF.Sin(i * 0.1f) * 2f).ToArray(), 0);
        Assert.All(clip.SamplesView.ToArray(), s => Assert.InRange(s, -1f, 1f));
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.volume = 0.5f;
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(null);
        // Single also proves that the null clip added nothing to the list.
        var played = Assert.Single(H.Backend.audio.played);
        Assert.Same(clip, played.Clip);
        // The source's volume and the call's scale multiply: 0.5 * 0.5.
        Assert.Equal(0.25f, played.Volume);
    }

    [Fact]
    public void WithoutAnAudioDeviceSoundsAreSilentNotErrors()
    {
        using var log = new LogCapture();
        AudioOutput.device = null;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.Create("c", 10, 1, 8000));
        source.clip = AudioClip.Create("d", 8000, 1, 8000);
        source.Play();
        // The source counts as playing even with no device to play on; the clip lasts one second
        // and no frame has passed.
        Assert.True(source.isPlaying);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void BadClipSizesAreRefused()
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.Create("bad", -1, 1, 44100));
        Assert.Null(AudioClip.Create("bad", 10, 0, 44100));
        Assert.True(log.Contains("is not a valid clip"));
    }
}
