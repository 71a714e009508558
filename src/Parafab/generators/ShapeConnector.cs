using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Joins the points of any number of input shapes, in input order, into one cleaned path. A free
/// curve contributes its sampled curve placed by its own matrix rather than its offset output.
/// </summary>
public class ShapeConnector : Generator2D
{
    /// <summary>The object's spline inputs, in order; apart from the base's cache of preferred inputs.</summary>
    public new List<PFParameter>? inputs;

    public const double CleanDistance = 1.415;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.useSplineInputs = true;
        po.splineInputs = new List<PFParameter>();
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape") { hasInputSocket = false, shapeState = ShapeState.Open });
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        inputs = parametricObject?.getAllInputSplineParameters();
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        var output = P_Output;
        if (output == null || inputs == null || inputs.Count == 0) return null;

        var points = new List<IntPoint>();
        foreach (var input in inputs)
        {
            var src = input.dependsOn;
            if (src == null) continue;
            if (src.parent?.generator is FreeCurve curve)
                points.AddRange(Generator2D.transformPath(curve.getPathFromCurve(), curve._localMatrix)!);
            else if (src.getPaths() is { } paths)
                foreach (var p in paths) points.AddRange(p);
        }
        output.paths = new List<List<IntPoint>> { Clipper.CleanPolygon(points, CleanDistance) };
        return null;
    }
}
