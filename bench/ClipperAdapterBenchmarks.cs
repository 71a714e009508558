/*
 * Times union and offset as two categories, each with the direct library call as its own baseline,
 * so ratios compare like with like. Setup prepares the same two rings in both point formats, and
 * the benchmarks only read them. Each call makes its own clipper or offsetter and result tree, so
 * construction is part of the time, and returns the number of the tree's top-level children so
 * that the work has a used result.
 */
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using PF.Geometry;

/// <summary>
/// The adapter's overhead over calling the clipping library directly: union and offset of a
/// 10,000-point polygon. The adapter converts paths both ways and rebuilds the result tree.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class ClipperAdapterBenchmarks
{
    private const int Points = 10_000;
    private List<IntPoint> m_star = new();
    private List<IntPoint> m_shifted = new();
    private Path64 m_star64 = new();
    private Path64 m_shifted64 = new();

    /// <summary>
    /// Appends to the lists, so it must run once per instance; a second run would double the
    /// points.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        // A wavy ring: concave everywhere, so union and offset do real work.
        for (int i = 0; i < Points; i++)
        {
            double a = 2 * Math.PI * i / Points;
            // The radius swings between 950,000 and 1,050,000 in 97 waves, about 103 points to
            // each.
            double r = 1_000_000 + 50_000 * Math.Sin(a * 97);
            m_star.Add(new IntPoint((long)(r * Math.Cos(a)), (long)(r * Math.Sin(a))));
            // The shift is added after the cast, so this is an exact copy moved by 300,000, well
            // under the radius, and the rings overlap.
            m_shifted.Add(new IntPoint((long)(r * Math.Cos(a)) + 300_000, (long)(r * Math.Sin(a))));
        }
        // Copied from the lists, not computed again, so both sides get identical integers.
        m_star64 = new Path64(m_star.Select(p => new Point64(p.X, p.Y)));
        m_shifted64 = new Path64(m_shifted.Select(p => new Point64(p.X, p.Y)));
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Union")]
    public int UnionDirect()
    {
        var c = new Clipper64 { PreserveCollinear = true };
        c.AddSubject(m_star64);
        c.AddClip(m_shifted64);
        var tree = new PolyTree64();
        c.Execute(Clipper2Lib.ClipType.Union, FillRule.NonZero, tree);
        return tree.Count;
    }

    [Benchmark, BenchmarkCategory("Union")]
    public int UnionAdapter()
    {
        // Collinear points are kept here as in UnionDirect; otherwise the two would do different
        // work.
        var c = new PF.Geometry.Clipper(preserveCollinear: true);
        c.AddPath(m_star, PolyType.ptSubject, true);
        c.AddPath(m_shifted, PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(PF.Geometry.ClipType.ctUnion, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return tree.ChildCount;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Offset")]
    public int OffsetDirect()
    {
        // The 0.25 is the arc tolerance, which sets how many points a round join gets, so
        // OffsetAdapter must pass the same value.
        var co = new Clipper2Lib.ClipperOffset(2, 0.25);
        co.AddPath(m_star64, Clipper2Lib.JoinType.Round, Clipper2Lib.EndType.Polygon);
        var tree = new PolyTree64();
        co.Execute(20_000, tree);
        return tree.Count;
    }

    [Benchmark, BenchmarkCategory("Offset")]
    public int OffsetAdapter()
    {
        var co = new PF.Geometry.ClipperOffset(2, 0.25);
        co.AddPath(m_star, PF.Geometry.JoinType.jtRound, PF.Geometry.EndType.etClosedPolygon);
        var tree = new PolyTree();
        // The same 20,000 outward offset, about 2% of the mean radius, but the adapter takes the
        // tree first.
        co.Execute(tree, 20_000);
        return tree.ChildCount;
    }
}
