using Engine;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

public partial class PFHandle
{
    // Numbers of the code-warning reports, by what failed.
    private const int PosXError = 3, PosYError = 4, PosZError = 5, RadiusError = 3, TangentError = 3, LineError = 10;

    /// <summary>
    /// Evaluates the position expressions ("0" is never parsed), keeps them in X, Y, Z and the
    /// position cache and, for a circle, re-evaluates radius and tangent. A failing coordinate
    /// keeps its previous value and is reported in the object's code warning.
    /// </summary>
    public Vector3 calculatePosition()
    {
        if (pos_x == "0") X = 0f;
        else if (TryEvaluate(pos_x, PosXError, fullText: true, out float x)) X = x;
        if (pos_y == "0") Y = 0f;
        else if (TryEvaluate(pos_y, PosYError, fullText: true, out float y)) Y = y;
        if (pos_z == "0") Z = 0f;
        else if (TryEvaluate(pos_z, PosZError, fullText: false, out float z)) Z = z;
        positionCache = new Vector3(X, Y, Z);
        if (m_type == HandleType.Circle)
        {
            getRadius(true);
            getTangent(true);
        }
        return positionCache;
    }

    /// <summary>The cached position, computed first when its x is not computed yet.</summary>
    public Vector3 getPointPosition()
    {
        if (!IsComputed(positionCache.x)) calculatePosition();
        return positionCache;
    }

    /// <summary>The radius; evaluated when asserted or not computed yet, else the cache.</summary>
    public float getRadius(bool assert)
    {
        if (!assert && IsComputed(radiusCache)) return radiusCache;
        if (TryEvaluate(radius, RadiusError, fullText: true, out float r)) radiusCache = r;
        return radiusCache;
    }

    /// <summary>The tangent; evaluated when asserted or not computed yet, else the cache.</summary>
    public float getTangent(bool assert)
    {
        if (assert || !IsComputed(tangentCache))
            if (TryEvaluate(tangent, TangentError, fullText: true, out float t)) tangentCache = t;
        return tangentCache;
    }

    public void calculateRadiusAndTangent()
    {
        getRadius(true);
        getTangent(true);
    }

    /// <summary>
    /// Applies the assignment lines (the dragging side has stored "han_x", "han_y" and "han_z"
    /// first), then recomputes the position so the handle follows the parameters it changed.
    /// </summary>
    public void processExpressionsAfterHandleChange()
    {
        applyAssignmentLines();
        calculatePosition();
    }

    /// <summary>
    /// Applies each non-empty assignment line in order, white space removed: the parameter named
    /// before the first "=" takes the value after it, an integer rounded to nearest (halves to
    /// even), and is rippled. A failing line is reported and the next one still applied.
    /// </summary>
    public void applyAssignmentLines()
    {
        if (expressions == null) return;
        foreach (var line in expressions.ToArray())
        {
            if (string.IsNullOrEmpty(line)) continue;
            string compact = RemoveWhiteSpace(line);
            if (compact.Length == 0) continue;
            int eq = compact.IndexOf('=');
            if (eq < 0)
            {
                Log.Warning($"{parametricObject?.Name}.{Name}: handle line \"{line}\" has no \"=\"; skipped");
                continue;
            }
            string name = compact[..eq], rhs = compact[(eq + 1)..];
            try
            {
                var po = parametricObject ?? throw new InvalidOperationException("the handle belongs to no object");
                var p = po.getParameter(name) ?? throw new KeyNotFoundException($"no parameter named \"{name}\"");
                double v = Evaluate(rhs);
                if (p.m_type == DataType.Int) po.initiateRipple_setIntValueFromGUIChange(name, RoundHalfToEven(v));
                else po.initiateRipple_setFloatValueFromGUIChange(name, (float)v);
            }
            catch (Exception e)
            {
                Report(LineError, rhs, e.Message);
            }
        }
    }

    /// <summary>Nearest integer, halves to even, saturating at the integer range; a non-finite value fails.</summary>
    public static int RoundHalfToEven(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException($"{value} is not a finite number");
        double r = Math.Round(value, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    private bool TryEvaluate(string? text, int number, bool fullText, out float value)
    {
        try
        {
            value = (float)Evaluate(text ?? "");
            return true;
        }
        catch (Exception e)
        {
            Report(number, text, fullText ? e.ToString() : e.Message);
            value = 0f;
            return false;
        }
    }

    /// <summary>
    /// The text's value with the object's names bound. Without an object only texts that name
    /// nothing evaluate; any name fails, since there is nothing to bind it to.
    /// </summary>
    private double Evaluate(string text)
    {
        if (parametricObject != null) return parametricObject.parseMath_ValueOnly(text);
        if (text == "0") return 0;
        var expression = Parafab.GetMathParser().EvaluateExpression(text);
        if (expression.Parameters.Count > 0)
            throw new InvalidOperationException($"\"{text}\" names {string.Join(", ", expression.Parameters.Keys)}, and the handle belongs to no object");
        return expression.Value;
    }

    /// <summary>
    /// Replaces the object's code warning with the numbered report and logs its first line when
    /// the warning changes; a handle of no object reports nothing.
    /// </summary>
    private void Report(int number, string? expression, string error)
    {
        var po = parametricObject;
        if (po == null) return;
        string warning = $"{number}. {PFParameter.LineErrorMessage}\"{expression}\" {error}";
        // Positions are recomputed on every ripple step: log a broken expression once, not per step.
        if (warning == po.codeWarning) return;
        po.codeWarning = warning;
        int cut = error.IndexOf('\n');
        Log.Warning($"{po.Name}.{Name}: {number}. {PFParameter.LineErrorMessage}\"{expression}\" {(cut < 0 ? error : error[..cut].TrimEnd())}");
    }

    private static string RemoveWhiteSpace(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        return sb.ToString();
    }
}
