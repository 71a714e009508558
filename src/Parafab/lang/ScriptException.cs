namespace PF.Lang;

/// <summary>A script line the interpreter cannot run and that ends the run (an "if" without a test, a bare "closed" in the old dialect).</summary>
public class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
