using BenchmarkDotNet.Attributes;
using PF.Geometry;
using Poly2Tri;

/// <summary>
/// Cap triangulation of a 10,000-point wavy outline with eight round holes (precision 1000):
/// the triangulator on its own, the cap with the outline as it is, and the cap with ring Steiner
/// points every 10 world units, which adds the offsetting and point filtering.
/// </summary>
[MemoryDiagnoser]
public class TriangulationBenchmarks
{
    private const int OutlinePoints = 10_000;
    private PolyTree m_tree = new();
    private List<IntPoint> m_outline = new();
    private List<List<IntPoint>> m_holes = new();
    private readonly PFPolygon m_polygon = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < OutlinePoints; i++)
        {
            double a = 2 * Math.PI * i / OutlinePoints;
            double r = 100_000 + 4_000 * Math.Sin(a * 37);
            m_outline.Add(new IntPoint((long)(r * Math.Cos(a)), (long)(r * Math.Sin(a))));
        }
        for (int h = 0; h < 8; h++)
        {
            double ca = 2 * Math.PI * h / 8, cx = 55_000 * Math.Cos(ca), cy = 55_000 * Math.Sin(ca);
            var hole = new List<IntPoint>();
            for (int i = 0; i < 200; i++)
            {
                double a = -2 * Math.PI * i / 200;
                hole.Add(new IntPoint((long)(cx + 15_000 * Math.Cos(a)), (long)(cy + 15_000 * Math.Sin(a))));
            }
            m_holes.Add(hole);
        }
        var c = new Clipper();
        c.AddPath(m_outline, PolyType.ptSubject, true);
        c.AddPaths(m_holes, PolyType.ptClip, true);
        c.Execute(ClipType.ctDifference, m_tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
    }

    [Benchmark(Baseline = true)]
    public int TriangulatorAlone()
    {
        var poly = new Polygon(m_outline.Select(p => new PolygonPoint(p.X, p.Y)).ToList());
        foreach (var h in m_holes) poly.AddHole(new Polygon(h.Select(p => new PolygonPoint(p.X, p.Y)).ToList()));
        P2T.Triangulate(poly);
        return poly.Triangles.Count;
    }

    [Benchmark]
    public int CapWithoutSteinerPoints() =>
        m_polygon.triangulate(m_tree, null, PFPolygon.NoSubdivision, false, PFPolygon.NoSubdivision)!.vertexCount;

    [Benchmark]
    public int CapWithSteinerRings() =>
        m_polygon.triangulatePolyNode(m_tree.Childs[0], null, 10_000, false).vertexCount;
}
