using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A winding stair about the vertical axis: one copy of the node meshes and one of the cell meshes
/// per step, each step turned by the actual step angle and raised by the actual riser, at the
/// radius from the axis. Height, riser, step count and step angle follow each other through the
/// parameters' expression lines.
/// </summary>
public class RadialStepRepeater : RepeaterBase
{
    public PFParameter? P_Angle;
    public PFParameter? P_Radius;
    public PFParameter? P_Height;
    public PFParameter? P_Riser;
    public PFParameter? P_Steps;
    public PFParameter? P_Actual_Riser;
    public PFParameter? P_Actual_Step_Angle;
    public PFParameter? P_TopStep;
    public PFParameter? P_AlternateSteps;
    public PFParameter? P_Stair_Profile;

    public float angle;
    public float radius;
    public float height;
    public int steps;
    public float actual_riser;
    public float actual_stepAngle;
    public bool topStep;
    public bool alternateSteps;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override string GeneratorHandlerTypeName => "RadialStepRepeaterHandler";

    /// <summary>The steps placed: all of them, or one fewer without the top step (never below 0).</summary>
    public int PlacedSteps => Math.Max(0, steps + (topStep ? 1 : 0) - 1);

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Cell Mesh"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        Lines(po.addParameter(DataType.Float, "Angle", 270f), "Actual_Step_Angle=Angle/Steps");
        po.addParameter(DataType.Float, "Radius", 0f);
        Lines(po.addParameter(new PFParameter(DataType.Float, Role.GeometryControl, "Height") { val = 3f, min = 0.01f }),
            "Steps=Height/Riser", "Actual_Riser=Height/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Float, Role.GeometryControl, "Riser") { val = 0.25f, min = 0.01f, max = 100f }),
            "Steps=Height/Riser", "Actual_Riser=Height/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Int, Role.GeometryControl, "Steps") { intval = 12, intmin = 1 }),
            "Actual_Riser=Height/Steps", "Riser=Actual_Riser", "Actual_Step_Angle=Angle/Steps");
        Lines(po.addParameter(DataType.Float, "Actual_Riser", 0.25f), "Height=Actual_Riser*Steps");
        po.addParameter(DataType.Float, "Actual_Step_Angle", 22.5f);
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(DataType.Bool, "Top Step", true);
        po.addParameter(DataType.Bool, "Alternate Steps", false);
        po.addParameter(DataType.Float, "IncrRotX", 0f);
        po.addParameter(DataType.Float, "IncrRotY", 0f);
        po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Stair Profile"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    private static void Lines(PFParameter p, params string[] lines) => p.expressions = new List<string>(lines);

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Angle = po.getParameter("Angle");
        P_Radius = po.getParameter("Radius");
        P_Height = po.getParameter("Height");
        P_Riser = po.getParameter("Riser");
        P_Steps = po.getParameter("Steps");
        P_Actual_Riser = po.getParameter("Actual_Riser");
        P_Actual_Step_Angle = po.getParameter("Actual_Step_Angle");
        P_TopStep = po.getParameter("Top Step");
        P_AlternateSteps = po.getParameter("Alternate Steps");
        P_Stair_Profile = po.getParameter("Stair Profile");
        if (P_Height != null && !(P_Height.val >= 0.01f)) P_Height.val = 0.01f;
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        height = RaisedTo(P_Height, 0.01f, 3f);
        angle = P_Angle?.val ?? 0f;
        radius = P_Radius?.val ?? height;
        // Fewer than one step has no flight; a stored or scripted value below the limit is read as 1.
        steps = Math.Max(1, P_Steps?.intval ?? 1);
        actual_riser = RaisedTo(P_Actual_Riser, 0.01f, 1f);
        RaisedTo(P_Actual_Step_Angle, 0.01f, 0f);
        zAxis = P_zAxis?.boolval ?? false;
        topStep = P_TopStep?.boolval ?? true;
        alternateSteps = P_AlternateSteps?.boolval ?? false;
        // One step without its top step leaves no gap to divide the angle by: the whole angle is kept.
        int divisor = PlacedSteps;
        actual_stepAngle = divisor > 0 ? angle / divisor : angle;
        if (P_Actual_Step_Angle != null) P_Actual_Step_Angle.val = actual_stepAngle;
        if (P_ProgressiveRotationX == null) progressiveRotationX = progressiveRotationY = progressiveRotationZ = 0f;
        if (P_Stair_Profile != null) P_Stair_Profile.axis = zAxis ? Axis.X : Axis.NZ;
    }

    /// <summary>The value raised to the minimum in the parameter too (NaN included); the fallback when the parameter is missing.</summary>
    private static float RaisedTo(PFParameter? p, float min, float missing)
    {
        if (p == null) return missing;
        if (!(p.val >= min)) p.val = min;
        return p.val;
    }

    /// <summary>
    /// Step i: turned by the step angle times i about the vertical (a cell half a step further),
    /// out at the radius, raised by the riser times (i + 1), jittered, then turned by the
    /// progressive rotation. The index k plays no part; an invalid jitter rotation gives the identity.
    /// </summary>
    public override ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        float s = actual_stepAngle;
        float theta = ri == RepeaterItem.Node ? s * i : s * i + s / 2f;
        var B = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, -theta, 0f), Vector3.one)
              * Matrix4x4.TRS(new Vector3(radius, 0f, 0f), Quaternion.Euler(0f, -90f, 0f), Vector3.one);
        (float ex, float ez) = zAxis ? (0f, s) : (s, 0f);

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);

        var p = new Vector3(0f, actual_riser * (i + 1), 0f);
        if (jt is { } tt) p += RepeaterJitter.CentredOffset(NoiseAt(tt, ex, ez, i, j), tt.Amount);
        var q = Quaternion.identity;
        if (jr is { } r)
        {
            float n = NoiseAt(r, ex, ez, i, j);
            if (!float.IsNaN(n)) q = RepeaterJitter.Rotation(n, r.Amount);
        }
        var jitterScale = js is { } sc ? RepeaterJitter.CentredOffset(NoiseAt(sc, ex, ez, i, j), sc.Amount) : Vector3.zero;
        if (!quaternionIsValid(q)) return ItemPlacement.Identity;

        var scale = Vector3.one + jitterScale;
        var J = Matrix4x4.TRS(p, q, scale);
        var R = Matrix4x4.TRS(Vector3.zero,
            Quaternion.Euler(progressiveRotationX * i, progressiveRotationY * i + 90f, progressiveRotationZ * i), Vector3.one);
        // The copy's scene object takes the same scale as its mesh, so a build matches the preview.
        return new ItemPlacement(J * B * R, scale);
    }

    private float NoiseAt(JitterSettings tool, float ex, float ez, int i, int j) =>
        noise.Noise((ex * i + tool.Offset) * tool.PerlinScale, ez * j * tool.PerlinScale);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        nodeSrc_po = nodeSrc_p?.parent;
        cellSrc_po = cellSrc_p?.parent;
        if (nodeSrc_po == null && cellSrc_po == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        var cell = pass.Source(cellSrc_p);
        pass.MakeContainer();
        shiftU = 0f;
        for (int i = 0; i < PlacedSteps; i++)
        {
            if (node?.Meshes != null)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), localMatrixFromAddress(RepeaterItem.Node, i, 0, 0), node);
            if (cell?.Meshes != null)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, i), localMatrixFromAddress(RepeaterItem.Cell, i, 0, 0), cell);
        }
        return pass.Finish(po.localMatrix);
    }
}
