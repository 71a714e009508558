using BenchmarkDotNet.Attributes;
using PF.Geometry;

namespace Bench;

/// <summary>
/// A million points through libnoise's Perlin module: one native call for the whole batch against
/// one call per point (the shim sets the module up on every call, so per-point pays it each time).
/// Run: dotnet run -c Release --project bench -- --filter '*NoiseBenchmarks*'
/// </summary>
public class NoiseBenchmarks
{
    private const int Points = 1_000_000;

    private readonly PerlinModule m_Module = new() { Frequency = 2, Lacunarity = 1.5, OctaveCount = 2, Persistence = 0.5 };
    private readonly double[] m_Xyz = new double[3 * Points];
    private readonly double[] m_Values = new double[Points];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (int i = 0; i < m_Xyz.Length; i++) m_Xyz[i] = (random.NextDouble() - 0.5) * 100;
    }

    [Benchmark(Baseline = true)]
    public double OneCallPerPoint()
    {
        double sum = 0;
        for (int i = 0; i < Points; i++) sum += m_Module.GetValue(m_Xyz[3 * i], m_Xyz[3 * i + 1], m_Xyz[3 * i + 2]);
        return sum;
    }

    [Benchmark]
    public double OneBatch()
    {
        m_Module.GetValues(m_Xyz, m_Values);
        return m_Values[^1];
    }
}
