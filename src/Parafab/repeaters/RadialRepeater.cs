using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Places node and span copies around a circle: one node per sector of its radial tool at the
/// tool's radius, one span halfway between neighbouring nodes, each item raised by the riser per
/// index (a helix). The node at the end of the sweep is never placed, so a full turn does not put
/// two nodes on its first position. It makes its radial tool itself and sizes the tool's radius
/// from the first mesh connected.
/// </summary>
public class RadialRepeater : RepeaterBase
{
    public const float NodeRadiusFactor = 3.5f;
    public const float SpanRadiusFactor = 2.5f;

    public PFParameter? P_Rise;
    public PFParameter? P_Riser;
    public float rise;
    public float riser;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override string GeneratorHandlerTypeName => "RadialRepeaterHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "SpanU Mesh"));
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        P_RepeaterU = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, "RepeaterU"));
        P_Rise = po.addParameter(DataType.Float, "Rise", 0f, 0f, 5000f);
        // The default lies below the minimum on purpose: the limit applies once the riser is edited.
        P_Riser = po.addParameter(DataType.Float, "Riser", 0f, 0.01f, 5000f);
        P_ProgressiveRotationX = po.addParameter(DataType.Float, "IncrRotX", 0f);
        P_ProgressiveRotationY = po.addParameter(DataType.Float, "IncrRotY", 0f);
        P_ProgressiveRotationZ = po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        if (RepeaterToolNode.Create(po, nameof(RadialRepeaterTool))?.getParameter("Output") is { } output)
            P_RepeaterU.makeDependentOn(output);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Rise = po.getParameter("Rise");
        P_Riser = po.getParameter("Riser");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        rise = P_Rise?.val ?? 0f;
        riser = P_Riser?.val ?? 0f;
    }

    /// <summary>A closed ring: the item at the end of the sweep would sit on the first one.</summary>
    public override bool shouldDoLastItem(RepeaterItem ri) => false;

    /// <summary>
    /// Once in the object's life: the radial tool's radius becomes the first connected source's
    /// width times 3.5 for a node mesh, 2.5 for a span mesh. A plain spacing tool has no radius
    /// and is left alone.
    /// </summary>
    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        if (repeaterToolU is not RadialRepeaterTool t) return;
        (float factor, PFParameter? src) = pName switch
        {
            "Node Mesh" => (NodeRadiusFactor, nodeSrc_p),
            "SpanU Mesh" => (SpanRadiusFactor, spanUSrc_p),
            _ => (0f, null),
        };
        // Without a source the polled radius may be stale; rippling it would overwrite the user's value.
        if (src?.parent is not { } srcPO) return;
        t.radius = srcPO.bounds.size.x * factor;
        t.P_Radius?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(t.radius);
    }

    /// <summary>
    /// The ring radius of the U tool: a plain spacing tool has none and is read like a radial tool
    /// that lost its "Radius" parameter.
    /// </summary>
    public float RingRadius => (repeaterToolU as RadialRepeaterTool)?.radius ?? RadialRepeaterTool.RadiusWithoutParameter;

    /// <summary>
    /// Item i at the angle actualBay × i (spans half a sector further) on the ring, raised by the
    /// riser, its X axis pointing away from the centre, turned by the progressive rotation. The
    /// jitter is applied last, about the repeater's origin, so it also moves the item on the ring;
    /// every kind samples its noise at the node angle.
    /// </summary>
    public override ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        var tool = repeaterToolU;
        if (tool == null) return ItemPlacement.Identity;
        float b = tool.actualBay;
        float a = b * i;
        float theta = ri == RepeaterItem.Node ? a : a + b / 2f;

        var itemJitter = ItemJitter.Of(jitterTranslationTool, jitterRotationTool, jitterScaleTool, t => NoiseAt(t, a));
        var scale = itemJitter.Scale;
        var jitter = itemJitter.At(new Vector3(0f, riser * i, 0f));
        var turn = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, -theta, 0f), Vector3.one);
        var outward = Matrix4x4.TRS(new Vector3(RingRadius, 0f, 0f), Quaternion.Euler(0f, -90f, 0f), Vector3.one);
        var progressive = Matrix4x4.TRS(Vector3.zero,
            Quaternion.Euler(progressiveRotationX * i, progressiveRotationY * i + 90f, progressiveRotationZ * i), Vector3.one);
        // The copy's scene object takes the same scale as its mesh, so a build matches the preview.
        return new ItemPlacement(jitter * turn * outward * progressive, scale);
    }

    private float NoiseAt(JitterSettings tool, float angle) => noise.Noise((angle + tool.Offset) * tool.PerlinScale, 0f);
}
