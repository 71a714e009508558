using System.Buffers;
using Engine;

namespace PF.Geometry;

/// <summary>
/// libnoise's Perlin module: octaves of gradient noise summed with falling amplitude. Seed and
/// quality stay at the library's defaults (0, standard). Values are the module's own, not clamped:
/// they pass ±1 a little at several octaves. When the native noise is unavailable or refuses the
/// settings, one line is logged and the values read 0.
/// </summary>
public sealed class PerlinModule
{
    public const double DefaultFrequency = 1.0;
    public const double DefaultLacunarity = 2.0;
    public const int DefaultOctaveCount = 6;
    public const double DefaultPersistence = 0.5;
    public const int MinOctaveCount = 1;
    public const int MaxOctaveCount = 30;

    // Points per native call in the Vector3 form, so its staging buffer stays small.
    private const int Chunk = 4096;

    private readonly NoiseLibrary? m_Library;
    private int m_OctaveCount = DefaultOctaveCount;

    public PerlinModule() { }

    internal PerlinModule(NoiseLibrary library) => m_Library = library;

    public double Frequency { get; set; } = DefaultFrequency;
    public double Lacunarity { get; set; } = DefaultLacunarity;
    public double Persistence { get; set; } = DefaultPersistence;

    /// <summary>Octaves summed; the library throws outside 1..30, so a count outside is clamped into it.</summary>
    public int OctaveCount
    {
        get => m_OctaveCount;
        set => m_OctaveCount = Math.Clamp(value, MinOctaveCount, MaxOctaveCount);
    }

    internal int Seed { get; set; }
    internal int Quality { get; set; } = 1;

    private NoiseLibrary Library => m_Library ?? NoiseLibrary.Default;

    public double GetValue(double x, double y, double z)
    {
        Span<double> xyz = stackalloc double[] { x, y, z };
        Span<double> value = stackalloc double[1];
        Evaluate(xyz, value);
        return value[0];
    }

    /// <summary>Values at points given as x, y, z triples: values[i] from xyz[3i..3i+3].</summary>
    public void GetValues(ReadOnlySpan<double> xyz, Span<double> values)
    {
        if (xyz.Length != values.Length * 3L)
            throw new ArgumentException($"{xyz.Length} coordinates do not make {values.Length} points.", nameof(xyz));
        Evaluate(xyz, values);
    }

    /// <summary>Values at the given points.</summary>
    public void GetValues(ReadOnlySpan<Vector3> points, Span<double> values)
    {
        if (points.Length != values.Length)
            throw new ArgumentException($"{points.Length} points for {values.Length} values.", nameof(points));
        var xyz = ArrayPool<double>.Shared.Rent(Math.Min(points.Length, Chunk) * 3);
        try
        {
            for (int start = 0; start < points.Length; start += Chunk)
            {
                int n = Math.Min(Chunk, points.Length - start);
                for (int i = 0; i < n; i++)
                {
                    var p = points[start + i];
                    xyz[3 * i] = p.x; xyz[3 * i + 1] = p.y; xyz[3 * i + 2] = p.z;
                }
                Evaluate(xyz.AsSpan(0, 3 * n), values.Slice(start, n));
            }
        }
        finally { ArrayPool<double>.Shared.Return(xyz); }
    }

    private void Evaluate(ReadOnlySpan<double> xyz, Span<double> values)
    {
        var library = Library;
        var settings = new NativePerlinSettings
        {
            Frequency = Frequency, Lacunarity = Lacunarity, Persistence = Persistence,
            Octaves = m_OctaveCount, Seed = Seed, Quality = Quality,
        };
        var status = library.Perlin(settings, xyz, values);
        if (status == NoiseStatus.Ok) return;
        values.Clear();
        // An unavailable library was logged once when it was loaded.
        if (!library.IsAvailable) return;
        Log.Error(status == NoiseStatus.InvalidParameter
            ? $"Perlin noise refused its settings (octaves {m_OctaveCount}, quality {Quality}); values read 0."
            : "Perlin noise failed inside libnoise; values read 0.");
    }
}
