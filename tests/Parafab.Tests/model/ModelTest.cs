using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>A fresh engine world with one model on a scene object.</summary>
public abstract class ModelTest : EngineTest
{
    protected readonly PFModel M;

    protected ModelTest()
    {
        M = new GameObject("Model").AddComponent<PFModel>();
    }

    /// <param name="level">The model's precision level.</param>
    protected ModelTest(PrecisionLevel level) : this() => M.precisionLevel = level;

    /// <summary>An object in the model with a mesh input and output, added as a stored graph would hold it.</summary>
    protected PFParametricObject Node(string name, string type = "Grouper")
    {
        var po = Parafab.Tests.Graph.GraphBuilder.Node(name, type);
        M.parametricObjects.Add(po);
        po.model = M;
        return po;
    }

    /// <summary>A script shape drawing a counter-clockwise square of the side, its corner at (x, 0).</summary>
    protected PFParametricObject ScriptSquare(float side, float x = 0f)
    {
        var po = M.addParametricObject("Shape", false, null);
        po.code = $"mov 0 0 0\nfwd {side}\nturnl 90\nfwd {side}\nturnl 90\nfwd {side}\nturnl 90\nfwd {side}";
        po.getParameter("Trans_X")!.val = x;
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }

    /// <summary>A free curve through the control points, its output open or closed.</summary>
    protected PFParametricObject CurveOf(ShapeState state, params CurveControlPoint2D[] points)
    {
        var po = M.addParametricObject("FreeCurve", false, null);
        po.curve = points.ToList();
        po.generator!.P_Output!.shapeState = state;
        return po;
    }

    protected static PFParameter In(PFParametricObject po) => po.getParameter("Input Mesh")!;
    protected static PFParameter Out(PFParametricObject po) => po.getParameter("Output Mesh")!;
}
