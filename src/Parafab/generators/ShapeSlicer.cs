using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Inserts vertices into the first path of its source wherever an edge crosses one of evenly
/// spaced heights from Y1 to Y2; the source's shape settings are not applied.
/// </summary>
public class ShapeSlicer : Generator2D, IShape, ICustomNode
{
    public PFParameter? P_Y1;
    public PFParameter? P_Y2;
    public PFParameter? P_Segs;
    public float y1 = 1f;
    public float y2 = 1f;
    public int segs = 3;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        po.addParameter(DataType.Float, "Y1", 1f);
        po.addParameter(DataType.Float, "Y2", 1f);
        po.addParameter(DataType.Int, "Segs", 3);
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Y1 = po.getParameter("Y1");
        P_Y2 = po.getParameter("Y2");
        P_Segs = po.getParameter("Segs");
        pollControlValuesFromParmeters();
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        y1 = P_Y1?.val ?? 1f;
        y2 = P_Y2?.val ?? 1f;
        segs = P_Segs?.intval ?? 0;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        preGenerate();
        var po = parametricObject;
        var paths = P_Input?.dependsOn?.getPaths();
        var output = P_Output;
        if (po == null || !po.isActive || paths == null || paths.Count == 0 || output == null) return null;

        var path = paths[0];
        // Dividing needs a first point; an empty path (a curve without points) passes on as it is.
        if (path.Count > 0)
        {
            for (int k = 0; k < segs; k++) path = Pather.YDivide(path, y1 + k * (y2 - y1) / segs);
            path = Pather.YDivide(path, y2);
        }
        else path = new List<IntPoint>();
        output.paths = new List<List<IntPoint>> { path };
        calculateBounds();
        return null;
    }
}
