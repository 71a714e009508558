/*
 * Pins down what the base ExpressionParser accepts, how it groups operators, which errors it
 * raises and how a parsed Expression behaves afterwards. Evaluate goes from text to number, while
 * EvaluateExpression returns the tree with its Parameters, which read as 0 until they are set.
 * Many tests share one static parser and leave its tables alone; those that add or remove
 * functions and constants create their own. The later tests cover threads and very deep texts,
 * where a mistake could end the process instead of failing one test.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

public class ExpressionParserTests
{
    private static readonly ExpressionParser Parser = new();

    /// <summary>
    /// Powers group to the right, so 2^3^2 is 2^9 = 512, and a leading minus applies after the
    /// power. Angles are in degrees, and the expected digits include the small error of the
    /// conversion. A number or unknown name before a bracket is dropped, as is a function name
    /// followed by a space: sin (90) is 90. Halves round to the even neighbour, and a comma list
    /// has the value of its first part.
    /// </summary>
    [Theory]
    [InlineData("(5+3)*8^2-5*(-2)", 522)]
    [InlineData("ln(e^5)", 5)]
    [InlineData("2^3^2", 512)]
    [InlineData("-2^2", -4)]
    [InlineData("-(-3)", 3)]
    [InlineData("2*(-3)", -6)]
    [InlineData("2^(-1)", 0.5)]
    [InlineData("1e5", 100000)]
    [InlineData("2(3)", 3)]
    [InlineData("foo(1)", 1)]
    [InlineData("sin (90)", 90)]
    [InlineData("sin(90)", 0.9999999999999999)]
    [InlineData("Sin(90)", 0.9999999999999999)]
    [InlineData("sin(30)", 0.4999999964874112)]
    [InlineData("max(1,2)", 2)]
    [InlineData("min(3)", 0)]
    [InlineData("round(2.5)", 2)]
    [InlineData("round(3.5)", 4)]
    [InlineData("round(-2.5)", -2)]
    [InlineData("atan2(1, 1)", 45.00000052527621)]
    [InlineData("sqrt(16) + abs(-2) + floor(2.7) + ceil(2.1)", 11)]
    [InlineData("PI", Math.PI)]
    [InlineData("0.0", 0)]
    [InlineData(" 7 ", 7)]
    [InlineData("1,2,3", 1)]
    [InlineData("+", 0)]
    [InlineData("-", 0)]
    [InlineData("1/0", double.PositiveInfinity)]
    [InlineData("max((1+2)*3, (4))", 9)]
    public void EvaluatesToTheTextsValue(string text, double expected)
    {
        Assert.Equal(expected, Parser.Evaluate(text), 15);
    }

    /// <summary>
    /// NaN has to survive max and min in either argument position. Written as a &lt; b ? a : b,
    /// min(NaN, 2) would give 2, because every comparison with NaN is false.
    /// </summary>
    [Theory]
    [InlineData("sqrt(-1)")]
    [InlineData("max(a, sqrt(-1))")]
    [InlineData("min(sqrt(-1), 2)")]
    public void DomainErrorsGiveNaNNotAnError(string text)
    {
        Assert.True(double.IsNaN(Parser.Evaluate(text)));
    }

    /// <summary>
    /// The numbers tell the groupings apart. With 12, 2 and 3, a/b/c is 12/(2*3) = 2 and a/b*c is
    /// 12/2*3 = 18. With 5, 3 and 4, a-b+c is 6, where a minus reaching over the whole rest would
    /// give -2.
    /// </summary>
    [Theory]
    [InlineData("a--b", 5, 3, 2)]    // the empty piece is dropped: a - b, not a + b
    [InlineData("a-b+c", 5, 3, 4)]  // (a - b) + c
    [InlineData("a/b/c", 12, 2, 3)] // a / (b c)
    [InlineData("a/b*c", 12, 2, 3)] // (a / b) c
    [InlineData("a,b", 5, 3, 0)]
    [InlineData("a/", 5, 3, 0)]     // a product of one factor: a
    public void OperatorsCombineInTheFixedSplitOrder(string text, double a, double b, double c)
    {
        var e = Parser.EvaluateExpression(text);
        var f = e.ToDelegate("a", "b", "c");
        double expected = text switch
        {
            "a--b" => a - b, "a-b+c" => a - b + c, "a/b/c" => a / (b * c), "a/b*c" => a / b * c, _ => a, // "a,b" and "a/"
        };
        Assert.Equal(expected, f([a, b, c]), 12);
    }

    /// <summary>
    /// A text is split at plus and minus before times and power, so 2*-3 leaves "2*" without its
    /// second factor, and 1e-5 leaves "1e", which is no number. A negative factor or exponent
    /// therefore needs brackets, as in 2*(-3). Empty brackets count as not closed, for a call too,
    /// so rnd needs an argument. A hand-typed token such as &amp;7; has no stored bracket text
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("(1", ParseException.BracketNotClosed)]
    [InlineData("()", ParseException.BracketNotClosed)]
    [InlineData("rnd()", ParseException.BracketNotClosed)]
    [InlineData("max(1,(2)", ParseException.BracketNotClosed)]
    [InlineData("&7;", ParseException.BadSubstitudeToken)]
    [InlineData("x&0;", ParseException.BadSubstitudeToken)]
    [InlineData("& 0;", ParseException.BadSubstitudeToken)]
    [InlineData("&0.0;", ParseException.BadSubstitudeToken)]
    [InlineData("ab;&0", ParseException.BadSubstitudeToken)]
    [InlineData("2*-3", ParseException.UnexpectedEnd)]
    [InlineData("a^-b", ParseException.UnexpectedEnd)]
    [InlineData("1e-5", ParseException.UnexpectedEnd)]
    [InlineData("2*", ParseException.UnexpectedEnd)]
    [InlineData("a^", ParseException.UnexpectedEnd)]
    [InlineData("", ParseException.UnexpectedEnd)]
    [InlineData("   ", ParseException.UnexpectedEnd)]
    [InlineData("1a", ParseException.UnexpectedEnd)]
    [InlineData("a b", ParseException.UnexpectedEnd)]
    [InlineData("sin", ParseException.UnexpectedEnd)]
    [InlineData("2)", ParseException.UnexpectedEnd)]
    [InlineData(".", ParseException.UnexpectedEnd)]
    [InlineData("#", ParseException.UnexpectedEnd)]
    public void MalformedTextRaisesOneOfTheThreeParseErrors(string text, string message)
    {
        var ex = Assert.Throws<ParseException>(() => Parser.EvaluateExpression(text));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// Empty pieces of a product are dropped, which leaves no factor at all here. The error appears
    /// only when Value is read and is not a ParseException, so code that catches only parse errors
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("//")]
    public void ProductWithoutFactorsParsesButFailsToEvaluate(string text)
    {
        var e = Parser.EvaluateExpression(text);
        var ex = Assert.ThrowsAny<Exception>(() => e.Value);
        Assert.IsNotType<ParseException>(ex);
    }

    [Fact]
    public void FailedParseLeavesNoBracketTextForTheNext()
    {
        // "(2)" stores a bracket text before "(" fails; a later hand-typed token must not find it.
        Assert.Throws<ParseException>(() => Parser.EvaluateExpression("(2)+("));
        // This must run on the same parser as the failed parse, directly after it, or there would
        // be no leftover text to find.
        var ex = Assert.Throws<ParseException>(() => Parser.EvaluateExpression("&0;"));
        Assert.Equal(ParseException.BadSubstitudeToken, ex.Message);
    }

    /// <summary>
    /// Names are case-sensitive and a repeated name shares one parameter. PI is missing from the
    /// expected list because it is a constant, while Pi and pi are free names. An unmatched closing
    /// bracket stays part of the name, as in "a)", and nan and infinity are names although .NET's
    /// own number parsing knows such words.
    /// </summary>
    [Theory]
    [InlineData("x+X", new[] { "x", "X" })]
    [InlineData("x*x", new[] { "x" })]
    [InlineData("b+a*(c-b)+sin(d)", new[] { "b", "a", "c", "d" })]
    [InlineData("Pi+pi+PI", new[] { "Pi", "pi" })]
    [InlineData("_a+$a+§a+Trans_X+a)+nan+infinity", new[] { "_a", "$a", "§a", "Trans_X", "a)", "nan", "infinity" })]
    public void FreeNamesBecomeParametersInTextOrder(string text, string[] names)
    {
        Assert.Equal(names, Parser.EvaluateExpression(text).Parameters.Keys);
    }

    /// <summary>
    /// y is still unset at the first read, so the result is 3*3 + 0 = 9, then 2*2 + 1 = 5. Setting
    /// x once serves both places where it occurs.
    /// </summary>
    [Fact]
    public void ExpressionIsReusableWithNewParameterValues()
    {
        var e = Parser.EvaluateExpression("x*x+y");
        e.Parameters["x"].m_Value = 3;
        Assert.Equal(9, e.Value);
        e.Parameters["y"].m_Value = 1;
        e.Parameters["x"].m_Value = 2;
        Assert.Equal(5, e.Value);
    }

    /// <summary>
    /// Slots follow the order of the names given to ToDelegate, so [2, 99, 3] sets b = 2 and a = 3,
    /// which gives 3*10 + 2 = 32. The values stay in the expression between calls, which is why [1]
    /// gives 31. Two threads must not share such a delegate with different values.
    /// </summary>
    [Fact]
    public void DelegateAssignsSlotsByNameAndSkipsUnknownOnes()
    {
        var e = Parser.EvaluateExpression("a*10+b");
        var f = e.ToDelegate("b", "nope", "a");
        Assert.Equal(32, f([2, 99, 3]));
        Assert.Equal(31, f([1]));          // shorter array: a keeps 3
        Assert.Equal(7, f([7, 0, 0, 123])); // surplus values ignored

        // Each part between commas gives one result: for a = 2 and b = 5 these are 2, 2*2 and 5. A
        // text without a comma has no MultiValue.
        var m = Parser.EvaluateExpression("a, a*2, b").ToMultiResultDelegate("a", "b");
        Assert.Equal([2.0, 4.0, 5.0], m([2, 5])!);
        Assert.Null(Parser.EvaluateExpression("a").MultiValue);
    }

    [Fact]
    public void TablesChangeForLaterParses()
    {
        var p = new ExpressionParser();
        p.AddFunc("Twice", a => 2 * ExpressionParser.Arg(a, 0));
        p.AddConst("Answer", () => 42);
        Assert.Equal(84, p.Evaluate("twice(Answer)"));
        Assert.Equal(84, p.Evaluate("TWICE(Answer)"));
        Assert.Equal(["answer"], p.EvaluateExpression("answer").Parameters.Keys); // constants are case-sensitive

        p.RemoveFunc("Twice");                  // exact name only: the stored key is "twice"
        Assert.Equal(84, p.Evaluate("twice(Answer)"));
        p.RemoveFunc("twice");
        p.RemoveConst("Answer");
        Assert.Equal(0, p.Evaluate("twice(Answer)")); // "twice" is now ignored and Answer is a name
    }

    /// <summary>
    /// The tree keeps the delegate, not the number it returned during the parse. Folding the
    /// constant early would give 1*2 = 2 here instead of 5*2 = 10.
    /// </summary>
    [Fact]
    public void ConstantsAreReadAtEvaluation()
    {
        var p = new ExpressionParser();
        double v = 1;
        p.AddConst("K", () => v);
        var e = p.EvaluateExpression("K*2");
        v = 5;
        Assert.Equal(10, e.Value);
    }

    /// <summary>
    /// One argument is the upper limit with 0 as the lower, two are both limits. InRange includes
    /// its ends, so NotEqual is what shows that the upper limit 1 is left out.
    /// </summary>
    [Fact]
    public void RndStaysInItsRange()
    {
        for (int i = 0; i < 200; i++)
        {
            double r = Parser.Evaluate("rnd(1)");
            Assert.InRange(r, 0, 1);
            Assert.NotEqual(1, r);
            Assert.InRange(Parser.Evaluate("rnd(10, 20)"), 10, 20);
        }
    }

    /// <summary>
    /// The four terms sit side by side in one OperationSum, and a subtraction is stored as a
    /// negated term. Parameters are rendered with their current value in square brackets, which is
    /// 0 as nothing was set.
    /// </summary>
    [Fact]
    public void SumsAreFlatAndNodesRenderAsText()
    {
        var e = Parser.EvaluateExpression("a-b+c-2");
        var sum = Assert.IsType<OperationSum>(e.ExpressionTree);
        Assert.Equal(4, sum.m_Values.Length);
        Assert.Equal("( a[0] + ( -b[0] ) + c[0] + ( -2 ) )", e.ToString());
        Assert.Equal("sin( 1.5 )", Parser.EvaluateExpression("sin(1.5)").ToString());
    }

    [Fact]
    public void DeepNestingFailsAsAParseErrorNotACrash()
    {
        // On a small stack, so that a modest text is deep enough to reach the guard.
        var text = string.Concat(Enumerable.Repeat("2^", 20_000)) + "1";
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            // An exception that leaves a thread ends the process, so it is kept and checked after
            // Join. A real stack overflow cannot be caught in .NET and would take the whole test
            // run down.
            try { Parser.EvaluateExpression(text); }
            catch (Exception e) { caught = e; }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        var ex = Assert.IsType<ParseException>(caught);
        Assert.Equal(ParseException.UnexpectedEnd, ex.Message);
    }

    /// <summary>
    /// The expected values come from fresh parsers before the threads start. Every seventh pass
    /// also makes a parse fail midway, so bracket texts left behind or mixed between threads would
    /// show as wrong values in the other passes.
    /// </summary>
    [Fact]
    public void SharedParserIsSafeAcrossThreads()
    {
        var texts = new[] { "(1+2)*(3+4)", "max((2),(3))+(1)", "(((5)))", "sin((90))*(2)" };
        var expected = texts.Select(t => new ExpressionParser().Evaluate(t)).ToArray();
        Parallel.For(0, 4000, i =>
        {
            int k = i % texts.Length;
            Assert.Equal(expected[k], Parser.Evaluate(texts[k]));
            if (i % 7 == 0) Assert.Throws<ParseException>(() => Parser.Evaluate("(1+(2)"));
        });
    }

    [Fact]
    public void StaticEntryPointsUseTheBaseTables()
    {
        Assert.Equal(4, ExpressionParser.Eval("2*2"));
        Assert.Equal(6, Expression.Parse("x+6").Value);
    }

    /// <summary>
    /// Depth 2 with "(" gives "((1))". An empty close suits powers, where depth 2 gives "1^1^1",
    /// nested to the right.
    /// </summary>
    private static string Nested(string open, int depth, string close = ")") =>
        string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));

    /// <summary>
    /// The limit is tested on both sides: MaxNesting levels still read and one more is refused. A
    /// bracket, a call and a power each count as one level. The text of a million open brackets
    /// must report UnexpectedEnd, not BracketNotClosed, so depth has to be noticed before the
    /// missing brackets.
    /// </summary>
    public static TheoryData<string, bool> Nestings => new()
    {
        { Nested("(", ExpressionParser.MaxNesting), true },
        { Nested("sin(", ExpressionParser.MaxNesting), true },
        { Nested("1^", ExpressionParser.MaxNesting, ""), true },
        { Nested("(", ExpressionParser.MaxNesting + 1), false },
        { Nested("-(", ExpressionParser.MaxNesting + 1), false },
        { Nested("1^", ExpressionParser.MaxNesting + 1, ""), false },
        { Nested("(", 100_000), false },                       // once 40 s and 2.3 GB
        { new string('(', 1_000_000) + "1", false },           // once out of memory
        { Nested("max(1,", 100_000), false },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void NestingPastTheLimitIsRefusedWithTheParsersOwnError(string text, bool reads)
    {
        if (reads)
        {
            Assert.True(double.IsFinite(Parser.Evaluate(text)));
            return;
        }
        var ex = Assert.Throws<ParseException>(() => Parser.EvaluateExpression(text));
        Assert.Equal(ParseException.UnexpectedEnd, ex.Message);
    }

    /// <summary>
    /// The limit counts depth, not the number of brackets. These groups are each one level deep, so
    /// all 100,000 ones are added up.
    /// </summary>
    [Fact]
    public void ManyBracketGroupsSideBySideRead()
    {
        var text = string.Concat(Enumerable.Repeat("(1)+", 100_000)) + "0";
        Assert.Equal(100_000, Parser.Evaluate(text));
    }
}
