/*
 * Gives script tests an in-memory IScriptContext whose state and assignments can be checked
 * afterwards. Lookups read Params and vars, while the parameter setters store the new value and
 * then add a line to Assignments through Record. Those setters index Params directly, so an
 * unknown name throws KeyNotFoundException; the parameter must be added before the script assigns
 * it. setVar and SetClosed change state without adding a line.
 */
using System.Globalization;
using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>
/// Stands in for a parametric object running a script: typed parameters, script variables, the
/// detail level and the closed state, with every assignment the script makes recorded in order.
/// </summary>
internal sealed class FakeScriptObject : IScriptContext
{
    public sealed class Param(ScriptParameterKind kind)
    {
        public ScriptParameterKind Kind { get; } = kind;
        public double Number { get; set; }
        public bool Flag { get; set; }
        public string Text { get; set; } = "";
        /// <summary>When set, a flag test finds this parameter by getControlParameter.</summary>
        public bool IsControl { get; set; } = true;
    }

    public Dictionary<string, Param> Params { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null until the first setVar, so a test can tell that no variable was ever set. Var
    /// must not be called before that.
    /// </summary>
    public Dictionary<string, float>? vars { get; private set; }
    public double DetailLevel { get; set; } = 1;
    /// <summary>
    /// Null means that SetClosed was not called, which differs from a script that set false.
    /// </summary>
    public bool? IsClosed { get; private set; }
    public List<string> Assignments { get; } = new();

    public Param Add(string name, ScriptParameterKind kind, double number = 0, bool flag = false)
    {
        var p = new Param(kind) { Number = number, Flag = flag };
        Params[name] = p;
        return p;
    }

    public float Var(string name) => vars![name];

    /// <summary>A name whose lookup fails with a fault that is not an expression error.</summary>
    public string? BrokenName { get; set; }

    public bool TryGetParameterValue(string name, out double value)
    {
        value = 0;
        // Thrown before the dictionary is searched, so the name need not exist in Params.
        if (name == BrokenName) throw new ApplicationException("lookup of " + name + " broke");
        if (!Params.TryGetValue(name, out var p)) return false;
        // A flag or text parameter is found but reads as 0, so a variable of the same name does
        // not take over.
        if (p.Kind is ScriptParameterKind.Float or ScriptParameterKind.Int) value = p.Number;
        return true;
    }

    /// <summary>
    /// This object knows no parameters by GUID, so a GUID-shaped name goes on to the later sources.
    /// </summary>
    public bool TryGetParameterValueByGUID(string guid, out double value)
    {
        value = 0;
        return false;
    }

    public bool TryGetVariable(string name, out double value)
    {
        value = 0;
        if (vars == null || !vars.TryGetValue(name, out float v)) return false;
        value = v;
        return true;
    }

    public void setVar(string name, float value)
    {
        vars ??= new(StringComparer.Ordinal);
        vars[name] = value;
    }

    public ScriptParameterKind GetParameterKind(string name) =>
        Params.TryGetValue(name, out var p) ? p.Kind : ScriptParameterKind.None;

    /// <summary>
    /// A parameter with IsControl off is unknown to this test, although GetParameterKind still
    /// reports it as Bool. That lets a test separate the two ways of finding a flag.
    /// </summary>
    public bool TryGetControlFlag(string name, out bool value)
    {
        value = false;
        if (!Params.TryGetValue(name, out var p) || !p.IsControl || p.Kind != ScriptParameterKind.Bool) return false;
        value = p.Flag;
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the lines equal on every machine: setting Width to 1.5 gives
    /// "ripple float Width=1.5", never a decimal comma.
    /// </summary>
    private void Record(string what, string name, object value) =>
        Assignments.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}={2}", what, name, value));

    public void setParameterValueByName(string name, float value)
    {
        Params[name].Number = value;
        Record("ripple float", name, value);
    }

    public void initiateRipple_setIntValueFromGUIChange(string name, int value)
    {
        Params[name].Number = value;
        Record("ripple int", name, value);
    }

    /// <summary>
    /// upstreamOnly changes only the recorded line; the flag is stored the same way in both cases.
    /// </summary>
    public void initiateRipple_setBoolParameterValueByName(string name, bool value, bool upstreamOnly)
    {
        Params[name].Flag = value;
        Record(upstreamOnly ? "ripple flag upstream" : "ripple flag", name, value);
    }

    public void SetStringVal(string name, string text)
    {
        Params[name].Text = text;
        Record("text", name, text);
    }

    public void intValue(string name, int value)
    {
        Params[name].Number = value;
        Record("intValue", name, value);
    }

    public void SetClosed(bool closed) => IsClosed = closed;
}
