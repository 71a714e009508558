/*
 * Carries out the script lines that are neither block commands nor being collected for a block.
 * RunLine passes "set" to Set, which needs no turtle, and other verbs to Draw, which it reaches
 * only when there is one. Both evaluate argument texts against the context as they go, so a line
 * sees the variables that earlier lines set. An evaluation error in an argument leaves these
 * methods and ends the run, except in bezier, which logs expected errors and skips the line.
 */
using Engine;

namespace PF.Lang;

internal sealed partial class ScriptRun
{
    private const string MovNeedsTwo = "mov needs two arguments: line ignored";
    private const float DefaultTension = 0.3f;

    /// <summary>"set name value": the script variable, then the parameter of that name by its data type.</summary>
    private void Set(string[] tokens)
    {
        // Any other token count is dropped without a warning, so the value must be one token.
        if (tokens.Length != 3) return;
        string name = tokens[1], text = tokens[2];
        double value = Value(text);
        context.setVar(name, (float)value);
        switch (context.GetParameterKind(name))
        {
            case ScriptParameterKind.Float:
                // The text is evaluated a second time, now after setVar, whereas Int reuses the
                // first value; a text that draws a random number can therefore give the variable
                // and the parameter different values.
                context.setParameterValueByName(name, (float)Value(text));
                break;
            case ScriptParameterKind.Int:
                context.initiateRipple_setIntValueFromGUIChange(name, ShapeScript.TruncateToInt(value));
                break;
            case ScriptParameterKind.Bool:
                // The text itself is compared, not its value: "2-1" evaluates to 1 for the
                // variable but sets the parameter to false.
                context.initiateRipple_setBoolParameterValueByName(name, text is "true" or "on" or "yes" or "1", false);
                break;
            case ScriptParameterKind.String:
                context.SetStringVal(name, text);
                break;
            case ScriptParameterKind.CustomOption:
                // Other custom options keep their value; for them only the script variable
                // changes.
                if (name == "Channel") context.intValue(name, ShapeScript.TruncateToInt(value));
                break;
        }
    }

    private void Draw(IShapeTurtle t, string[] tokens)
    {
        // The count includes the verb, so a needed count of 2 means one argument. Surplus tokens
        // are mostly ignored, and an unknown verb does nothing.
        int n = tokens.Length;
        switch (tokens[0])
        {
            case "left":
                if (Enough(n, 2, MovNeedsTwo)) t.left(F(tokens[1]));
                break;
            case "right":
                if (Enough(n, 2, MovNeedsTwo)) t.right(F(tokens[1]));
                break;
            case "turnl":
                if (Enough(n, 2, MovNeedsTwo)) t.turnl(F(tokens[1]));
                break;
            case "turnr":
                if (Enough(n, 2, MovNeedsTwo)) t.turnr(F(tokens[1]));
                break;
            case "dir":
                if (Enough(n, 2, MovNeedsTwo)) t.dir(F(tokens[1]));
                break;
            case "fwd":
                if (Enough(n, 2, MovNeedsTwo))
                {
                    float d = F(tokens[1]);
                    t.fwd(d, n > 2 ? F(tokens[2]) : 0f);
                }
                break;
            case "back":
                if (Enough(n, 2, MovNeedsTwo))
                {
                    float d = F(tokens[1]);
                    // The sideways argument is negated here but not in fwd: "back 5 2" calls
                    // back(5, -2), which is 5 backwards and 2 to the left of the starting heading.
                    t.back(d, n > 2 ? -F(tokens[2]) : -0f);
                }
                break;
            case "movfwd":
                if (Enough(n, 2, "movfwd needs two arguments: line ignored"))
                {
                    float d = F(tokens[1]);
                    // Negated as in back, so "movfwd 5 2" passes 5 and -2.
                    if (n > 2) t.movfwd(d, -F(tokens[2]));
                    else t.movfwd(d);
                }
                break;
            case "mov":
                if (Enough(n, 3, MovNeedsTwo))
                {
                    float x = F(tokens[1]), y = F(tokens[2]);
                    t.mov(x, y);
                    // The heading is evaluated after the move, so if it fails the pen has already
                    // moved. It applies only with exactly three arguments.
                    if (n == 4) t.dir(F(tokens[3]));
                }
                break;
            case "drw":
                if (Enough(n, 3, MovNeedsTwo))
                {
                    float x = F(tokens[1]);
                    t.drw(x, F(tokens[2]));
                }
                break;
            case "rmov":
                if (Enough(n, 3, "rmov needs two arguments: line ignored"))
                {
                    float x = F(tokens[1]);
                    t.rmov(x, F(tokens[2]));
                }
                break;
            case "rdrw":
                if (Enough(n, 3, "rdrw needs two arguments: line ignored"))
                {
                    float x = F(tokens[1]);
                    t.rdrw(x, F(tokens[2]));
                }
                break;
            case "arcl":
            case "arcr":
                if (Enough(n, 4, tokens[0] + " needs two arguments: line ignored")) Arc(t, tokens[0] == "arcl", tokens);
                break;
            case "bezier":
                if (Enough(n, 10, "mov needs nine arguments: line ignored")) Bezier(t, tokens);
                break;
            case "molding":
                if (Enough(n, 7, "mov needs six arguments: line ignored"))
                {
                    // The first argument is handed on as plain text, so the coordinates start at
                    // the second.
                    Vector2 a = new(F(tokens[2]), F(tokens[3]));
                    Vector2 b = new(F(tokens[4]), F(tokens[5]));
                    int segs = Segments(F(tokens[6]));
                    float tension = n > 7 ? F(tokens[7]) : DefaultTension;
                    t.molding(tokens[1], a, b, segs, tension);
                }
                break;
            case "let":
                // Sets the script variable alone, even when a parameter has the same name; "set"
                // would change both.
                if (n == 3) context.setVar(tokens[1], F(tokens[2]));
                break;
            case "newp":
                if (dialect.HasNewp) t.newp();
                break;
            case "collider":
                t.colllider();
                break;
            case "closed":
                Closed(tokens);
                break;
        }
    }

    private void Arc(IShapeTurtle t, bool left, string[] tokens)
    {
        float degs = F(tokens[1]), radius = F(tokens[2]);
        int segs = Segments(F(tokens[3]));
        if (tokens.Length >= 5)
        {
            // A fourth argument selects the overload with a per-angle value, which is not scaled
            // by the detail level; the minimum is fixed at 1.
            float perAngle = F(tokens[4]);
            if (left) t.arcl(degs, radius, segs, perAngle, 1);
            else t.arcr(degs, radius, segs, perAngle, 1);
        }
        else if (left) t.arcl(degs, radius, segs);
        else t.arcr(degs, radius, segs);
    }

    private void Bezier(IShapeTurtle t, string[] tokens)
    {
        var p = new float[8];
        int segs;
        // All nine values are computed before the turtle is called, so a failure in the last one
        // still draws nothing.
        try
        {
            for (int i = 0; i < 8; i++) p[i] = F(tokens[i + 1]);
            segs = Segments(F(tokens[9]));
        }
        catch (Exception e) when (e is IndexOutOfRangeException || ExpressionErrors.IsExpected(e))
        {
            // A missing argument counts as one that failed.
            Log.Warning(ShapeScript.BadBezier);
            return;
        }
        t.bezier(new Vector2(p[0], p[1]), new Vector2(p[2], p[3]), new Vector2(p[4], p[5]), new Vector2(p[6], p[7]), segs);
    }

    /// <summary>
    /// The dialects treat an unknown word differently: "closed maybe" closes the shape in the old
    /// one and changes nothing in the current one.
    /// </summary>
    private void Closed(string[] tokens)
    {
        if (dialect.ClosedNeedsWord)
        {
            if (tokens.Length < 2) throw new ScriptException("closed needs true or false");
            context.SetClosed(tokens[1] != "false");
            return;
        }
        if (tokens.Length == 1 || tokens[1] == "true") context.SetClosed(true);
        else if (tokens[1] == "false") context.SetClosed(false);
    }

    /// <summary>max(1, floor(detail level × v)) in single precision, and never past the governor.</summary>
    private int Segments(float v)
    {
        float scaled = MathF.Floor((float)context.DetailLevel * v);
        // Written as a negated test so that NaN also gives 1. With detail 0.5, an argument of 5
        // becomes 2.5 and then 2, while 1 becomes 0 and is raised to 1.
        if (!(scaled >= 1f)) return 1;
        // Capping before the cast keeps infinity and huge values out of the int conversion.
        if (scaled > ShapeScript.SegmentGovernor)
        {
            Log.Warning(ShapeScript.GovernorHit);
            return ShapeScript.SegmentGovernor;
        }
        return (int)scaled;
    }

    private static bool Enough(int count, int needed, string message)
    {
        if (count >= needed) return true;
        Log.Warning(message);
        return false;
    }

    /// <summary>
    /// Narrows to single what Value computes in double, as the turtle takes floats.
    /// </summary>
    private float F(string text) => (float)Value(text);
}
