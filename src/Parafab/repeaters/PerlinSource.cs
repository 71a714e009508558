namespace PF.Generators;

/// <summary>The settings of a coherent Perlin noise source: frequency, lacunarity, octave count, persistence and seed.</summary>
public readonly record struct PerlinSettings(double frequency, double lacunarity, int octaveCount, double persistence, int seed)
{
    /// <summary>The noise library's own defaults.</summary>
    public static readonly PerlinSettings Defaults = new(1.0, 2.0, 6, 0.5, 0);
}

/// <summary>Samples coherent Perlin noise (about −1 to 1) at a point with the given settings.</summary>
public delegate double PerlinSampler(double x, double y, double z, PerlinSettings settings);

/// <summary>Where the replicator's heights take their coherent noise from.</summary>
public static class PerlinSource
{
    /// <summary>A silent source whose every sample is 0, for tests that isolate the other height terms.</summary>
    public static double UnwiredPerlin(double x, double y, double z, PerlinSettings settings) => 0.0;

    /// <summary>The coherent-noise module with the given settings; the module keeps its own seed of 0.</summary>
    public static double Libnoise(double x, double y, double z, PerlinSettings settings)
    {
        var module = new PF.Geometry.PerlinModule
        {
            Frequency = settings.frequency,
            Lacunarity = settings.lacunarity,
            OctaveCount = settings.octaveCount,
            Persistence = settings.persistence,
        };
        return module.GetValue(x, y, z);
    }

    /// <summary>The sampler new replicators use.</summary>
    public static PerlinSampler Default => Libnoise;
}
