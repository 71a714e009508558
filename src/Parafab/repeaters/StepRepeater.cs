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
public class StepRepeater : StairRepeater
{
    public PFParameter? P_Start;
    public PFParameter? P_End;
    public PFParameter? P_Run;
    public PFParameter? P_Rise;
    public PFParameter? P_Actual_Tread;

    public float start;
    public float rise;
    public float run;
    public float actual_tread;

    public override string GeneratorHandlerTypeName => "StepRepeaterHandler";

    protected override void AddFlightParameters(PFParametricObject po)
    {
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
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Start = po.getParameter("Start");
        P_End = po.getParameter("End");
        P_Run = po.getParameter("Run");
        P_Rise = po.getParameter("Rise");
        P_Actual_Tread = po.getParameter("Actual_Tread");
        if (P_Run != null && !(P_Run.val >= 0.01f)) P_Run.val = 0.01f;
    }

    protected override void PollFlight()
    {
        rise = RaisedTo(P_Rise, 0.01f, 3f);
        run = P_Run?.val ?? 0.01f;
        start = P_Start?.val ?? 0f;
    }

    // One step without its top step has no tread to divide the run by: the run is kept whole.
    protected override void SpreadOverSteps(int divisor)
    {
        actual_tread = divisor > 0 ? run / divisor : run;
        if (P_Actual_Tread != null) P_Actual_Tread.val = actual_tread;
    }

    protected override float FirstStepShift => start;

    protected override void BeforePlacing() => generateStairProfile();

    protected override ItemPlacement StepPlacement(RepeaterItem ri, int i) => localNodeMatrixFromAddress(i, 0);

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
        var jitter = StepJitter(dx, dz, i, j);
        if (!quaternionIsValid(jitter.Rotation)) return ItemPlacement.Identity;

        var J = jitter.At(new Vector3(dx * i + sx, actual_riser * (i + 1), dz * i + sz));
        float alpha = alternateSteps && i % 2 == 0 ? 180f : 0f;
        int k = i + j;
        var R = Matrix4x4.TRS(Vector3.zero,
            Quaternion.Euler(progressiveRotationX * k, progressiveRotationY * k + alpha, progressiveRotationZ * k), Vector3.one);
        // The copy's scene object takes the same scale as its mesh, so a build matches the preview.
        return new ItemPlacement(J * R, jitter.Scale);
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
