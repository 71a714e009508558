using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A tool node publishing the plane through three points, and a matrix placed on that plane at
/// the first point, for other nodes to read.
/// </summary>
public class PlaneTool : PFTool
{
    public Matrix4x4 matrix = Matrix4x4.identity;

    private static readonly (string name, float value)[] PointDefaults =
    [
        ("PointA_X", 0f), ("PointA_Y", 0f), ("PointA_Z", 0f),
        ("PointB_X", 10f), ("PointB_Y", 0f), ("PointB_Z", 0f),
        ("PointC_X", 0f), ("PointC_Y", 5f), ("PointC_Z", 10f),
    ];

    public override string GeneratorHandlerTypeName => "PlaneToolHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.hasCustomLogic = true;
        foreach (var (name, value) in PointDefaults)
            po.addParameter(DataType.Float, Role.GeometryControl, name, value, -10000f, 10000f);
        po.addParameter(new PFParameter(DataType.Plane, Role.Output, "Output Plane"));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null) return null;
        var values = new float[PointDefaults.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var p = po.getParameter(PointDefaults[i].name);
            if (p == null)
            {
                Log.Warning($"Plane tool '{po.m_name}': parameter \"{PointDefaults[i].name}\" is missing; no plane made.");
                return null;
            }
            values[i] = p.val;
        }
        var output = po.getParameter("Output Plane");
        if (output == null)
        {
            Log.Warning($"Plane tool '{po.m_name}': parameter \"Output Plane\" is missing; no plane made.");
            return null;
        }
        var a = new Vector3(values[0], values[1], values[2]);
        var b = new Vector3(values[3], values[4], values[5]);
        var c = new Vector3(values[6], values[7], values[8]);
        var plane = new Plane(a, b, c);
        // Points on one line give the degenerate plane of zero normal; consumers must see that
        // rather than an earlier plane that no longer matches the points.
        if (plane.normal == Vector3.zero)
            Log.Warning($"Plane tool '{po.m_name}': the three points lie on one line; the plane has no normal.");
        output.plane = plane;
        matrix = PFUtilities.Plane2Matrix(plane, a);
        return null;
    }
}
