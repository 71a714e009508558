using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The 2D generator whose paths are drawn by its object's shape script: every generation runs
/// the script with a fresh turtle, places what it drew by the position controls and hands the
/// result to the shared offset-and-thicken step of the 2D base.
/// </summary>
public class Shape : Generator2D, IShape
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        parametricObject?.addParameter(new PFParameter(DataType.Spline, PFParameter.ParameterType.Output, "Output Spline"));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null) return null;
        var output = P_Output;
        if (!po.isActive)
        {
            ClearOutput(output);
            return null;
        }

        var turtle = new PFTurtle();
        // A script that fails part way leaves no shape rather than a half-drawn one; the
        // interpreter has logged the failing line.
        if (!string.IsNullOrEmpty(po.code) && !po.TryExecuteCodeBloc(po.code.Split('\n'), turtle))
        {
            ClearOutput(output);
            return null;
        }

        var closed = po.getParameter("isClosed", "isclosed");
        if (closed != null) turtle.s.isClosed = closed.boolval;
        turtle.s.breakAngle = po.floatValue("breakAngle");

        po.transMatrix = _localMatrix;

        if (output != null)
        {
            var control = turtle.paths;
            output._spline = turtle.s;
            output.polyTree = null;
            output.controlPaths = control;
            output.transformedButUnscaledOutputPaths =
                scaleX != 1f || scaleY != 1f ? transformPaths(control, localUnscaledMatrix) : null;
            output.transformedAndScaledButNotOffsetdOutputPaths =
                output.offset != 0f ? transformPaths(control, _localMatrix) : null;
            output.transformedControlPaths = transformPaths(control, _localMatrix);
            output.paths = transformPaths(control, _localMatrix);
        }

        // The shared 2D step: the output's own flip, symmetry, offset and thickness, then bounds and statistics.
        base.generate(makeGameObjects, initiator_po, isReplica);
        return null;
    }

    private static void ClearOutput(PFParameter? output)
    {
        if (output == null) return;
        output.paths = null;
        output.polyTree = null;
    }
}
