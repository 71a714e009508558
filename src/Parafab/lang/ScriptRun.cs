using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace PF.Lang;

/// <summary>
/// One run of a script: the object, the turtle and the budgets (loop passes here, points in the
/// turtle) shared by the top pass and every nested pass that runs a loop or if body. Each pass
/// keeps its own block state.
/// </summary>
internal sealed partial class ScriptRun(ExpressionParser parser, IScriptContext context, IShapeTurtle? turtle, ScriptDialect dialect)
{
    private int m_LoopPasses;
    private bool m_GovernorLogged;
    private bool m_PointsSpent;
    private int m_TopLine;
    private string? m_FailedLine;
    private int m_FailedTopLine;

    public void Run(IList<string> lines) => RunPass(lines, 0);

    public bool TryRun(IList<string> lines)
    {
        try
        {
            RunPass(lines, 0);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "script error in line {0} \"{1}\": {2}",
                m_FailedTopLine + 1, m_FailedLine ?? "", e.Message));
            return false;
        }
    }

    /// <summary>The state of one pass over a list of lines.</summary>
    private sealed class Pass
    {
        public readonly List<string> Buffer = new();
        public int LoopDepth;
        public int IfDepth;
        public bool CollectingLoop;
        public bool CollectingIf;
        public string PendingIf = "";
        // Before any header was read the loop would run 0 to 3 with "count".
        public double LoopLimit = 3;
        public string LoopVar = "count";
        public int LoopStep = 1;
        public bool LoopHeaderFailed;

        public void EndBlock()
        {
            Buffer.Clear();
            CollectingLoop = false;
            CollectingIf = false;
        }
    }

    private void RunPass(IList<string> lines, int depth)
    {
        // Each nested block is one more pass on the stack; a script nested deeply enough would
        // otherwise overflow it, which no caller could catch.
        if (depth > ShapeScript.MaxNesting || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("blocks nested too deeply");
        var pass = new Pass();
        for (int i = 0; i < lines.Count && !m_PointsSpent; i++)
        {
            if (depth == 0) m_TopLine = i;
            string line = lines[i] ?? "";
            try
            {
                if (!RunLine(pass, line, depth)) return;
            }
            catch (Exception) when (NoteFailure(line))
            {
                // never taken: the filter only records where the run failed
            }
        }
    }

    /// <summary>Records the innermost failing line for the boundary's message; lets the error pass.</summary>
    private bool NoteFailure(string line)
    {
        if (m_FailedLine == null)
        {
            m_FailedLine = ShapeScript.Normalise(line);
            m_FailedTopLine = m_TopLine;
        }
        return false;
    }

    /// <summary>Runs or collects one line; false ends the pass.</summary>
    private bool RunLine(Pass pass, string line, int depth)
    {
        string[] tokens = ShapeScript.Tokens(line);
        string command = tokens[0];
        switch (command)
        {
            case "":
                return true;
            case "end":
                return false;
            case "loop":
                if (pass.CollectingIf || pass.LoopDepth != 0) pass.Buffer.Add(string.Join(' ', tokens));
                else
                {
                    ReadLoopHeader(pass, tokens);
                    pass.CollectingLoop = true;
                }
                pass.LoopDepth++;
                return true;
            case "endloop":
                pass.LoopDepth--;
                if (pass.LoopDepth != 0 || pass.CollectingIf) pass.Buffer.Add(string.Join(' ', tokens));
                else
                {
                    if (!pass.LoopHeaderFailed) RunLoop(pass, depth);
                    pass.EndBlock();
                    pass.LoopDepth = 0;
                }
                return true;
            case "if":
                if (pass.CollectingLoop || pass.IfDepth != 0) pass.Buffer.Add(string.Join(' ', tokens));
                else
                {
                    pass.PendingIf = string.Join(' ', tokens);
                    pass.CollectingIf = true;
                }
                pass.IfDepth++;
                return true;
            case "endif":
                if (pass.IfDepth - 1 != 0 || pass.CollectingLoop)
                {
                    pass.IfDepth--;
                    pass.Buffer.Add(string.Join(' ', tokens));
                }
                else
                {
                    try
                    {
                        if (TestHolds(pass.PendingIf)) RunPass(pass.Buffer.ToArray(), depth + 1);
                    }
                    finally
                    {
                        pass.EndBlock();
                        pass.IfDepth = 0;
                    }
                }
                return true;
        }

        if (pass.CollectingLoop || pass.CollectingIf)
        {
            pass.Buffer.Add(string.Join(' ', tokens));
            return true;
        }
        if (command == "set")
        {
            Set(tokens);
            return true;
        }
        if (turtle == null) return false;
        Draw(turtle, tokens);
        // The turtle logged the governor; the run ends here and the drawing so far is the result.
        if (turtle.exhausted) m_PointsSpent = true;
        return !m_PointsSpent;
    }

    /// <summary>
    /// Reads limit, variable and step. A header that cannot be read keeps the last good values,
    /// logs, and marks the block to be skipped: running a body on a header nobody could read would
    /// draw or assign what the script never asked for.
    /// </summary>
    private void ReadLoopHeader(Pass pass, string[] tokens)
    {
        try
        {
            if (tokens.Length < 2) throw new ScriptException("loop needs a count");
            double limit = Value(tokens[1]) - 1;
            string name = tokens.Length > 2 ? tokens[2] : "count";
            int step = pass.LoopStep;
            if (tokens.Length > 3)
            {
                step = ShapeScript.TruncateToInt(Value(tokens[3]));
                if (step < 2) step = 1;
            }
            pass.LoopLimit = limit;
            pass.LoopVar = name;
            pass.LoopStep = step;
            pass.LoopHeaderFailed = false;
        }
        catch (Exception e) when (ExpressionErrors.IsExpected(e))
        {
            Log.Warning(ShapeScript.ParsingError);
            pass.LoopHeaderFailed = true;
        }
    }

    private void RunLoop(Pass pass, int depth)
    {
        string[] body = pass.Buffer.ToArray();
        // "v <= limit" rather than "not above": a not-a-number limit runs nothing.
        for (double v = 0; v <= pass.LoopLimit; v += pass.LoopStep)
        {
            if (m_PointsSpent || !TakeLoopPass()) break;
            context.setVar(pass.LoopVar, (float)v);
            RunPass(body, depth + 1);
        }
    }

    private bool TakeLoopPass()
    {
        if (m_LoopPasses >= ShapeScript.LoopGovernor)
        {
            if (!m_GovernorLogged) Log.Warning(ShapeScript.GovernorHit);
            m_GovernorLogged = true;
            return false;
        }
        m_LoopPasses++;
        return true;
    }

    private bool TestHolds(string ifLine)
    {
        string[] parts = ifLine.Split(' ');
        if (parts.Length < 2 || parts[1].Length == 0) throw new ScriptException("if needs a test: \"" + ifLine + "\"");
        string test = parts[1];
        bool negated = test.StartsWith('!');
        if (context.TryGetControlFlag(negated ? test.TrimStart('!') : test, out bool flag)) return flag != negated;

        float a = (float)Value(test);
        if (parts.Length < 4) return a == 1f;
        float b = (float)Value(parts[3]);
        return parts[2] switch
        {
            "EQ" => a == b,
            "NE" => a != b,
            "LT" => a < b,
            "LE" => a <= b,
            "GE" => a >= b,
            "GT" => a > b,
            _ => false,
        };
    }

    private double Value(string text) => ExpressionBinding.parseMath_ValueOnly(parser, context, text);
}
