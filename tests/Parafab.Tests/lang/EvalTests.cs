/*
 * Pins the behaviour of the infix evaluator Eval and the TextParser class. Eval gets symbol values
 * and function results from event callbacks, which answer through Result or report a problem
 * through Status. Faults in the text surface as EvalException with a reason and a zero-based
 * column, also when they sit deep inside function arguments. Nesting is limited, so long chains of
 * calls fail with that same exception.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

public class EvalTests
{
    /// <summary>
    /// Builds an evaluator whose symbols come from a table. A missing name is reported through
    /// Status, which Eval turns into an undefined symbol error.
    /// </summary>
    private static Eval WithSymbols(Dictionary<string, double> symbols)
    {
        var eval = new Eval();
        eval.ProcessSymbol += (_, e) =>
        {
            if (symbols.TryGetValue(e.Name, out double v)) e.Result = v;
            else e.Status = SymbolStatus.UndefinedSymbol;
        };
        return eval;
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("2+3*4", 14)]
    [InlineData("(2+3)*4", 20)]
    [InlineData("8-3-2", 3)]
    [InlineData("8/4/2", 1)]
    [InlineData("-3*2", -6)]
    [InlineData("2*-3", -6)]
    [InlineData("+3", 3)]
    [InlineData("-(2+1)", -3)]
    [InlineData("1.5 + .5", 2)]
    [InlineData("1/0", double.PositiveInfinity)]
    [InlineData("x*3", -6)]
    [InlineData("3-x", 5)]
    [InlineData("-x", 2)]
    [InlineData("tiny+1", 1)]  // a callback result below 0.000000005 enters as 0
    [InlineData("tiny*1000000000", 0)]
    [InlineData("negzero*5", 0)]
    public void Evaluates(string text, double expected)
    {
        // With x = -2, 3-x gives 5, so a negative symbol value is taken as one operand. The tiny
        // symbol times 1000000000 gives 0 and not 1, because it is flattened before the arithmetic
        // starts.
        var eval = WithSymbols(new() { ["x"] = -2, ["tiny"] = 0.000000001, ["negzero"] = -0.0 });
        Assert.Equal(expected, eval.Execute(text));
    }

    /// <summary>
    /// Columns point at the offending character: in 1.2.3 that is the second point, index 3. When
    /// something is missing at the end, the column equals the text length, as in 2+ with 2.
    /// </summary>
    [Theory]
    [InlineData("2^3", "Unexpected character encountered \"^\"", 1)]
    [InlineData("1.2.3", "Operand contains multiple decimal points", 3)]
    [InlineData(".", "Invalid operand", 0)]
    [InlineData("2 3", "Operator expected", 2)]
    [InlineData("2 (3)", "Operator expected", 2)]
    [InlineData("2 x", "Operator expected", 2)]
    [InlineData("--3", "Operand expected", 1)]
    [InlineData("*3", "Operand expected", 0)]
    [InlineData("2+", "Operand expected", 2)]
    [InlineData("()", "Operand expected", 1)]
    [InlineData("(2", "Closing parenthesis expected", 2)]
    [InlineData("2)", "Closing parenthesis without matching open parenthesis", 1)]
    [InlineData("y+1", "Undefined symbol \"y\"", 0)]
    [InlineData("1+ g(2)", "Undefined function \"g\"", 3)]
    [InlineData("1 + 2^", "Unexpected character encountered \"^\"", 5)]
    [InlineData("1+bad", "Invalid operand", 2)]
    [InlineData("1+inf", "Invalid operand", 2)]
    [InlineData("1+ninf", "Invalid operand", 2)]
    public void ErrorsCarryTheColumn(string text, string reason, int column)
    {
        // NaN and infinities are refused when a callback supplies them, whereas 1/0 in Evaluates
        // may produce infinity as a result.
        var eval = WithSymbols(new()
        {
            ["x"] = 1, ["bad"] = double.NaN, ["inf"] = double.PositiveInfinity, ["ninf"] = double.NegativeInfinity,
        });
        var ex = Assert.Throws<EvalException>(() => eval.Execute(text));
        Assert.Equal(reason, ex.Reason);
        Assert.Equal(column, ex.Column);
        // Column counts from zero, but the message shown to users counts from one.
        Assert.Equal($"{reason} (column {column + 1})", ex.Message);
    }

    [Fact]
    public void FunctionsReceiveTheirArgumentsInnerCallsFirst()
    {
        var eval = new Eval();
        var calls = new List<string>();
        eval.ProcessFunction += (_, e) =>
        {
            calls.Add(e.Name + "(" + string.Join(",", e.Parameters) + ")");
            e.Result = e.Parameters.Sum();
        };
        // g runs first and returns 5, so f receives 1 and 5 and returns 6.
        Assert.Equal(6, eval.Execute("f(1, g(2,3))"));
        Assert.Equal(["g(2,3)", "f(1,5)"], calls);

        calls.Clear();
        // An empty argument list is valid and reaches the callback with no parameters, whose sum
        // is 0. Spaces around the parentheses do not matter.
        Assert.Equal(0, eval.Execute("f()"));
        Assert.Equal(0, eval.Execute("f ( )"));
        Assert.Equal(["f()", "f()"], calls);
        Assert.Equal(-4, eval.Execute("-f((1+1)*2)"));
    }

    [Fact]
    public void FunctionStatusesAndArgumentErrors()
    {
        var eval = new Eval();
        eval.ProcessFunction += (_, e) =>
        {
            if (e.Name == "one" && e.Parameters.Count != 1) e.Status = FunctionStatus.WrongParameterCount;
            else if (e.Name != "one") e.Status = FunctionStatus.UndefinedFunction;
            else e.Result = e.Parameters[0];
        };
        // A wrong parameter count is reported at the start of the function name, index 4, and not
        // at the arguments.
        var ex = Assert.Throws<EvalException>(() => eval.Execute("2 + one(1, 2)"));
        Assert.Equal(("Wrong number of function parameters", 4), (ex.Reason, ex.Column));
        ex = Assert.Throws<EvalException>(() => eval.Execute("two(1)"));
        Assert.Equal(("Undefined function \"two\"", 0), (ex.Reason, ex.Column));
        // An error inside an argument reports its column within the whole text.
        ex = Assert.Throws<EvalException>(() => eval.Execute("1 + one(2 * 1.2.3)"));
        Assert.Equal(("Operand contains multiple decimal points", 15), (ex.Reason, ex.Column));
        // The inner call starts at index 4 of the text, and the missing operand is noticed at its
        // closing parenthesis, index 11.
        ex = Assert.Throws<EvalException>(() => eval.Execute("one(one(1 +))"));
        Assert.Equal(("Operand expected", 11), (ex.Reason, ex.Column));
        ex = Assert.Throws<EvalException>(() => eval.Execute("one(1"));
        Assert.Equal(("Closing parenthesis expected", 5), (ex.Reason, ex.Column));
    }

    [Fact]
    public void CallbacksRunInOrderAndLaterOnesMayOverwrite()
    {
        var eval = new Eval();
        var order = new List<int>();
        // Handlers share one argument object, so second sees the 1 left by first and makes it 11.
        // They are kept in variables because removal with -= needs an equal delegate.
        EventHandler<SymbolEventArgs> first = (_, e) => { order.Add(1); e.Result = 1; };
        EventHandler<SymbolEventArgs> second = (_, e) => { order.Add(2); e.Result = e.Result + 10; };
        eval.ProcessSymbol += first;
        eval.ProcessSymbol += second;
        eval.ProcessSymbol += first;
        Assert.Equal(1, eval.Execute("s"));        // first, second, first
        eval.ProcessSymbol -= first;                // drops the latest registration only
        Assert.Equal(11, eval.Execute("s"));
        Assert.Equal([1, 2, 1, 1, 2], order);
    }

    [Fact]
    public void WithoutCallbacksEveryNameIsUndefined()
    {
        var eval = new Eval();
        Assert.Equal("Undefined symbol \"a\"", Assert.Throws<EvalException>(() => eval.Execute("a")).Reason);
        Assert.Equal("Undefined function \"a\"", Assert.Throws<EvalException>(() => eval.Execute("a(1)")).Reason);
    }

    [Fact]
    public void HandMadeTokenListsFailWithAnEvalException()
    {
        var eval = new Eval();
        // Tokens are in postfix order: 2 and 3 are added, then the sum is negated. Eval.UnaryMinus
        // is its own token, which keeps negation apart from subtraction.
        Assert.Equal(-5, eval.ExecuteTokens(["2", "3", "+", Eval.UnaryMinus]));
        // A missing operand and an unreadable number must also surface as EvalException, since
        // such lists skip the checks made while reading text.
        Assert.Throws<EvalException>(() => eval.ExecuteTokens(["2", "+"]));
        Assert.Throws<EvalException>(() => eval.ExecuteTokens([".."]));
    }

    [Fact]
    public void DeeplyNestedCallsFailWithAnEvalException()
    {
        var eval = new Eval();
        eval.ProcessFunction += (_, e) => e.Result = e.Parameters.Count;
        var text = string.Concat(Enumerable.Repeat("f(", 5_000)) + "1" + new string(')', 5_000);
        Exception? caught = null;
        // The small 256 KB stack makes unbounded recursion show up quickly. A stack overflow
        // cannot be caught in .NET and would end the test process, so depth has to be refused
        // beforehand. The exception is carried out through caught, which is read after Join.
        var thread = new Thread(() =>
        {
            try { eval.Execute(text); }
            catch (Exception e) { caught = e; }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.IsType<EvalException>(caught);
    }

    [Fact]
    public void TextParserNeverMovesPastTheEnd()
    {
        // Null text acts as empty text, and Peek at the end returns NullChar instead of throwing.
        var p = new TextParser(null);
        Assert.True(p.EndOfText);
        Assert.Equal(TextParser.NullChar, p.Peek());
        p.Reset("ab cd\nef");
        p.MoveAhead(100);
        // The text has 8 characters, so moving ahead by 100 stops at 8. Reset without an argument
        // goes back to 0 and keeps the text.
        Assert.Equal(8, p.Position);
        p.Reset();
        p.MoveTo("CD", ignoreCase: true);
        Assert.Equal(3, p.Position);
        p.MoveToEndOfLine();
        Assert.Equal(5, p.Position);
        Assert.Equal("ef", p.Extract(6));
        // A character that is not found leaves the position at the end, with nothing remaining.
        p.MoveTo('z');
        Assert.Equal(0, p.Remaining);
    }

    [Theory]
    [InlineData(Eval.MaxNesting, true)]
    [InlineData(Eval.MaxNesting + 1, false)]
    [InlineData(100_000, false)]
    public void NestedCallsReadUpToTheLimit(int depth, bool reads)
    {
        var eval = new Eval();
        // Each call adds 1 to its argument, starting from 0, so the result equals the depth and
        // proves that every level ran. MaxNesting itself is still allowed; one more level gives
        // the invalid operand error.
        eval.ProcessFunction += (_, e) => e.Result = e.Parameters[0] + 1;
        var text = string.Concat(Enumerable.Repeat("f(", depth)) + "0" + new string(')', depth);
        if (reads) Assert.Equal(depth, eval.Execute(text));
        else Assert.Equal(eval.ErrInvalidOperand, Assert.Throws<EvalException>(() => eval.Execute(text)).Reason);
    }

    [Fact]
    public void ArgumentErrorsKeepTheirColumnInTheWholeText()
    {
        var eval = new Eval();
        eval.ProcessFunction += (_, e) => e.Result = e.Parameters.Count;
        var ex = Assert.Throws<EvalException>(() => eval.Execute("1 + f(2, g(3 4))"));
        // Two calls deep, the column still counts from the start of the whole text: the 4 stands
        // at index 13.
        Assert.Equal((eval.ErrOperatorExpected, 13), (ex.Reason, ex.Column));
        // A parenthesised value and a call without arguments each count as one argument, so f sees
        // three.
        Assert.Equal(3, eval.Execute("f(1, (2), g())"));
    }
}
