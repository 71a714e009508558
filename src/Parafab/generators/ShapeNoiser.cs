using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Displaces the points of one input shape with coherent noise, each along its direction from the
/// noiser's centre, after the input's and the output's own shape settings.
/// </summary>
public class ShapeNoiser : Generator2D, IShape
{
    public PFParameter? P_Octaves;
    public PFParameter? P_Frequency;
    public PFParameter? P_Persistence;
    public PFParameter? P_Lacunarity;
    public PFParameter? P_Amount;
    public PFParameter? P_CenX;
    public PFParameter? P_CenY;
    public int octaves = 2;
    public float frequency = 2f;
    public float persistence = 0.5f;
    public float lacunarity = 1.5f;
    public float amount;
    public Vector2 center = Vector2.zero;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        // No limits of its own: the module clamps the count it is given, the stored value stays.
        NoiseSettings.Add(po, limitOctaves: false);
        po.addParameter(DataType.Float, "CenX", 0f);
        po.addParameter(DataType.Float, "CenY", 0f);
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        (P_Octaves, P_Frequency, P_Persistence, P_Lacunarity, P_Amount) = NoiseSettings.Find(po);
        P_CenX = po.getParameter("CenX");
        P_CenY = po.getParameter("CenY");
        pollControlValuesFromParmeters();
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        (octaves, frequency, persistence, lacunarity, amount) = NoiseSettings.Read(P_Octaves, P_Frequency, P_Persistence, P_Lacunarity, P_Amount);
        center = new Vector2(P_CenX?.val ?? 0f, P_CenY?.val ?? 0f);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var input = P_Input;
        var src = input?.dependsOn;
        var output = P_Output;
        if (po == null || !po.isActive || input == null || src == null || output == null) return null;
        // Without source paths the pass would leave the last noised output in place and noise it again.
        if (src.getPaths() == null) return null;
        preGenerate();
        ShapeSettingsPass.Run(input, src, output);
        // A copy: without settings of their own the output's paths are the source's own lists, and
        // moving them would move the upstream shape again on every pass.
        var paths = Generator2D.clonePaths(output.getPaths()) ?? new List<List<IntPoint>>();
        output.polyTree = null;

        bool closed = output.thickness > 0f || output.shapeState == ShapeState.Closed;
        if (output.subdivision > 0f || input.subdivision > 0f)
        {
            int m = (int)(input.subdivision > 0f ? input.subdivision : output.subdivision);
            paths = Pather.segmentPaths(paths, Pather.getSegLenBasedOnSubdivision(paths, m), closed);
        }

        Displace(paths);
        output.paths = paths;
        calculateBounds();
        return null;
    }

    /// <summary>Moves every point by Amount × 0.1 × noise along its unit direction from the centre, in place.</summary>
    private void Displace(List<List<IntPoint>> paths)
    {
        int count = 0;
        foreach (var p in paths) count += p.Count;
        if (count == 0 || amount == 0f) return;

        var world = new Vector2[count];
        var xyz = new double[count * 3];
        int i = 0;
        foreach (var path in paths)
            foreach (var ip in path)
            {
                var v = Pather.IP2Vector2WithPrecision(ip);
                world[i] = v;
                xyz[3 * i] = v.x;
                xyz[3 * i + 1] = v.y;
                i++;
            }
        var noise = new double[count];
        NoiseSettings.Module(octaves, frequency, persistence, lacunarity).GetValues(xyz, noise);

        i = 0;
        foreach (var path in paths)
            for (int j = 0; j < path.Count; j++, i++)
            {
                var v = world[i];
                // A point on the centre has no direction (a zero vector normalises to zero). A point
                // that does not move keeps its integer value: the round trip through floats could shift it a unit.
                var shift = (v - center).normalized * (float)(amount * 0.1 * noise[i]);
                if (shift.x == 0f && shift.y == 0f) continue;
                var moved = v + shift;
                if (float.IsFinite(moved.x) && float.IsFinite(moved.y)) path[j] = Pather.Vector2IPWithPrecision(moved);
            }
    }
}
