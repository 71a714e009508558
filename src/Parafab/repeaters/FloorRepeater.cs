using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Stacks levels vertically: a floor at every level 0..g and a story between each two levels,
/// with their own meshes for the bottom and top floors and switches that drop the bottom or top
/// floor or story. Its own repeater tool counts the stories and gives the floor-to-floor height;
/// floors follow the active terrain, stories do not.
/// </summary>
public class FloorRepeater : RepeaterBase
{
    public const int FloorEdgeCount = 100;

    public PFParameter? P_Story;
    public PFParameter? P_Top;
    public PFParameter? P_Bottom;
    public PFParameter? P_Repeater;
    public PFParameter? P_TopFloor;
    public PFParameter? P_BottomFloor;
    public PFParameter? P_TopStory;
    public PFParameter? P_BottomStory;
    public PFParameter? storySrc_p;
    public PFParametricObject? storySrc_po;
    public PFParameter? topFloorSrc_p;
    public PFParametricObject? topFloorSrc_po;
    public PFParameter? bottomFloorSrc_p;
    public PFParametricObject? bottomFloorSrc_po;
    public PFParametricObject? repeaterToolSrc_po;
    public RepeaterTool? repeaterTool;
    public bool topFloor = true;
    public bool bottomFloor = true;
    public bool topStory = true;
    public bool bottomStory = true;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override string GeneratorHandlerTypeName => "FloorRepeaterHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        foreach (var n in new[] { "Floor Mesh", "Story Mesh", "Top Floor Mesh", "Bottom Floor Mesh" })
            po.addParameter(new PFParameter(DataType.Mesh, Role.Input, n));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        initRepeaterTools();
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        P_TopFloor = po.addParameter(DataType.Bool, "Top Floor", true);
        P_BottomFloor = po.addParameter(DataType.Bool, "Bottom Floor", true);
        P_TopStory = po.addParameter(DataType.Bool, "Top Story", true);
        P_BottomStory = po.addParameter(DataType.Bool, "Bottom Story", true);
        P_ProgressiveRotationX = po.addParameter(DataType.Float, "IncrRotX", 0f);
        P_ProgressiveRotationY = po.addParameter(DataType.Float, "IncrRotY", 0f);
        P_ProgressiveRotationZ = po.addParameter(DataType.Float, "IncrRotZ", 0f);
    }

    /// <summary>Adds "Repeater" and the tool node that feeds it, beside this node and folded.</summary>
    public void initRepeaterTools()
    {
        var po = parametricObject;
        if (po == null) return;
        P_Repeater = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, "Repeater"));
        var tool = RepeaterToolNode.Create(po, "RepeaterTool");
        if (tool == null) return;
        tool.intValue("Edge_Count", FloorEdgeCount);
        if (tool.getParameter("Output") is { } output) P_Repeater.makeDependentOn(output);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Node = po.getParameter("Floor Mesh");
        P_Story = po.getParameter("Story Mesh");
        P_Top = po.getParameter("Top Floor Mesh");
        P_Bottom = po.getParameter("Bottom Floor Mesh");
        P_Repeater = po.getParameter("Repeater");
        P_TopFloor = po.getParameter("Top Floor");
        P_BottomFloor = po.getParameter("Bottom Floor");
        P_TopStory = po.getParameter("Top Story");
        P_BottomStory = po.getParameter("Bottom Story");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        // One link only: these sources are not followed further upstream.
        storySrc_p = P_Story?.dependsOn;
        storySrc_po = storySrc_p?.parent;
        topFloorSrc_p = P_Top?.dependsOn;
        topFloorSrc_po = topFloorSrc_p?.parent;
        bottomFloorSrc_p = P_Bottom?.dependsOn;
        bottomFloorSrc_po = bottomFloorSrc_p?.parent;
        repeaterToolSrc_po = P_Repeater?.dependsOn?.parent;
        repeaterTool = repeaterToolSrc_po?.generator as RepeaterTool;
        topFloor = P_TopFloor?.boolval ?? true;
        bottomFloor = P_BottomFloor?.boolval ?? true;
        topStory = P_TopStory?.boolval ?? true;
        bottomStory = P_BottomStory?.boolval ?? true;
    }

    /// <summary>Only marks the object initialised: the stories' height comes from the tool, not from the first mesh.</summary>
    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po != null && !po.isInitialized && repeaterTool != null) po.isInitialized = true;
    }

    /// <summary>The number of stories: the tool's cells clamped to 1..150 (1 without a tool).</summary>
    public int Stories => RepeaterSpacing.Of(repeaterTool)?.Cells ?? 1;

    private float HeightOf(int k) => (repeaterTool?.actualBay ?? 0f) * k;

    /// <summary>The floor at level k: jittered, lifted by the terrain, scaled by the object's whole (jittered) scale.</summary>
    public ItemPlacement localNodeMatrixFromAddress(int k, int j = 0, int l = 0)
    {
        float h = HeightOf(k);
        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float nT = jt is { } t0 ? noise.Noise((h + t0.Offset) * t0.PerlinScale, 0f) : 1f;
        float nS = js is { } s0 ? noise.Noise((h + s0.Offset) * s0.PerlinScale, 0f) : 1f;
        float nR = jr is { } r0 ? noise.Noise((h + r0.Offset) * r0.PerlinScale, h * r0.PerlinScale) : 1f;

        var p = new Vector3(0f, h, 0f);
        if (jt is { } t) p += RepeaterJitter.CentredOffset(nT, t.Amount);
        p.y += TerrainHeightAt(p);

        var q = Quaternion.Euler(0f, rotY, 0f);
        if (jr is { } r) q = RepeaterJitter.Rotation(nR, r.Amount) * q;

        var scale = new Vector3(scaleX, scaleY, scaleZ);
        if (js is { } s) scale = RepeaterJitter.Scale(nS, s.Amount, scale);
        jitterScale = scale;
        return new ItemPlacement(Matrix4x4.TRS(p, q, scale) * Incremental(k), scale);
    }

    /// <summary>The story k: jittered about the identity with a scale offset from one; no terrain.</summary>
    public ItemPlacement localCellMatrixFromAddress(int k)
    {
        float h = HeightOf(k);
        var jitter = ItemJitter.Of(jitterTranslationTool, jitterRotationTool, jitterScaleTool,
            t => noise.Noise((h + t.Offset) * t.PerlinScale, 0f));
        jitterScale = jitter.ScaleOffset;
        // The copy takes the story's jitter scale, as its meshes do, so that a build matches the preview.
        return new ItemPlacement(jitter.At(new Vector3(0f, h, 0f)) * Incremental(k), jitter.Scale);
    }

    private Matrix4x4 Incremental(int k) =>
        Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(progressiveRotationX * k, progressiveRotationY * k, progressiveRotationZ * k), Vector3.one);

    /// <summary>The active terrain's height under a floor, sampled at the world point the model's scene object makes of it.</summary>
    private float TerrainHeightAt(Vector3 p)
    {
        var terrain = Terrain.activeTerrain;
        var po = parametricObject;
        if (po == null || !Engine.Object.IsAlive(terrain)) return 0f;
        var world = p;
        world = po.ModelLocalToWorld().MultiplyPoint3x4(world);
        float y = terrain!.SampleHeight(world);
        return float.IsFinite(y) ? y : 0f;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || repeaterTool == null) return null;
        preGenerate();

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var floor = pass.Source(nodeSrc_p);
        var story = pass.Source(storySrc_p);
        var top = pass.Source(topFloorSrc_p);
        var bottom = pass.Source(bottomFloorSrc_p);
        if (floor == null && story == null && top == null && bottom == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }
        pass.MakeContainer();

        int g = Stories;
        var placer = pass.placer;
        for (int k = 0; k <= g; k++)
        {
            var src = k == 0 ? (bottomFloor ? (P_Bottom?.dependsOn != null ? bottom : floor) : null)
                : k == g ? (topFloor ? (P_Top?.dependsOn != null ? top : floor) : null)
                : floor;
            if (src?.Meshes != null)
            {
                var m = localNodeMatrixFromAddress(k);
                if (IsFinite(m.Matrix)) placer.Place(RepeaterAddress.Of(RepeaterItem.Node, k), m, src);
            }

            bool storyWanted = k < g && (g == 1 ? bottomStory || topStory
                : k == 0 ? bottomStory : k == g - 1 ? topStory : true);
            if (storyWanted && story?.Meshes != null)
            {
                var m = localCellMatrixFromAddress(k);
                if (IsFinite(m.Matrix)) placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, k), m, story);
            }
        }
        return pass.Finish(po.localMatrix);
    }

    /// <summary>A floor shows its source at the floor matrix of the caller's level, a story source at its story.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var caller = input_po;
        if (caller == null) return Matrix4x4.identity;
        var c = ConsumerCorrection(caller, DefaultRowAddress);
        if (!RepeaterAddress.TryParse(caller.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        if (a.Kind == RepeaterItem.Node && Feeds(nodeSrc_p, caller)) return localNodeMatrixFromAddress(a.I).Matrix * c;
        if (a.Kind == RepeaterItem.Cell && Feeds(storySrc_p, caller)) return localCellMatrixFromAddress(a.I).Matrix * c;
        return Matrix4x4.identity;
    }

    private static bool IsFinite(Matrix4x4 m) =>
        float.IsFinite(m.m00) && float.IsFinite(m.m11) && float.IsFinite(m.m22) &&
        float.IsFinite(m.m03) && float.IsFinite(m.m13) && float.IsFinite(m.m23);
}
