using Engine;
using PF.Lang;

namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>Past this depth count a ripple step is refused.</summary>
    public const int RippleGovernor = 20;

    public const string GovernorHitMessage = "governor hit)";
    public const string LineErrorMessage = "Handle error: Please check syntax of: ";
    public const string RelationErrorMessage = "bad expresion: ";

    /// <summary>Keys under which an error that ends a ripple carries the line and the parameter it came from.</summary>
    public const string RippleLineKey = "PF.RippleLine";
    public const string RippleParameterKey = "PF.RippleParameter";

    /// <summary>Ripples the value; the model is not told (a caller that needs a regeneration tells it).</summary>
    public void setValue(float value) => initiatePARAMETER_Ripple_setFloatValueFromGUIChange(value);

    /// <summary>Ripples the value and tells the model, also when the ripple ends in an error.</summary>
    public void setValue(int value)
    {
        // The model is told in every case: objects the ripple marked before an error must not wait
        // for a generation nobody asks for.
        try { initiateRipple_setIntValueFromGUIChange(value); }
        finally { TellModel(); }
    }

    /// <summary>Ripples the flag and tells the model, also when the ripple ends in an error.</summary>
    public void setValue(bool flag)
    {
        try { initiateRipple_setBoolValueFromGUIChange(flag); }
        finally { TellModel(); }
    }

    private void TellModel()
    {
        var po = owner;
        if (po?.model != null) po.model.isAltered();
    }

    /// <summary>
    /// The float entry point: clamps the value to the limits, lets the generator validate it,
    /// stores it and ripples it. A NaN keeps the previous value. An unparsable expression line of
    /// this parameter ends the ripple with its error (values set before it stay).
    /// </summary>
    public void initiatePARAMETER_Ripple_setFloatValueFromGUIChange(float value)
    {
        var po = owner;
        if (po == null) return;
        if (RefuseNaN(value)) return;
        if (value < min) value = min;
        if (value > max) value = max;
        if (po.generator != null) value = po.generator.validateFloatValue(this, value);
        if (RefuseNaN(value)) return;
        val = value;
        if (po.model != null) po.model.latestEditedParameter = this;
        propagateFloatValue(new List<string>(), value, null, 0);
    }

    private bool RefuseNaN(float value)
    {
        if (!float.IsNaN(value)) return false;
        Log.Warning($"{Describe(this)}: not a number refused, the value stays {val.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return true;
    }

    /// <summary>The integer entry point: clamps to the limits ("segs" at least 1) and ripples.</summary>
    public void initiateRipple_setIntValueFromGUIChange(int value)
    {
        var po = owner;
        if (po == null) return;
        if (value < intmin) value = intmin;
        if (value > intmax) value = intmax;
        if (m_name == "segs" && value <= 0) value = 1;
        if (po.model != null) po.model.latestEditedParameter = this;
        propagateIntValue(new List<string>(), value, null, 0);
    }

    /// <summary>The flag entry point: ripples the flag, then raises the altered event.</summary>
    public void initiateRipple_setBoolValueFromGUIChange(bool flag)
    {
        if (owner == null) return;
        propagateBoolValue(new List<string>(), flag, null, 0);
        sendWasAlteredEvent();
    }

    /// <summary>One float step: sets val (no clamping), runs the expression lines and relations.</summary>
    public void propagateFloatValue(List<string> visited, float value, List<string>? namesUsed, int count)
    {
        if (!EnterStep(visited, count)) return;
        val = value;
        var po = owner;
        po?.updateAllHandles();
        sendWasAlteredEvent();
        po?.setAltered();
        int next = count + 2;
        RunExpressionLines(visited, namesUsed, next, logFailures: false);

        foreach (var r in m_relations.ToArray())
        {
            if (r.pA == null || r.pB == null) continue;
            var (expression, far) = Outgoing(r);
            if (string.IsNullOrEmpty(expression)) continue;
            if (po == null || far == null) continue;
            try
            {
                var v = po.parseMath_ValueOnly(RemoveWhiteSpace(expression));
                RippleFarEnd(far, visited, v, next, asInt: false);
            }
            catch (Exception e) when (ExpressionErrors.IsExpected(e))
            {
                // A relation whose expression fails is skipped without a message in a float ripple;
                // any other error goes on to the boundary that logs it.
            }
        }
        po?.generator?.adjustWorldMatrices();
    }

    /// <summary>One integer step: sets intval (not below intmin), runs the expression lines and relations.</summary>
    public void propagateIntValue(List<string> visited, int value, List<string>? namesUsed, int count)
    {
        if (!EnterStep(visited, count)) return;
        intval = Math.Max(value, intmin);
        var po = owner;
        sendWasAlteredEvent();
        po?.setAltered();
        int next = count + 1;
        RunExpressionLines(visited, namesUsed, next, logFailures: true);

        foreach (var r in m_relations.ToArray())
        {
            var (expression, far) = Outgoing(r);
            if (string.IsNullOrEmpty(expression)) continue;
            if (far == null || po == null)
            {
                Log.Warning(RelationErrorMessage + expression);
                continue;
            }
            try
            {
                var v = po.parseMath_ValueOnly(expression);
                RippleFarEnd(far, visited, v, next, asInt: true);
            }
            catch (Exception e) when (ExpressionErrors.IsExpected(e))
            {
                Log.Warning(RelationErrorMessage + expression);
            }
        }
        po?.generator?.adjustWorldMatrices();
    }

    /// <summary>One flag step: sets boolval and hands the same flag over every relation with an expression.</summary>
    public void propagateBoolValue(List<string> visited, bool flag, List<string>? namesUsed, int count)
    {
        if (!EnterStep(visited, count)) return;
        boolval = flag;
        var po = owner;
        po?.setAltered();
        int next = count + 1;
        foreach (var r in m_relations.ToArray())
        {
            var (expression, far) = Outgoing(r);
            if (string.IsNullOrEmpty(expression)) continue;
            if (far == null)
            {
                Log.Warning(RelationErrorMessage + expression);
                continue;
            }
            try
            {
                far.propagateBoolValue(visited, flag, null, next);
            }
            catch (Exception e) when (ExpressionErrors.IsExpected(e))
            {
                Log.Warning(RelationErrorMessage + expression);
            }
        }
        po?.generator?.adjustWorldMatrices();
    }

    /// <summary>False, and the step is refused, past the governor's depth or at a parameter this ripple has visited.</summary>
    private bool EnterStep(List<string> visited, int count)
    {
        if (count > RippleGovernor)
        {
            Log.Info(GovernorHitMessage);
            return false;
        }
        if (visited.Contains(m_guid)) return false;
        visited.Add(m_guid);
        return true;
    }

    /// <summary>The expression that carries a change of this parameter over the relation, and the end it reaches.</summary>
    private (string? expression, PFParameter? far) Outgoing(PFRelation r) =>
        ReferenceEquals(r.pA, this) ? (r.expression_AB, r.pB) : (r.expression_BA, r.pA);

    /// <summary>
    /// The far end of a relation takes the value in its own kind: an integer parameter the ceiling
    /// in intval, a float one the value in val; so a float ripple can drive an integer parameter
    /// and the other way round. Other kinds take it as the rippling kind does.
    /// </summary>
    private static void RippleFarEnd(PFParameter far, List<string> visited, double value, int next, bool asInt)
    {
        if (far.m_type == DataType.Int || (asInt && far.m_type != DataType.Float))
        {
            if (TryCeilingToInt(value, out int n)) far.propagateIntValue(visited, n, null, next);
        }
        else
            far.propagateFloatValue(visited, (float)value, null, next);
    }

    /// <summary>
    /// Each line "name=expression" sets the named parameter of the owner. The right-hand side is
    /// evaluated outside the guard: its error (or a line without "=") ends the ripple and reaches the
    /// entry point's caller, tagged with the line. Setting the target is guarded.
    /// </summary>
    private void RunExpressionLines(List<string> visited, List<string>? namesUsed, int next, bool logFailures)
    {
        var po = owner;
        if (po == null || expressions == null) return;
        foreach (var line in expressions.ToArray())
        {
            if (string.IsNullOrEmpty(line)) continue;
            var compact = RemoveWhiteSpace(line);
            int eq = compact.IndexOf('=');
            if (eq < 0) throw Tagged(new FormatException("expression line without \"=\""), line);
            var name = compact[..eq];
            if (namesUsed != null && namesUsed.Contains(name)) continue;
            MathParseResults result;
            try
            {
                result = po.parseMathWithResults(compact[(eq + 1)..]);
            }
            catch (Exception e)
            {
                throw Tagged(e, line);
            }
            try
            {
                var target = po.getParameter(name) ?? throw new KeyNotFoundException(name);
                if (target.m_type == DataType.Float)
                    target.propagateFloatValue(visited, result.result, result.symbolsFound, next);
                else if (target.m_type == DataType.Int && TryCeilingToInt(result.result, out int n))
                    target.propagateIntValue(visited, n, result.symbolsFound, next);
            }
            catch (Exception e) when (e is KeyNotFoundException || ExpressionErrors.IsExpected(e))
            {
                if (logFailures) Log.Warning(LineErrorMessage + "\"" + line + "\"");
            }
        }
    }

    private Exception Tagged(Exception e, string line)
    {
        if (!e.Data.Contains(RippleLineKey))
        {
            e.Data[RippleLineKey] = line;
            e.Data[RippleParameterKey] = Describe(this);
        }
        return e;
    }

    /// <summary>
    /// The ceiling of a result; false for one that is infinite, NaN or past the integer range, which
    /// an integer target ignores (a division by zero or by a tiny divisor must not become a count
    /// of 2^31 that the next pass loops over).
    /// </summary>
    public static bool TryCeilingToInt(double value, out int n)
    {
        n = 0;
        if (!double.IsFinite(value)) return false;
        var c = Math.Ceiling(value);
        if (c > int.MaxValue || c < int.MinValue) return false;
        n = (int)c;
        return true;
    }

    /// <summary>The smallest integer not below the value, saturating at the integer range.</summary>
    public static int CeilingToInt(double value)
    {
        var c = Math.Ceiling(value);
        if (double.IsNaN(c)) return 0;
        if (c >= int.MaxValue) return int.MaxValue;
        if (c <= int.MinValue) return int.MinValue;
        return (int)c;
    }

    private static string RemoveWhiteSpace(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
            if (!char.IsWhiteSpace(ch)) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>Sets the flag at the top of this parameter's source chain and from there down through every dependent.</summary>
    public void setBoolValueUpwards(string guid, bool flag)
    {
        if (ripple_guid == guid) return;
        var src = dependsOn;
        if (src != null && src.ripple_guid != guid) src.setBoolValueUpwards(guid, flag);
        else setBoolValueForThisAndDownwards(guid, flag);
        owner?.setAltered();
    }

    /// <summary>Sets the flag here and in every dependent, once per propagation mark.</summary>
    public void setBoolValueForThisAndDownwards(string guid, bool flag)
    {
        if (ripple_guid == guid) return;
        ripple_guid = guid;
        boolval = flag;
        foreach (var d in dependents.ToArray()) d.setBoolValueForThisAndDownwards(guid, flag);
        owner?.setAltered();
    }
}
