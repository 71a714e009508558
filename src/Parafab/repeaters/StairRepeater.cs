using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// What the straight and the winding stair share: riser, step count and top step, the node (and
/// cell) copies placed once per step, the jitter noise and the stair profile output. A subclass
/// adds the parameters of its flight, reads them and places step i.
/// </summary>
public abstract class StairRepeater : RepeaterBase
{
    public PFParameter? P_Riser;
    public PFParameter? P_Steps;
    public PFParameter? P_Actual_Riser;
    public PFParameter? P_TopStep;
    public PFParameter? P_AlternateSteps;
    public PFParameter? P_Stair_Profile;

    public int steps;
    public float actual_riser;
    public bool topStep;
    public bool alternateSteps;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    /// <summary>The steps placed: all of them, or one fewer without the top step (never below 0).</summary>
    public int PlacedSteps => Math.Max(0, steps + (topStep ? 1 : 0) - 1);

    /// <summary>True when the stair also places a copy of its "Cell Mesh" per step.</summary>
    protected virtual bool HasCellMesh => false;

    /// <summary>Adds the flight's own parameters, between the jitter inputs and the shared switches.</summary>
    protected abstract void AddFlightParameters(PFParametricObject po);

    /// <summary>Reads the flight's own parameters, before the step count and riser.</summary>
    protected abstract void PollFlight();

    /// <summary>Spreads the flight's run or angle over the placed steps (never 0 of them).</summary>
    protected abstract void SpreadOverSteps(int divisor);

    /// <summary>Where a step's copy of the node (or cell) goes.</summary>
    protected abstract ItemPlacement StepPlacement(RepeaterItem ri, int i);

    /// <summary>Where the first step starts along the flight.</summary>
    protected virtual float FirstStepShift => 0f;

    /// <summary>Runs at the start of each pass, before the sources are read.</summary>
    protected virtual void BeforePlacing() { }

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        if (HasCellMesh) po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Cell Mesh"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        AddFlightParameters(po);
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(DataType.Bool, "Top Step", true);
        po.addParameter(DataType.Bool, "Alternate Steps", false);
        po.addParameter(DataType.Float, "IncrRotX", 0f);
        po.addParameter(DataType.Float, "IncrRotY", 0f);
        po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Stair Profile"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    protected static void Lines(PFParameter p, params string[] lines) => p.expressions = new List<string>(lines);

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Riser = po.getParameter("Riser");
        P_Steps = po.getParameter("Steps");
        P_Actual_Riser = po.getParameter("Actual_Riser");
        P_TopStep = po.getParameter("Top Step");
        P_AlternateSteps = po.getParameter("Alternate Steps");
        P_Stair_Profile = po.getParameter("Stair Profile");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        PollFlight();
        // Taken as stored: a stored or scripted 0 places nothing (the spread keeps its divisor above 0).
        steps = P_Steps?.intval ?? 1;
        actual_riser = RaisedTo(P_Actual_Riser, 0.01f, 1f);
        zAxis = P_zAxis?.boolval ?? false;
        topStep = P_TopStep?.boolval ?? true;
        alternateSteps = P_AlternateSteps?.boolval ?? false;
        SpreadOverSteps(PlacedSteps);
        if (P_ProgressiveRotationX == null) progressiveRotationX = progressiveRotationY = progressiveRotationZ = 0f;
        if (P_Stair_Profile != null) P_Stair_Profile.axis = zAxis ? Axis.X : Axis.NZ;
    }

    /// <summary>The value raised to the minimum in the parameter too (NaN included); the fallback when the parameter is missing.</summary>
    protected static float RaisedTo(PFParameter? p, float min, float missing)
    {
        if (p == null) return missing;
        if (!(p.val >= min)) p.val = min;
        return p.val;
    }

    /// <summary>
    /// The jitter of step i: each tool's noise sampled at the step's advance (ex, ez) per index,
    /// shifted by the tool's offset along the first.
    /// </summary>
    protected ItemJitter StepJitter(float ex, float ez, int i, int j) =>
        ItemJitter.Of(jitterTranslationTool, jitterRotationTool, jitterScaleTool,
            tool => noise.Noise((ex * i + tool.Offset) * tool.PerlinScale, ez * j * tool.PerlinScale));

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        BeforePlacing();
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
        shiftU = FirstStepShift;
        for (int i = 0; i < PlacedSteps; i++)
        {
            if (node?.Meshes != null)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), StepPlacement(RepeaterItem.Node, i), node);
            if (cell?.Meshes != null)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, i), StepPlacement(RepeaterItem.Cell, i), cell);
        }
        return pass.Finish(po.localMatrix);
    }
}
