/*
 * Checks PerlinModule against stored noise values and fixes how it treats bad settings,
 * coordinates and a library that can't be loaded. The tests reach the noise through the module's
 * single-point and batch calls, except one that calls NoiseLibrary directly to show that the lower
 * layer refuses values instead of clamping them. Where a failure should be logged once, a
 * LogCapture is opened before the module is built, so that it sees the whole exchange.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class PerlinModuleTests
{
    private static PerlinModule Deformer() => new() { Frequency = 2, Lacunarity = 1.5, OctaveCount = 2, Persistence = 0.5 };

    /// <summary>
    /// The stored values are compared within 1e-6. The origin row gives 0 because gradient noise
    /// vanishes at lattice points, and scaling by frequency or lacunarity leaves the origin where
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.25, 0, 0.218709995)]
    [InlineData(1.3, -2.7, 0, -0.736319972)]
    [InlineData(0, 0, 0, 0)]
    public void MatchesTheLibraryAtTheDeformersDefaults(double x, double y, double z, double expected)
    {
        Assert.Equal(expected, Deformer().GetValue(x, y, z), 1e-6);
    }

    [Fact]
    public void StartsAtTheModulesOwnDefaults()
    {
        var module = new PerlinModule();
        Assert.Equal((1.0, 2.0, 6, 0.5), (module.Frequency, module.Lacunarity, module.OctaveCount, module.Persistence));
        Assert.Equal(-0.093066642, module.GetValue(0.5, 0.25, 0), 1e-6);
    }

    /// <summary>
    /// The setter keeps the count within 1 to 30, so 31 reads back as 30 and -5 as 1. The noise
    /// must also equal that of a module given the clamped count directly, with no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(31, 30)]
    [InlineData(int.MaxValue, 30)]
    public void ClampsTheOctaveCount(int asked, int used)
    {
        var clamped = Deformer();
        clamped.OctaveCount = asked;
        var reference = Deformer();
        reference.OctaveCount = used;
        Assert.Equal(used, clamped.OctaveCount);
        Assert.Equal(reference.GetValue(0.7, -1.9, 3.1), clamped.GetValue(0.7, -1.9, 3.1));
    }

    /// <summary>
    /// Only the non-finite coordinate is replaced: (NaN, 0.25, 0.4) reads as (0, 0.25, 0.4), so the
    /// finite ones still count.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0.25, 0.4, 0, 0.25, 0.4)]
    [InlineData(0.5, double.PositiveInfinity, 0.4, 0.5, 0, 0.4)]
    [InlineData(0.5, 0.25, double.NegativeInfinity, 0.5, 0.25, 0)]
    [InlineData(double.NaN, double.NaN, double.NaN, 0, 0, 0)]
    public void ReadsANonFiniteCoordinateAsZero(double x, double y, double z, double fx, double fy, double fz)
    {
        var module = Deformer();
        Assert.Equal(module.GetValue(fx, fy, fz), module.GetValue(x, y, z));
    }

    [Fact]
    public void ABadQualityLogsOnceAndReadsZero()
    {
        using var log = new LogCapture();
        var module = Deformer();
        module.Quality = 7;
        // Filled with 5 so that the zeros must have been written by the call; nine coordinates
        // make three points.
        var values = new double[] { 5, 5, 5 };
        module.GetValues(new[] { 0.5, 0.25, 0, 1.3, -2.7, 0, 3, 4, 5 }, values);
        Assert.Equal(new double[] { 0, 0, 0 }, values);
        Assert.Single(log.Lines, l => l.Contains("quality 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first three rows break the octave range with a quality of 1; the last two keep a valid 6
    /// octaves and break the quality.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 1)]
    [InlineData(-5, 1)]
    [InlineData(6, 3)]
    [InlineData(6, -1)]
    public void TheShimRefusesWhatTheWrapperWouldHaveClamped(int octaves, int quality)
    {
        var settings = new NativePerlinSettings { Frequency = 1, Lacunarity = 2, Persistence = 0.5, Octaves = octaves, Quality = quality };
        var values = new double[1];
        Assert.Equal(NoiseStatus.InvalidParameter, NoiseLibrary.Default.Perlin(settings, new double[] { 0.5, 0.25, 0 }, values));
    }

    [Fact]
    public void ABatchEqualsSingleCallsExactly()
    {
        var random = new Random(30);
        const int n = 10_000;
        var xyz = new double[3 * n];
        // Flat x, y, z triples between -100 and 100; the fixed seed gives the same points on each
        // run.
        for (int i = 0; i < xyz.Length; i++) xyz[i] = (random.NextDouble() - 0.5) * 200;
        var module = Deformer();
        var batch = new double[n];
        module.GetValues(xyz, batch);
        for (int i = 0; i < n; i++)
            Assert.Equal(module.GetValue(xyz[3 * i], xyz[3 * i + 1], xyz[3 * i + 2]), batch[i]);
    }

    [Fact]
    public void TheVectorBatchSpansSeveralNativeCalls()
    {
        var points = Enumerable.Range(0, 10_000).Select(i => new Vector3(i * 0.37f, -i * 0.11f, i * 0.05f)).ToArray();
        var module = Deformer();
        var values = new double[points.Length];
        module.GetValues(points, values);
        // Split into runs of 4096, the points fall into 0–4095, 4096–8191 and 8192–9999. These are
        // the first and last index of each run, where a wrong offset would show.
        foreach (int i in new[] { 0, 4095, 4096, 8191, 8192, 9999 })
            Assert.Equal(module.GetValue(points[i].x, points[i].y, points[i].z), values[i]);
    }

    /// <summary>
    /// Six octaves at persistence 0.5 can add up to 1 + 0.5 + … + 0.03125 = 1.96875 times one
    /// octave's amplitude, so callers can't rely on a range of -1 to 1.
    /// </summary>
    [Fact]
    public void PassesBeyondOneUnclamped()
    {
        var module = new PerlinModule();
        var random = new Random(7);
        const int n = 200_000;
        var xyz = new double[3 * n];
        for (int i = 0; i < xyz.Length; i++) xyz[i] = (random.NextDouble() - 0.5) * 1000;
        var values = new double[n];
        module.GetValues(xyz, values);
        Assert.True(values.Max(Math.Abs) > 1.0);
    }

    [Fact]
    public void AMissingLibraryLogsOnceNamingThePackageAndReadsZero()
    {
        using var log = new LogCapture();
        var module = new PerlinModule(NoiseLibrary.Open("/nonexistent/libpfnoise.so")) { OctaveCount = 2 };
        Assert.Equal(0, module.GetValue(0.5, 0.25, 0));
        var values = new double[] { 9, 9 };
        // This second use of the same module must add no log line, and must overwrite the 9s.
        module.GetValues(new double[6], values);
        Assert.Equal(new double[] { 0, 0 }, values);
        Assert.Single(log.Lines);
        Assert.Contains("libnoise0", log.Lines.Single());
    }
}
