using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using PF.Geometry;

/// <summary>
/// The adapter's overhead on many small calls, where per-call costs show: 400 offsets of small
/// rings (one call each), and one union of 400 small overlapping rings, both asking for flat paths.
/// Run: dotnet run -c Release --project bench -- --filter '*ClipperSmallCall*'
/// </summary>
[MemoryDiagnoser]
public class ClipperSmallCallBenchmarks
{
    private const int RingCount = 400;
    private readonly List<List<IntPoint>> m_rings = new();
    private readonly List<Path64> m_rings64 = new();
    internal List<List<IntPoint>> Rings => m_rings;
    internal List<Path64> Rings64 => m_rings64;

    [GlobalSetup]
    public void Setup()
    {
        // Twelve-point wavy rings on a grid, each overlapping its neighbours.
        for (int k = 0; k < RingCount; k++)
        {
            long cx = (k % 20) * 15_000, cy = (k / 20) * 15_000;
            var ring = new List<IntPoint>();
            for (int i = 0; i < 12; i++)
            {
                double a = 2 * Math.PI * i / 12;
                double r = 10_000 + (i % 2 == 0 ? 1_500 : -1_500);
                ring.Add(new IntPoint(cx + (long)(r * Math.Cos(a)), cy + (long)(r * Math.Sin(a))));
            }
            m_rings.Add(ring);
            m_rings64.Add(new Path64(ring.Select(p => new Point64(p.X, p.Y))));
        }
    }

    [Benchmark(Baseline = true)]
    public int OffsetsDirect()
    {
        int n = 0;
        foreach (var ring in m_rings64)
        {
            var co = new Clipper2Lib.ClipperOffset(2, 0.25);
            co.AddPath(ring, Clipper2Lib.JoinType.Round, Clipper2Lib.EndType.Polygon);
            var result = new Paths64();
            co.Execute(400, result);
            n += result.Count;
        }
        return n;
    }

    [Benchmark]
    public int OffsetsAdapter()
    {
        int n = 0;
        var result = new List<List<IntPoint>>();
        foreach (var ring in m_rings)
        {
            var co = new PF.Geometry.ClipperOffset(2, 0.25);
            co.AddPath(ring, PF.Geometry.JoinType.jtRound, PF.Geometry.EndType.etClosedPolygon);
            co.Execute(result, 400);
            n += result.Count;
        }
        return n;
    }
}

/// <summary>One union of 400 small overlapping rings into flat paths, adapter against the library.</summary>
[MemoryDiagnoser]
public class ClipperSmallUnionBenchmarks
{
    private readonly ClipperSmallCallBenchmarks m_data = new();
    private List<List<IntPoint>> m_rings = new();
    private Paths64 m_rings64 = new();

    [GlobalSetup]
    public void Setup()
    {
        m_data.Setup();
        m_rings = m_data.Rings;
        m_rings64 = new Paths64(m_data.Rings64);
    }

    [Benchmark(Baseline = true)]
    public int UnionDirect()
    {
        // The adapter's default: collinear vertices are removed.
        var c = new Clipper64 { PreserveCollinear = false };
        c.AddSubject(m_rings64);
        var result = new Paths64();
        c.Execute(Clipper2Lib.ClipType.Union, FillRule.NonZero, result);
        return result.Count;
    }

    [Benchmark]
    public int UnionAdapter()
    {
        var c = new PF.Geometry.Clipper();
        c.AddPaths(m_rings, PolyType.ptSubject, true);
        var result = new List<List<IntPoint>>();
        c.Execute(PF.Geometry.ClipType.ctUnion, result, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return result.Count;
    }
}
