using PF.Geometry;
using PF.Lang;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

/// <summary>
/// The object as the context of its shape script: script variables, parameters by name for
/// "set" and flag tests, and its closed state. The script runs with the shared parser.
/// </summary>
public partial class PFParametricObject : IScriptContext
{
    /// <summary>Runs the lines with the turtle; an error other than a bad loop header or bezier reaches the caller.</summary>
    public void executeCodeBloc(IList<string> lines, IShapeTurtle? turtle) =>
        ShapeScript.executeCodeBloc(Parafab.GetMathParser(), this, lines, turtle);

    /// <summary>Runs the lines without a turtle, for loops, conditions and assignments only.</summary>
    public void executeCodeBloc(IList<string> lines) => executeCodeBloc(lines, null);

    /// <summary>
    /// Runs the lines as <see cref="executeCodeBloc(IList{string}, IShapeTurtle?)"/> but stops any
    /// error here, logged with its line; false then, so a generator can output nothing for the pass.
    /// </summary>
    public bool TryExecuteCodeBloc(IList<string> lines, IShapeTurtle? turtle = null) =>
        ShapeScript.TryExecuteCodeBloc(Parafab.GetMathParser(), this, lines, turtle);

    /// <summary>0 without code text, else the number of pieces of the code split at "\n".</summary>
    public int codeLineCount() => ShapeScript.codeLineCount(code);

    public void setVar(string name, float value)
    {
        vars ??= new Dictionary<string, float>(StringComparer.Ordinal);
        vars[name] = value;
    }

    public ScriptParameterKind GetParameterKind(string name) => getParameter(name)?.m_type switch
    {
        null => ScriptParameterKind.None,
        DataType.Float => ScriptParameterKind.Float,
        DataType.Int => ScriptParameterKind.Int,
        DataType.Bool => ScriptParameterKind.Bool,
        DataType.String => ScriptParameterKind.String,
        DataType.CustomOption => ScriptParameterKind.CustomOption,
        _ => ScriptParameterKind.Other,
    };

    public bool TryGetControlFlag(string name, out bool value)
    {
        var p = getControlParameter(name);
        value = p is { m_type: DataType.Bool } && p.boolval;
        return p is { m_type: DataType.Bool };
    }

    public void SetStringVal(string name, string text)
    {
        var p = getParameter(name);
        if (p != null) p.StringVal = text;
    }

    public void SetClosed(bool closed)
    {
        isClosed = closed;
        if (m_generator?.P_Output is { } output) output.shapeState = closed ? ShapeState.Closed : ShapeState.Open;
    }
}
