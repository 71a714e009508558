/*
 * Checks the functions and constants that PFParser has beyond the base ExpressionParser, and that
 * the program hands out one shared parser. Each case evaluates a whole text, so the name, the
 * argument order and the calculation are tested together. The static parser here is only read; a
 * change to its tables would affect the other tests in the class.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

public class PFParserTests
{
    private static readonly PFParser Parser = new();

    /// <summary>
    /// arctan answers in radians and atan2 in degrees. modulo drops fractions and keeps the sign of
    /// the first argument, so 7.9 and 3 give 1, and -7 and 3 give -1. int rounds down, taking -2.2
    /// to -3. lerp limits its last argument to 1. movetowardsangle takes the short way round: 10
    /// lies 20 degrees beyond 350, so a step of 5 gives 355, while 352 is nearer than one step and
    /// is reached exactly.
    /// </summary>
    [Theory]
    [InlineData("iseven(3)", 1)]
    [InlineData("iseven(4)", 0)]
    [InlineData("iseven(-3.7)", 1)]
    [InlineData("modulo(7.9, 3)", 1)]
    [InlineData("modulo(-7, 3)", -1)]
    [InlineData("arctan(1, 1)", 0.7853981633974483)]
    [InlineData("atan2(1, 1)", 45.00000052527621)]
    [InlineData("lesser(2, -1)", -1)]
    [InlineData("greater(2, -1)", 2)]
    [InlineData("sign(0)", 1)]
    [InlineData("sign(-0.5)", -1)]
    [InlineData("clamp(5, 0, 3)", 3)]
    [InlineData("clamp(-1, 0, 3)", 0)]
    [InlineData("clamp(1, 3, 0)", 3)] // the lower bound is tested first
    [InlineData("range(5, 0, 3)", 3)]
    [InlineData("lerp(0, 10, 2)", 10)]
    [InlineData("lerp(0, 10, 0.5)", 5)]
    [InlineData("movetowards(0, 10, 3)", 3)]
    [InlineData("movetowards(0, -10, 3)", -3)]
    [InlineData("movetowards(0, 2, 3)", 2)]
    [InlineData("repeat(-1, 360)", 359)]
    [InlineData("movetowardsangle(350, 10, 5)", 355)]
    [InlineData("movetowardsangle(350, 352, 5)", 352)]
    [InlineData("pow(2, 10)", 1024)]
    [InlineData("int(2.7)", 2)]
    [InlineData("int(-2.2)", -3)]
    [InlineData("floortoint(-2.2)", -3)]
    [InlineData("ceiltoint(2.2)", 3)]
    [InlineData("exp(0)", 1)]
    [InlineData("pi+E", Math.PI + Math.E)]
    [InlineData("PI+e", Math.PI + Math.E)]
    [InlineData("sqrt(9)+max(1,2)", 5)]
    public void ModellingFunctionsAndConstants(string text, double expected)
    {
        Assert.Equal(expected, Parser.Evaluate(text), 12);
    }

    /// <summary>
    /// pow and exp calculate in float, while the ^ operator stays in double, so pow(0.1, 2) and
    /// 0.1^2 differ slightly. modulo by 0 gives NaN, where an integer remainder in C# would throw.
    /// </summary>
    [Fact]
    public void SinglePrecisionFunctionsNarrowTheirArguments()
    {
        Assert.Equal((double)MathF.Pow(0.1f, 2f), Parser.Evaluate("pow(0.1, 2)"), 0); // not 0.01
        Assert.NotEqual(Math.Pow(0.1, 2), Parser.Evaluate("pow(0.1, 2)"));
        Assert.Equal(0.1 * 0.1, Parser.Evaluate("0.1^2"), 0);
        Assert.Equal((double)MathF.Exp(1f), Parser.Evaluate("exp(1)"), 0);
        Assert.True(double.IsNaN(Parser.Evaluate("modulo(5, 0)")));
    }

    /// <summary>
    /// float.Epsilon is the smallest denormal float and 2^-126 the smallest normal one. Both are
    /// accepted, since a platform that flushes denormals to zero can only use the second.
    /// </summary>
    [Fact]
    public void EpsilonIsTheSmallestSingle()
    {
        double eps = Parser.Evaluate("epsilon");
        Assert.True(eps == (double)float.Epsilon || eps == Math.Pow(2, -126));
    }

    [Fact]
    public void RandomUsesItsRangeAndIsNoParameter()
    {
        for (int i = 0; i < 100; i++) Assert.InRange(Parser.Evaluate("random(2, 3)"), 2, 3);
        Assert.Empty(Parser.EvaluateExpression("random(2, 3)").Parameters);
    }

    /// <summary>
    /// In the base parser pi and E are free names. iseven is unknown there and is dropped before
    /// its bracket, so it does not appear among the parameters.
    /// </summary>
    [Fact]
    public void ModellingNamesAreNotInTheBaseParser()
    {
        Assert.Equal(["pi", "E"], new ExpressionParser().EvaluateExpression("pi+E+iseven(3)").Parameters.Keys);
    }

    /// <summary>
    /// Same compares references, so equal but separate parsers would fail. The iseven call shows
    /// that the shared one has the modelling functions.
    /// </summary>
    [Fact]
    public void OneSharedParser()
    {
        Assert.Same(PF.Graph.Parafab.GetMathParser(), PF.Graph.Parafab.GetMathParser());
        Assert.Equal(1, PF.Graph.Parafab.GetMathParser().Evaluate("iseven(1)"));
    }
}
