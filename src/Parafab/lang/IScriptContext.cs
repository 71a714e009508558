namespace PF.Lang;

/// <summary>
/// What a shape script needs of the parametric object it runs on, beyond name binding: its
/// script variables, its parameters by name (for "set" and for flag tests) and its closed state.
/// The object implements it; the model's detail level (<see cref="IExpressionContext.DetailLevel"/>)
/// also scales the scripts' segment counts.
/// </summary>
public interface IScriptContext : IExpressionContext
{
    /// <summary>Creates the variable map when absent and sets the variable, replacing an earlier value.</summary>
    void setVar(string name, float value);

    /// <summary>The data type of the object's parameter of exactly that name (first match); None when absent.</summary>
    ScriptParameterKind GetParameterKind(string name);

    /// <summary>
    /// The control parameter of that name (the input control first, else any parameter of that
    /// name). True only when it exists and is a Bool, with its value.
    /// </summary>
    bool TryGetControlFlag(string name, out bool value);

    /// <summary>Sets the Float parameter and ripples the new value.</summary>
    void setParameterValueByName(string name, float value);

    /// <summary>Sets the Int parameter and ripples it as an integer.</summary>
    void initiateRipple_setIntValueFromGUIChange(string name, int value);

    /// <summary>Sets the Bool parameter and ripples it; a script passes upstreamOnly false.</summary>
    void initiateRipple_setBoolParameterValueByName(string name, bool value, bool upstreamOnly);

    /// <summary>Sets the String parameter's text, no ripple.</summary>
    void SetStringVal(string name, string text);

    /// <summary>Sets the parameter's integer value without a ripple.</summary>
    void intValue(string name, int value);

    /// <summary>Sets <c>isClosed</c> and, when the generator has an output parameter, its shape state to match.</summary>
    void SetClosed(bool closed);
}
