/*
 * Samples the cube controller's height function on its own, then steps frames with a controller
 * whose parameters are not found, then runs the parser check component. The last two are judged
 * partly by the captured log, and the parser check depends on the order of its lines. The parser
 * is shared, so a function registered during a test has to be removed again.
 */
using Engine;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Model.Examples;

/// <summary>The cube controller's height curve and fallbacks, and the parser check.</summary>
public class ScriptExampleTests : ModelTest
{
    [Fact]
    public void The_height_stays_between_0_and_2_25_and_repeats_every_two_pi_seconds()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        // Twenty seconds span just over three periods of 2π (about 6.28 each), so the 0.01 steps
        // land close to both extremes.
        for (float t = 0f; t < 20f; t += 0.01f)
        {
            float h = CubeRuntimeController.HeightAt(t);
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
            Assert.Equal(h, CubeRuntimeController.HeightAt(t + 2f * MathF.PI), 3);
        }
        Assert.InRange(lo, -1e-4f, 0.01f);
        Assert.InRange(hi, 2.24f, 2.25f + 1e-4f);
    }

    [Fact]
    public void An_unbound_cube_controller_reads_its_fallbacks_and_writing_does_nothing()
    {
        var c = new GameObject("Cube").AddComponent<CubeRuntimeController>();
        c.model = M;
        H.Step(2);
        Assert.Contains("GetParameter: Box_Height not found. Are you sure it is an exposed parameter in the model?", LogLines.Lines);
        Assert.Equal((0f, 0, 0f, true), (c.Box_Height, c.Box_Bevel_Segs, c.Box_Bevel_Top, c.Box_Sides));
        c.Box_Height = 3f;
        c.Box_Sides = false;
        Assert.Equal((0f, true), (c.Box_Height, c.Box_Sides));
    }

    [Fact]
    public void The_parser_check_logs_its_results_and_leaves_the_test_function_in_the_shared_parser()
    {
        var parser = PF.Graph.Parafab.GetMathParser();
        // Running the check registers "test" in the shared parser; the finally block removes it
        // even when an assertion fails, so later users do not meet it.
        try
        {
            Assert.Equal(1, new GameObject("Check").AddComponent<TestExpressionParser>().parseMath());
            var lines = LogLines.Lines.ToList();
            Assert.Equal(new[] { "Result: 522", "Result: 5", "Result iseven: 1", "parameter count: 2" }, lines.Take(4));
            // The parser's sin takes degrees; in the function of x, y keeps its 45.
            Assert.Equal(2 * Math.Sin(45 * Math.PI / 180 * Math.PI / 180), Value(lines[4], "sin(45°): "), 6);
            // x is 90° in radians, about 1.5708, read again as degrees, which gives 0.02741. y
            // adds 0.01371 from its 45°, so the sum is 0.04112.
            Assert.Equal(Math.Sin(90 * Math.PI / 180 * Math.PI / 180) + Math.Sin(45 * Math.PI / 180 * Math.PI / 180), Value(lines[5], "sin(90°): "), 6);
            Assert.Equal(0.02741, Value(lines[4], "sin(45°): "), 4);
            Assert.Equal(0.04112, Value(lines[5], "sin(90°): "), 4);
            Assert.Equal(new[] { "TEST: 2", "Result: 90" }, lines.Skip(6));
            Assert.Equal(7, parser.Evaluate("test(7)"));
        }
        finally { parser.RemoveFunc("test"); }
    }

    private static double Value(string line, string prefix)
    {
        Assert.StartsWith(prefix, line);
        // The invariant culture keeps the decimal point readable on machines whose locale uses a
        // comma.
        return double.Parse(line[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
