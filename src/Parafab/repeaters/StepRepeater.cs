using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A straight flight of stairs: one copy of the node meshes per step, each raised by the actual
/// riser and advanced by the actual tread along X (or Z), and the flight's side profile written
/// as a path on "Stair Profile". Rise, run, riser and step count follow each other through the
/// parameters' expression lines.
/// </summary>
public class StepRepeater : RepeaterBase
{
    public PFParameter? P_Start;
    public PFParameter? P_End;
    public PFParameter? P_Run;
    public PFParameter? P_Rise;
    public PFParameter? P_Riser;
    public PFParameter? P_Steps;
    public PFParameter? P_Actual_Riser;
    public PFParameter? P_Actual_Tread;
    public PFParameter? P_TopStep;
    public PFParameter? P_AlternateSteps;
    public PFParameter? P_Stair_Profile;

    public float start;
    public float rise;
    public float run;
    public int steps;
    public float actual_riser;
    public float actual_tread;
    public bool topStep;
    public bool alternateSteps;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override string GeneratorHandlerTypeName => "StepRepeaterHandler";

    /// <summary>The steps placed: all of them, or one fewer without the top step (never below 0).</summary>
    public int PlacedSteps => Math.Max(0, steps + (topStep ? 1 : 0) - 1);

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        Lines(po.addParameter(DataType.Float, "Start", 0f), "Run=End-Start");
        Lines(po.addParameter(DataType.Float, "End", 3.6f), "Run=End-Start");
        Lines(po.addParameter(DataType.Float, "Run", 3.6f), "End=Start+Run", "Actual_Tread=Run/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Float, Role.GeometryControl, "Rise") { val = 3f, min = 0.01f }),
            "Steps=ceil(Rise/Riser)", "Actual_Riser=Rise/Steps", "Actual_Tread=Run/Steps");
        Lines(po.addParameter(DataType.Float, "Riser", 0.25f), "Steps=ceil(Rise/Riser)", "Actual_Riser=Rise/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Int, Role.GeometryControl, "Steps") { intval = 12, intmin = 1 }),
            "Actual_Riser=Rise/Steps", "Riser=Actual_Riser", "Actual_Tread=Run/Steps");
        Lines(po.addParameter(DataType.Float, "Actual_Riser", 0.25f), "Rise=Actual_Riser*Steps");
        po.addParameter(DataType.Float, "Actual_Tread", 0.3f);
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
        P_Start = po.getParameter("Start");
        P_End = po.getParameter("End");
        P_Run = po.getParameter("Run");
        P_Rise = po.getParameter("Rise");
        P_Riser = po.getParameter("Riser");
        P_Steps = po.getParameter("Steps");
        P_Actual_Riser = po.getParameter("Actual_Riser");
        P_Actual_Tread = po.getParameter("Actual_Tread");
        P_TopStep = po.getParameter("Top Step");
        P_AlternateSteps = po.getParameter("Alternate Steps");
        P_Stair_Profile = po.getParameter("Stair Profile");
        if (P_Run != null && !(P_Run.val >= 0.01f)) P_Run.val = 0.01f;
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        rise = RaisedTo(P_Rise, 0.01f, 3f);
        run = P_Run?.val ?? 0.01f;
        start = P_Start?.val ?? 0f;
        // Fewer than one riser has no flight; a stored or scripted value below the limit is read as 1.
        steps = Math.Max(1, P_Steps?.intval ?? 1);
        actual_riser = RaisedTo(P_Actual_Riser, 0.01f, 1f);
        zAxis = P_zAxis?.boolval ?? false;
        topStep = P_TopStep?.boolval ?? true;
        alternateSteps = P_AlternateSteps?.boolval ?? false;
        // One step without its top step has no tread to divide the run by: the run is kept whole.
        int divisor = PlacedSteps;
        actual_tread = divisor > 0 ? run / divisor : run;
        if (P_Actual_Tread != null) P_Actual_Tread.val = actual_tread;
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
    /// The side profile: up a riser, along a tread, for every placed step, then straight down by
    /// the rise; stored reversed as a fresh single-path list.
    /// </summary>
    public void generateStairProfile()
    {
        var turtle = new PFTurtle();
        turtle.dir(90f);
        turtle.mov(start, 0f);
        for (int i = 0; i < PlacedSteps; i++)
        {
            turtle.fwd(actual_riser, 0f);
            turtle.right(actual_tread);
        }
        turtle.back(rise, 0f);
        var path = new List<IntPoint>(turtle.getPath() ?? new List<IntPoint>());
        path.Reverse();
        if (P_Stair_Profile != null) P_Stair_Profile.paths = new List<List<IntPoint>> { path };
    }

    /// <summary>
    /// Step i: advanced by the tread from the shift, raised by the riser times (i + 1), jittered,
    /// then turned by the progressive rotation (and by 180 degrees about the vertical on even steps
    /// when steps alternate). An invalid jitter rotation gives the identity.
    /// </summary>
    public ItemPlacement localNodeMatrixFromAddress(int i, int j)
    {
        float t = actual_tread;
        (float dx, float dz, float sx, float sz) = zAxis ? (0f, t, shiftV, shiftU) : (t, 0f, shiftU, shiftV);

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);

        var p = new Vector3(dx * i + sx, actual_riser * (i + 1), dz * i + sz);
        if (jt is { } tt) p += RepeaterJitter.CentredOffset(NoiseAt(tt, dx, dz, i, j), tt.Amount);
        var q = Quaternion.identity;
        if (jr is { } r)
        {
            float n = NoiseAt(r, dx, dz, i, j);
            if (!float.IsNaN(n)) q = RepeaterJitter.Rotation(n, r.Amount);
        }
        var jitterScale = js is { } s ? RepeaterJitter.CentredOffset(NoiseAt(s, dx, dz, i, j), s.Amount) : Vector3.zero;
        if (!quaternionIsValid(q)) return ItemPlacement.Identity;

        var scale = Vector3.one + jitterScale;
        var J = Matrix4x4.TRS(p, q, scale);
        float alpha = alternateSteps && i % 2 == 0 ? 180f : 0f;
        int k = i + j;
        var R = Matrix4x4.TRS(Vector3.zero,
            Quaternion.Euler(progressiveRotationX * k, progressiveRotationY * k + alpha, progressiveRotationZ * k), Vector3.one);
        // The copy's scene object takes the same scale as its mesh, so a build matches the preview.
        return new ItemPlacement(J * R, scale);
    }

    private float NoiseAt(JitterSettings tool, float dx, float dz, int i, int j) =>
        noise.Noise((dx * i + tool.Offset) * tool.PerlinScale, dz * j * tool.PerlinScale);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        generateStairProfile();
        nodeSrc_po = nodeSrc_p?.parent;
        if (nodeSrc_po == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        pass.MakeContainer();
        shiftU = start;
        if (node?.Meshes != null)
            for (int i = 0; i < PlacedSteps; i++)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), localNodeMatrixFromAddress(i, 0), node);
        return pass.Finish(po.localMatrix);
    }

    /// <summary>A node source is carried to the step it is edited at ("node_0" when edited elsewhere); anything else stays put.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var caller = input_po;
        if (caller == null) return Matrix4x4.identity;
        var c = ConsumerCorrection(caller, DefaultRowAddress);
        if (!RepeaterAddress.TryParse(caller.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        if (a.Kind == RepeaterItem.Node && Feeds(nodeSrc_p, caller))
            return localNodeMatrixFromAddress(a.I, a.J).Matrix * c;
        return Matrix4x4.identity;
    }
}
