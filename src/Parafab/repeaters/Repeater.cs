using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The repeater with two spacing directions: U along X from the tool on "RepeaterU", V along Z
/// from the tool on "RepeaterV" (swapped with "zAxis"). It makes its two tools when it is first
/// set up and gives one item matrix per kind with Perlin jitter, terrain height and a rotation
/// that grows with the index. By itself it keeps the base's one-row generation and identity
/// item matrix; the grid, linear and frame repeaters call its item matrices.
/// </summary>
public partial class Repeater : RepeaterBase
{
    public const float ToolNodeOffsetX = 200f;

    public float rnd_rotY;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Cell Mesh"));
        initSpanParameters();
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        initRepeaterTools();
        po.addSplineParameter("Bounding Shape");
        po.addParameter(DataType.Bool, "Bounding Is Void", false);
        P_ProgressiveRotationX = po.addParameter(DataType.Float, "IncrRotX", 0f);
        P_ProgressiveRotationY = po.addParameter(DataType.Float, "IncrRotY", 0f);
        P_ProgressiveRotationZ = po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public virtual void initSpanParameters()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "SpanU Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "SpanV Mesh"));
    }

    /// <summary>
    /// Adds "RepeaterU" and "RepeaterV" and creates a tool node for each through the model, 200
    /// to the left of this node and folded. Both tools are created before either is connected:
    /// creating a node relinks the graph, which would drop a link made by this object while it
    /// is not yet in the model's list.
    /// </summary>
    public virtual void initRepeaterTools()
    {
        var po = parametricObject;
        if (po == null) return;
        P_RepeaterU = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, "RepeaterU"));
        P_RepeaterV = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, "RepeaterV"));
        var model = po.model;
        if (model == null) return;
        var toolU = CreateToolNode(po);
        var toolV = CreateToolNode(po);
        if (toolU?.getParameter("Output") is { } outU) P_RepeaterU.makeDependentOn(outU);
        if (toolV?.getParameter("Output") is { } outV) P_RepeaterV.makeDependentOn(outV);
    }

    protected static PFParametricObject? CreateToolNode(PFParametricObject po, string type = "RepeaterTool")
    {
        var tool = po.model?.createNode(type, true, null, 0f, 0f);
        if (tool == null) return null;
        tool.rect = new Rect(po.rect.x - ToolNodeOffsetX, tool.rect.y, tool.rect.width, tool.rect.height);
        tool.isOpen = false;
        return tool;
    }

    public virtual string getDefaultAddress() => "0:0:0";

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_BoundingShape = po.getParameter("Bounding Shape");
        P_BoundingIsVoid = po.getParameter("Bounding Is Void");
        setupRepeaters();
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        boundingIsVoid = P_BoundingIsVoid?.boolval ?? false;
    }

    /// <summary>The tools by the zAxis switch: with it on, U is the tool on "RepeaterV" and V the one on "RepeaterU".</summary>
    public void setupRepeaters()
    {
        var po = parametricObject;
        if (po == null) return;
        bool z = po.boolValue("zAxis");
        var u = po.getParameter("RepeaterU");
        var v = po.getParameter("RepeaterV");
        repeaterToolU = DirectTool(z ? v : u);
        repeaterToolV = DirectTool(z ? u : v);
    }

    private static RepeaterTool? DirectTool(PFParameter? input) => input?.dependsOn?.parent?.generator as RepeaterTool;

    public override void parameterWasModified(PFParameter p)
    {
        base.parameterWasModified(p);
        if (p?.m_name != "zAxis") return;
        zAxis = P_zAxis?.boolval ?? parametricObject?.boolValue("zAxis") ?? false;
        setupRepeaters();
    }

    /// <summary>A broken tool, jitter or node/cell link is forgotten at once; span sources at the next poll.</summary>
    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        switch (p?.m_name)
        {
            case "RepeaterU": repeaterToolU = null; break;
            case "RepeaterV": repeaterToolV = null; break;
            case "Jitter Translation": jitterTranslationTool = null; break;
            case "Jitter Rotation": jitterRotationTool = null; break;
            case "Jitter Scale": jitterScaleTool = null; break;
            case "Node Mesh": nodeSrc_p = null; break;
            case "Cell Mesh": cellSrc_p = null; break;
        }
    }
}
