/*
 * Pins down how ShapeScript runs a script: loops and if blocks, set, drawing verbs, limits and
 * error handling. Most tests go through Draw, which splits the text into lines, runs them with a
 * shared expression parser and returns the calls a RecordingTurtle noted. Variables and parameters
 * live in the FakeScriptObject, so a test that looks at them passes its own. Errors are checked at
 * two levels: executeCodeBloc lets them reach the caller, while TryExecuteCodeBloc logs them and
 * returns false.
 */
using Engine;
using PF.Lang;

namespace Parafab.Tests.Lang;

public class ShapeScriptTests
{
    /// <summary>
    /// One parser serves all tests of the class; script variables are kept on the script object, so
    /// they do not carry over from one case to the next.
    /// </summary>
    private static readonly ExpressionParser Shared = PF.Graph.Parafab.GetMathParser();

    /// <summary>
    /// Without an object each call starts with no variables; passing the same object to two calls
    /// lets the second script read what the first one set.
    /// </summary>
    private static string Draw(string script, FakeScriptObject? o = null)
    {
        var t = new RecordingTurtle();
        ShapeScript.executeCodeBloc(Shared, o ?? new FakeScriptObject(), ShapeScript.SplitLines(script), t);
        return t.ToString();
    }

    /// <summary>
    /// The limit is an upper bound for the variable, not a number of passes: "loop 10 i 3" gives 0,
    /// 3, 6, 9. Limit and step are cut to whole numbers first, so 2.5 gives two passes and a step
    /// of 2.9 counts by 2. A step of zero or less counts by 1, and a loop without a name uses
    /// "count".
    /// </summary>
    [Theory]
    [InlineData("loop 3 i\nfwd i\nendloop", "fwd(0,0) fwd(1,0) fwd(2,0)")]
    [InlineData("loop 2.5\nfwd count\nendloop", "fwd(0,0) fwd(1,0)")]
    [InlineData("loop 0\nfwd 1\nendloop", "")]
    [InlineData("loop -3\nfwd 1\nendloop", "")]
    [InlineData("loop 10 i 3\nfwd i\nendloop", "fwd(0,0) fwd(3,0) fwd(6,0) fwd(9,0)")]
    [InlineData("loop 3 i 0\nfwd i\nendloop", "fwd(0,0) fwd(1,0) fwd(2,0)")]
    [InlineData("loop 3 i -4\nfwd i\nendloop", "fwd(0,0) fwd(1,0) fwd(2,0)")]
    [InlineData("loop 3 i 2.9\nfwd i\nendloop", "fwd(0,0) fwd(2,0)")]
    // a later header without a step keeps the pass's step
    [InlineData("loop 1 i 3\nendloop\nloop 5 j\nfwd j\nendloop", "fwd(0,0) fwd(3,0)")]
    [InlineData("loop 2 i\nloop 2 j\nfwd i*10+j\nendloop\nendloop", "fwd(0,0) fwd(1,0) fwd(10,0) fwd(11,0)")]
    [InlineData("loop 3 i\nif i EQ 1\nfwd 5\nendif\nfwd i\nendloop", "fwd(0,0) fwd(5,0) fwd(1,0) fwd(2,0)")]
    // "end" is never buffered: inside a block still being collected it ends the whole run
    [InlineData("fwd 1\nend\nfwd 2", "fwd(1,0)")]
    [InlineData("fwd 1\nloop 3\nend\nendloop\nfwd 2", "fwd(1,0)")]
    [InlineData("fwd 1\nif 1\nfwd 3\nend\nendif\nfwd 2", "fwd(1,0)")]
    // the buffer is emptied after every if block, whatever the test gave
    [InlineData("if 0\nfwd 1\nendif\nloop 2\nfwd 2\nendloop", "fwd(2,0) fwd(2,0)")]
    // blocks still open when the lines run out never run
    [InlineData("fwd 1\nloop 2\nfwd 2", "fwd(1,0)")]
    // a stray endloop leaves the depth at -1: later loop lines are only buffered and their body runs once
    [InlineData("endloop\nloop 3\nfwd 1\nendloop\nfwd 2", "fwd(1,0) fwd(2,0)")]
    [InlineData("endif\nif 0\nfwd 1\nendif\nfwd 2", "fwd(1,0) fwd(2,0)")]
    public void LoopsAndBlocks(string script, string drawn) => Assert.Equal(drawn, Draw(script));

    [Fact]
    public void LoopVariablesKeepTheirLastValueAndOutliveTheRun()
    {
        // The variable ends at the last value that ran, not at the limit: 2 after "loop 3 i". The
        // second Draw is a separate run on the same object and still finds i, so i+1 gives 3.
        var o = new FakeScriptObject();
        Draw("loop 3 i\nendloop\nloop 2\nendloop", o);
        Assert.Equal(2, o.Var("i"));
        Assert.Equal(1, o.Var("count"));
        Assert.Equal("fwd(3,0)", Draw("fwd i+1", o));
    }

    /// <summary>
    /// A leading "!" reverses the flag, and "!!" reverses it just once: with the flag true, "if
    /// !!flag" skips the block.
    /// </summary>
    [Theory]
    [InlineData(true, "if flag", true)]
    [InlineData(false, "if flag", false)]
    [InlineData(false, "if !flag", true)]
    [InlineData(true, "if !!flag", false)]
    public void FlagParametersAreTestedByValue(bool flag, string test, bool runs)
    {
        var o = new FakeScriptObject();
        o.Add("flag", ScriptParameterKind.Bool, flag: flag);
        Assert.Equal(runs ? "fwd(1,0)" : "", Draw(test + "\nfwd 1\nendif", o));
    }

    /// <summary>
    /// A bare expression passes when it equals 1, not when it is merely non-zero, so a = 2 fails.
    /// An unknown operator gives false even for equal operands, as "a XX 3" with a = 3 shows. The
    /// left side can be a whole expression, such as a+1.
    /// </summary>
    [Theory]
    [InlineData(1, "if a", true)]
    [InlineData(2, "if a", false)]
    [InlineData(1, "if a GT", true)]            // three words: the operator is ignored, a is tested against 1
    [InlineData(2, "if a LT 3", true)]
    [InlineData(2.99999999, "if a LT 3", false)] // compared in single precision
    [InlineData(3, "if a LE 3", true)]
    [InlineData(3, "if a EQ 3", true)]
    [InlineData(3, "if a NE 3", false)]
    [InlineData(4, "if a GE 3", true)]
    [InlineData(4, "if a GT 3", true)]
    [InlineData(3, "if a XX 3", false)]
    [InlineData(2, "if a+1 EQ 3", true)]
    public void ConditionsCompareExpressions(double a, string test, bool runs)
    {
        var o = new FakeScriptObject();
        o.Add("a", ScriptParameterKind.Float, a);
        Assert.Equal(runs ? "fwd(1,0)" : "", Draw(test + "\nfwd 1\nendif", o));
    }

    [Fact]
    public void AFlagThatIsNoControlIsTestedAsAnExpression()
    {
        var o = new FakeScriptObject();
        // IsControl decides the path: as a control this true flag would run the block by its
        // value, but with IsControl off the name goes to the expression parser, and 0 is not 1.
        o.Add("flag", ScriptParameterKind.Bool, flag: true).IsControl = false;
        Assert.Equal("", Draw("if flag\nfwd 1\nendif", o));   // a Bool parameter evaluates as 0
    }

    [Fact]
    public void SetAssignsVariableAndParameterByDataType()
    {
        var o = new FakeScriptObject();
        o.Add("Width", ScriptParameterKind.Float);
        o.Add("Count", ScriptParameterKind.Int);
        o.Add("Neg", ScriptParameterKind.Int);
        o.Add("Visible", ScriptParameterKind.Bool);
        o.Add("Hidden", ScriptParameterKind.Bool, flag: true);
        // Channel and Style are of the same kind, yet only Channel gets an assignment, as an int
        // value cut from 3.9 to 3.
        o.Add("Channel", ScriptParameterKind.CustomOption);
        o.Add("Style", ScriptParameterKind.CustomOption);
        o.Add("Label", ScriptParameterKind.String);
        o.Add("Curve", ScriptParameterKind.Other);

        // Int parameters are cut toward zero, so 2.7 gives 2 and -2.7 gives -2. "Yes" with a
        // capital is not a true word, so Hidden goes from true to false. The last two lines have
        // too many and too few words for set and change nothing.
        string script = "set Width 2*3\nset Count 2.7\nset Neg -2.7\nset Visible yes\nset Hidden Yes\n"
                      + "set Channel 3.9\nset Style 2\nset Label abc\nset Curve 4\nset Free 5\nset Too many words\nset Few";
        ShapeScript.executeCodeBloc(Shared, o, ShapeScript.SplitLines(script));

        Assert.Equal(
            ["ripple float Width=6", "ripple int Count=2", "ripple int Neg=-2", "ripple flag Visible=True",
             "ripple flag Hidden=False", "intValue Channel=3", "text Label=abc"],
            o.Assignments);
        Assert.Equal(6, o.Var("Width"));
        // The variable keeps the value from before the cut to int, in single precision, although
        // the parameter received 2.
        Assert.Equal(2.7f, o.Var("Count"));
        Assert.Equal(0, o.Var("Label"));   // abc binds to nothing
        Assert.Equal(4, o.Var("Curve"));
        Assert.Equal(5, o.Var("Free"));
        Assert.False(o.vars!.ContainsKey("Too"));
        Assert.False(o.vars.ContainsKey("Few"));
    }

    /// <summary>
    /// The true words are matched by case, so "TRUE" turns the flag off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("on", true)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    [InlineData("0", false)]
    [InlineData("TRUE", false)]
    public void SetFlagWords(string word, bool value)
    {
        var o = new FakeScriptObject();
        // The flag starts at the opposite of the expected value, so a set that did nothing would
        // fail the test.
        o.Add("Visible", ScriptParameterKind.Bool, flag: !value);
        Draw("set Visible " + word, o);
        Assert.Equal(value, o.Params["Visible"].Flag);
    }

    /// <summary>
    /// The text goes through the expression parser even when the target is a string. A word like
    /// abc passes because a free name evaluates to 0, but "1e-5" is a parse error, which ends the
    /// run before the assignment is made.
    /// </summary>
    [Fact]
    public void SetEvaluatesTheTextFirstSoAStringThatIsNoExpressionFailsTheRun()
    {
        var o = new FakeScriptObject();
        o.Add("Label", ScriptParameterKind.String);
        var e = Assert.Throws<ParseException>(() => Draw("set Label 1e-5", o));
        Assert.Equal(ParseException.UnexpectedEnd, e.Message);
        Assert.Empty(o.Assignments);
    }

    /// <summary>
    /// Without a turtle, a drawing verb ends only the block pass it stands in. The fwd inside the
    /// loop stops that pass and the next one still starts, while let stands at the top level and so
    /// ends the whole run before f is set.
    /// </summary>
    [Fact]
    public void WithoutATurtleSetAndConditionsWorkAndDrawingEndsThePass()
    {
        var o = new FakeScriptObject();
        string script = "set a 2\nif a EQ 2\nset b 3\nendif\nloop 2 i\nset c i\nfwd 1\nset d 1\nendloop\nlet e 4\nset f 5";
        ShapeScript.executeCodeBloc(Shared, o, ShapeScript.SplitLines(script));
        Assert.Equal(2, o.Var("a"));
        Assert.Equal(3, o.Var("b"));
        Assert.Equal(1, o.Var("c"));             // the body ran twice, each pass stopped at fwd
        Assert.False(o.vars!.ContainsKey("d"));
        Assert.False(o.vars.ContainsKey("e"));   // "let" draws nothing but still needs the turtle
        Assert.False(o.vars.ContainsKey("f"));

        // The same script with a turtle runs to its last line, which shows that the missing values
        // above come from the missing turtle alone.
        var withTurtle = new FakeScriptObject();
        Draw(script, withTurtle);
        Assert.Equal(4, withTurtle.Var("e"));
        Assert.Equal(5, withTurtle.Var("f"));
    }

    /// <summary>
    /// The second argument of back and movfwd is negated, that of fwd is not. mov takes a heading
    /// only with exactly three arguments; a fourth makes it drop the heading. Segment counts are
    /// raised to at least 1, also when the expression is not a number, as with sqrt(-1). Unknown
    /// verbs draw nothing, and spaces inside brackets do not split an argument.
    /// </summary>
    [Theory]
    [InlineData("left 2", "left(2)")]
    [InlineData("right 2", "right(2)")]
    [InlineData("turnl 30", "turnl(30)")]
    [InlineData("turnr 30", "turnr(30)")]
    [InlineData("dir 45", "dir(45)")]
    [InlineData("fwd 3", "fwd(3,0)")]
    [InlineData("fwd 3 1", "fwd(3,1)")]
    [InlineData("back 3 1", "back(3,-1)")]
    [InlineData("movfwd 3", "movfwd(3)")]
    [InlineData("movfwd 3 1", "movfwd(3,-1)")]
    [InlineData("mov 1 2", "mov(1,2)")]
    [InlineData("mov 1 2 90", "mov(1,2) dir(90)")]
    [InlineData("mov 1 2 90 5", "mov(1,2)")]
    [InlineData("drw 1 2", "drw(1,2)")]
    [InlineData("rmov 1 2", "rmov(1,2)")]
    [InlineData("rdrw 1 2", "rdrw(1,2)")]
    [InlineData("arcl 90 5 8", "arcl(90,5,8)")]
    [InlineData("arcr 90 5 8 45", "arcr(90,5,8,45,1)")]
    [InlineData("arcl 90 5 0", "arcl(90,5,1)")]
    [InlineData("arcl 90 5 sqrt(-1)", "arcl(90,5,1)")]
    [InlineData("bezier 0 0 1 0 1 1 2 1 6", "bezier((0,0),(1,0),(1,1),(2,1),6)")]
    [InlineData("molding cove 0 0 1 1 8", "molding(cove,(0,0),(1,1),8,0.3)")]
    [InlineData("molding ovolo 0 0 1 1 8 0.5", "molding(ovolo,(0,0),(1,1),8,0.5)")]
    [InlineData("newp", "newp()")]
    [InlineData("collider", "colllider()")]
    [InlineData("wobble 1 2", "")]
    [InlineData("   fwd   max(1, 2)    1+1  \r", "fwd(2,2)")]
    [InlineData("\tdrw\t1 ,2", "drw(1,2)")]                  // a space before the comma splits the tokens
    [InlineData("fwd 0.1", "fwd(0.1,0)")]                    // narrowed to single precision
    public void DrawingVerbs(string line, string drawn) => Assert.Equal(drawn, Draw(line));

    /// <summary>
    /// The count is multiplied by the detail level, cut to a whole number and then raised to at
    /// least 1: 7 at 0.5 is 3.5 and gives 3, while 8 at 0.1 is 0.8 and gives 1. The per-angle
    /// argument, 30 here, is not scaled. Scripts can also read DetailLevel as a name.
    /// </summary>
    [Theory]
    [InlineData(0.5, "arcl 90 5 8", "arcl(90,5,4)")]
    [InlineData(0.1, "arcl 90 5 8", "arcl(90,5,1)")]
    [InlineData(2, "arcr 90 5 8 30", "arcr(90,5,16,30,1)")]
    [InlineData(0.5, "bezier 0 0 1 0 1 1 2 1 7", "bezier((0,0),(1,0),(1,1),(2,1),3)")]
    [InlineData(0.5, "molding dome 0 0 1 1 5", "molding(dome,(0,0),(1,1),2,0.3)")]
    [InlineData(0.5, "fwd DetailLevel", "fwd(0.5,0)")]
    public void DetailLevelScalesSegmentCounts(double detail, string line, string drawn) =>
        Assert.Equal(drawn, Draw(line, new FakeScriptObject { DetailLevel = detail }));

    /// <summary>
    /// Each line is one argument short or more: bezier has its eight coordinates but no segment
    /// count, and molding lacks its count too. The fwd 1 that follows proves that only the bad line
    /// is lost.
    /// </summary>
    [Theory]
    [InlineData("fwd", "mov needs two arguments: line ignored")]
    [InlineData("back", "mov needs two arguments: line ignored")]
    [InlineData("left", "mov needs two arguments: line ignored")]
    [InlineData("dir", "mov needs two arguments: line ignored")]
    [InlineData("mov 1", "mov needs two arguments: line ignored")]
    [InlineData("drw 1", "mov needs two arguments: line ignored")]
    [InlineData("movfwd", "movfwd needs two arguments: line ignored")]
    [InlineData("rmov 1", "rmov needs two arguments: line ignored")]
    [InlineData("rdrw 1", "rdrw needs two arguments: line ignored")]
    [InlineData("arcl 90 5", "arcl needs two arguments: line ignored")]
    [InlineData("arcr 90 5", "arcr needs two arguments: line ignored")]
    [InlineData("bezier 0 0 1 0 1 1 2 1", "mov needs nine arguments: line ignored")]
    [InlineData("molding cove 0 0 1 1", "mov needs six arguments: line ignored")]
    public void TooFewArgumentsLogAndSkipTheLine(string line, string message)
    {
        using var log = new LogCapture();
        Assert.Equal("fwd(1,0)", Draw(line + "\nfwd 1"));
        Assert.Equal([message], log.Lines);
    }

    /// <summary>
    /// null means the state was never touched: a word other than true or false is ignored, and a
    /// bare closed counts as true. When closed appears twice, the later line wins.
    /// </summary>
    [Theory]
    [InlineData("closed", true)]
    [InlineData("closed true", true)]
    [InlineData("closed false", false)]
    [InlineData("closed maybe", null)]
    [InlineData("closed false\nclosed", true)]
    public void ClosedSetsTheObjectsState(string script, bool? closed)
    {
        var o = new FakeScriptObject();
        Draw(script, o);
        Assert.Equal(closed, o.IsClosed);
    }

    /// <summary>
    /// A bad limit, a missing limit and a bad step are treated alike: one message, the body dropped
    /// up to its endloop, and the run goes on after it.
    /// </summary>
    [Theory]
    [InlineData("loop (\nfwd 1\nendloop\nfwd 2")]
    [InlineData("loop\nfwd 1\nendloop\nfwd 2")]
    [InlineData("loop 3 i (\nfwd 1\nendloop\nfwd 2")]
    public void AnUnreadableLoopHeaderLogsAndSkipsItsBlock(string script)
    {
        using var log = new LogCapture();
        Assert.Equal("fwd(2,0)", Draw(script));
        Assert.Equal(["parsing error"], log.Lines);
    }

    /// <summary>
    /// Skipping ends with the endloop of the bad block, so fwd 9 is lost while the next loop runs
    /// normally.
    /// </summary>
    [Fact]
    public void AGoodHeaderAfterABadOneRunsAgain()
    {
        using var log = new LogCapture();
        Assert.Equal("fwd(0,0) fwd(1,0)", Draw("loop (\nfwd 9\nendloop\nloop 2 i\nfwd i\nendloop"));
    }

    /// <summary>
    /// Loop headers and bezier recover from parse errors by themselves, but not from a fault raised
    /// while a name is looked up. That fault leaves the interpreter, and TryExecuteCodeBloc turns
    /// it into a log entry and a false result, so the fwd lines after it never run.
    /// </summary>
    [Theory]
    [InlineData("loop broken\nfwd 1\nendloop\nfwd 2")]
    [InlineData("bezier 0 0 1 broken 1 1 2 1 6\nfwd 1")]
    public void AFaultThatIsNoExpressionErrorLeavesTheRunAndIsLoggedWithItsMessage(string script)
    {
        using var log = new LogCapture();
        var t = new RecordingTurtle();
        var o = new FakeScriptObject { BrokenName = "broken" };
        Assert.False(ShapeScript.TryExecuteCodeBloc(Shared, o, ShapeScript.SplitLines(script), t));
        Assert.Equal("", t.ToString());
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("script error in line 1", line);
        Assert.EndsWith("lookup of broken broke", line);
    }

    /// <summary>
    /// The line has all nine arguments, so it passes the count check and fails only when "(" is
    /// parsed. bezier catches that itself, unlike fwd, where the same argument ends the run.
    /// </summary>
    [Fact]
    public void ABadBezierArgumentLogsAndTheRunGoesOn()
    {
        using var log = new LogCapture();
        Assert.Equal("fwd(1,0)", Draw("bezier 0 0 1 ( 1 1 2 1 6\nfwd 1"));
        Assert.Equal(["bad bezier"], log.Lines);
    }

    /// <summary>
    /// An error inside a block passes out through the enclosing loops and ifs and stops the run, so
    /// fwd 2 is never reached. A null type accepts whatever exception is thrown.
    /// </summary>
    [Theory]
    [InlineData("fwd 1\nfwd (\nfwd 2", typeof(ParseException))]
    [InlineData("fwd 1\nloop 2\nfwd /\nendloop\nfwd 2", null)]
    [InlineData("fwd 1\nif\nfwd 3\nendif\nfwd 2", typeof(ScriptException))]
    [InlineData("fwd 1\nloop 2\nif 1\nfwd max(1\nendif\nendloop\nfwd 2", typeof(ParseException))]
    public void OtherErrorsEndTheRunAndReachTheCaller(string script, Type? type)
    {
        var t = new RecordingTurtle();
        var e = Assert.ThrowsAny<Exception>(() =>
            ShapeScript.executeCodeBloc(Shared, new FakeScriptObject(), ShapeScript.SplitLines(script), t));
        if (type != null) Assert.IsType(type, e);
        Assert.Equal("fwd(1,0)", t.ToString());   // what was drawn before stays
    }

    [Fact]
    public void TheBoundaryLogsTheFailingLineAndReportsFailure()
    {
        using var log = new LogCapture();
        var t = new RecordingTurtle();
        bool ok = ShapeScript.TryExecuteCodeBloc(Shared, new FakeScriptObject(),
            ShapeScript.SplitLines("fwd 1\nloop 2\nfwd  max(1\nendloop"), t);
        Assert.False(ok);
        // The number is 4, the line of the endloop at which the collected body is run, while the
        // quoted text is the failing body line with its double space reduced to one.
        Assert.Equal(["script error in line 4 \"fwd max(1\": " + ParseException.BracketNotClosed], log.Lines);
        Assert.True(ShapeScript.TryExecuteCodeBloc(Shared, new FakeScriptObject(), ["fwd 1"], t));
    }

    /// <summary>
    /// A run has 100,000 loop passes in all, shared by nested loops. One endless loop therefore
    /// ends with i at 99,999. With two, the outer pass i = 0 uses one and the inner loop the rest,
    /// so x stays 0. The message is logged once, even when both loops are cut off.
    /// </summary>
    [Theory]
    [InlineData("loop 1/0 i\nlet x i\nendloop\nfwd 1", 99_999f)]
    [InlineData("loop 1/0 i\nloop 1/0 j\nlet x i\nendloop\nendloop\nfwd 1", 0f)]
    [InlineData("loop 3 k\nloop 1e9 j 1\nlet x j\nendloop\nendloop\nfwd 1", 99_998f)]   // the outer pass took one of the budget
    public void LoopsStopAtTheRunsGovernorAndTheRunGoesOn(string script, float lastX)
    {
        using var log = new LogCapture();
        var o = new FakeScriptObject();
        Assert.Equal("fwd(1,0)", Draw(script, o));
        Assert.Equal(["governor hit)"], log.Lines);
        Assert.Equal(lastX, o.Var("x"));
    }

    /// <summary>
    /// An infinite limit runs into the governor, but a limit that is not a number gives no pass at
    /// all and no message.
    /// </summary>
    [Fact]
    public void ANotANumberLoopLimitRunsNothing()
    {
        using var log = new LogCapture();
        Assert.Equal("fwd(2,0)", Draw("loop sqrt(-1)\nfwd 1\nendloop\nfwd 2"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AHugeSegmentCountIsCappedWithAMessage()
    {
        using var log = new LogCapture();
        Assert.Equal("arcl(90,1," + ShapeScript.SegmentGovernor + ")", Draw("arcl 90 1 1e12"));
        Assert.Equal(["governor hit)"], log.Lines);
    }

    /// <summary>
    /// At the limit the innermost fwd still draws; one level more raises a ScriptException before
    /// anything is drawn.
    /// </summary>
    [Theory]
    [InlineData(ShapeScript.MaxNesting, true)]
    [InlineData(ShapeScript.MaxNesting + 1, false)]
    public void NestingIsBoundedSoTheStackCannotOverflow(int depth, bool draws)
    {
        string script = string.Concat(Enumerable.Repeat("if 1\n", depth)) + "fwd 1\n" + string.Concat(Enumerable.Repeat("endif\n", depth));
        var t = new RecordingTurtle();
        // a small stack, to show the bound holds well before the stack runs out
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped the thread would end the whole test process, so it is kept
            // in caught and checked after Join, when the thread has finished writing it.
            try { ShapeScript.executeCodeBloc(Shared, new FakeScriptObject(), ShapeScript.SplitLines(script), t); }
            catch (Exception e) { caught = e; }
        }, 512 * 1024);
        thread.Start();
        thread.Join();
        Assert.Equal(draws ? "fwd(1,0)" : "", t.ToString());
        if (draws) Assert.Null(caught);
        else Assert.IsType<ScriptException>(caught);
    }

    /// <summary>
    /// Line breaks decide the count, so a trailing one adds an empty last line: "fwd 1\n" counts as
    /// 2. Null and empty text count as 0, and "\r\n" is a single break.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("fwd 1", 1)]
    [InlineData("fwd 1\n", 2)]
    [InlineData("fwd 1\r\nfwd 2", 2)]
    public void CodeLineCount(string? code, int count) => Assert.Equal(count, ShapeScript.codeLineCount(code));

    /// <summary>
    /// A carriage return left on "endloop" would keep the word from matching, and the block would
    /// never close.
    /// </summary>
    [Fact]
    public void CarriageReturnsAreTrimmed() => Assert.Equal("fwd(1,0) fwd(2,0)", Draw("loop 1\r\nfwd 1\r\nendloop\r\nfwd 2\r\n"));

    /// <summary>
    /// A million nested brackets must end in an ordinary parse error instead of exhausting the
    /// stack, which no catch could handle. Only the end of the entry is compared, because the
    /// message quotes the failing line before it.
    /// </summary>
    [Fact]
    public void AScriptArgumentNestedTooDeeplyIsTheParsersError()
    {
        using var log = new LogCapture();
        var t = new RecordingTurtle();
        var deep = new string('(', 1_000_000) + "1" + new string(')', 1_000_000);
        Assert.False(ShapeScript.TryExecuteCodeBloc(Shared, new FakeScriptObject(), ["fwd 1", "fwd " + deep], t));
        Assert.EndsWith("\": " + ParseException.UnexpectedEnd, Assert.Single(log.Lines));
        Assert.Equal(["fwd(1,0)"], t.Calls);
    }
}
