using System.Runtime.InteropServices;
using Engine;

namespace PF.Geometry;

/// <summary>Status codes of the noise shim.</summary>
internal enum NoiseStatus
{
    Ok = 0,
    InvalidParameter = 1,
    Failed = 2,
}

/// <summary>The settings block the shim reads; its layout matches the shim's struct.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct NativePerlinSettings
{
    public double Frequency;
    public double Lacunarity;
    public double Persistence;
    public int Octaves;
    public int Seed;
    public int Quality;
}

/// <summary>
/// The coherent-noise shim (libpfnoise.so beside the Parafab assembly, linked against libnoise0),
/// loaded once on first use. When it cannot be loaded, that is logged once and every evaluation
/// reports itself unavailable.
/// </summary>
internal sealed unsafe class NoiseLibrary
{
    internal const string FileName = "libpfnoise.so";

    private static readonly Lazy<NoiseLibrary> s_Default = new(() =>
        Open(Path.Combine(Path.GetDirectoryName(typeof(NoiseLibrary).Assembly.Location) ?? AppContext.BaseDirectory, FileName)));

    private readonly delegate* unmanaged<NativePerlinSettings*, double*, double*, int, int> m_Perlin;

    private NoiseLibrary(delegate* unmanaged<NativePerlinSettings*, double*, double*, int, int> perlin) => m_Perlin = perlin;

    internal static NoiseLibrary Default => s_Default.Value;

    internal bool IsAvailable => m_Perlin != null;

    /// <summary>Loads the shim from a path; logs and returns an unavailable library when that fails.</summary>
    internal static NoiseLibrary Open(string path)
    {
        string reason;
        try
        {
            var handle = NativeLibrary.Load(path);
            if (NativeLibrary.TryGetExport(handle, "pfnoise_perlin", out var entry))
                return new NoiseLibrary((delegate* unmanaged<NativePerlinSettings*, double*, double*, int, int>)entry);
            reason = $"{path} lacks the function pfnoise_perlin";
        }
        // The loader's message names what is missing, often libnoise.so.0 itself.
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException) { reason = e.Message; }
        Log.Error($"Coherent noise is unavailable ({reason}); install the libnoise0 package and rebuild. Noise values read 0.");
        return new NoiseLibrary(null);
    }

    /// <summary>Evaluates n = values.Length points (x, y, z triples). Unavailable counts as a failure.</summary>
    internal NoiseStatus Perlin(in NativePerlinSettings settings, ReadOnlySpan<double> xyz, Span<double> values)
    {
        if (m_Perlin == null) return NoiseStatus.Failed;
        if (xyz.Length < values.Length * 3L) return NoiseStatus.InvalidParameter;
        if (values.IsEmpty) return NoiseStatus.Ok;
        var copy = settings;
        fixed (double* p = xyz)
        fixed (double* v = values)
            return (NoiseStatus)m_Perlin(&copy, p, v, values.Length);
    }
}
