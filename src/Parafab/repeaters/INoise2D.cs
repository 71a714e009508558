using Engine;

namespace PF.Generators;

/// <summary>Two-dimensional noise in 0..1, sampled by the repeaters' jitter; tests substitute fixed values.</summary>
public interface INoise2D
{
    float Noise(float x, float y);
}

/// <summary>The engine's Perlin noise.</summary>
public sealed class PerlinNoise2D : INoise2D
{
    public static readonly PerlinNoise2D Instance = new();

    public float Noise(float x, float y) => Mathf.PerlinNoise(x, y);
}
