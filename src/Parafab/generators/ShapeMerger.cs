using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// Combines any number of input shapes with its object's shape "Input Shape": the first input is
/// the subject, later ones clips, and the shape's combine type picks which of its six outputs
/// (difference, intersection, union, the two rails, grouped) is the merger's output.
/// </summary>
public class ShapeMerger : Generator2D, IShape
{
    public PFShape? S_InputShape;

    public override string GeneratorHandlerTypeName => "ShapeMergerHandler";

    public override float minNodePaletteWidth => 200f;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        S_InputShape = po.getShape(PFShape.InputName) ?? po.addShape(PFShape.InputName);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        // Bound first: the base polling asks for the preferred output, which is the shape's.
        S_InputShape = parametricObject?.getShape(PFShape.InputName);
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Output = getPreferredOutputParameter();
    }

    /// <summary>Once the last input of the shape lets go, its outputs hold nothing.</summary>
    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        var s = S_InputShape;
        if (s == null) return;
        // The hook runs before the link is dropped, so the parameter letting go no longer counts.
        if (s.inputs == null || !s.inputs.Exists(i => !ReferenceEquals(i, p) && i.dependsOn != null)) s.clearAllOutputs();
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        preGenerate();
        var s = S_InputShape;
        if (s == null) return null;
        s.clearAllOutputs();
        if (!s.hasInputsConnected()) return null;
        s.generate();
        P_Output = s.getSelectedOutputParameter();
        calculateBounds();
        return null;
    }

    public override bool hasOutputsConnected() => S_InputShape != null && S_InputShape.hasOutputConnected();

    public override bool hasOutputsReady() => S_InputShape != null && S_InputShape.hasInputsConnected() && S_InputShape.hasOutputReady();

    public override PFParameter? getPreferredOutputParameter() => S_InputShape?.getSelectedOutputParameter();

    /// <summary>The bounds of the selected output, centred relative to the object's translation; unchanged without paths.</summary>
    public override void calculateBounds()
    {
        var po = parametricObject;
        var paths = S_InputShape?.getSelectedOutputParameter()?.getPaths();
        if (po == null || paths == null || paths.Count == 0) return;
        var b = Clipper.GetBounds(paths);
        float precision = Utilities.IntPointPrecision;
        float w = b.right - b.left, h = b.bottom - b.top;
        po.m_bounds = new Bounds(
            new Vector3((b.left + w / 2f) / precision - transX, (b.top + h / 2f) / precision - transY, 0f),
            new Vector3(w / precision, h / precision, 0f));
    }

    /// <summary>
    /// Feeds a 2D object's preferred output into the first free input of the shape and gives that
    /// object the merger's axis. For editors and scripts.
    /// </summary>
    public void connect(PFParametricObject? other)
    {
        var po = parametricObject;
        var s = S_InputShape;
        if (po == null || s == null || other == null || !other.is2D()) return;
        var src = other.generator?.getPreferredOutputParameter();
        if (src == null) return;
        s.addInput().makeDependentOn(src);
        other.intValue("Axis", po.intValue("Axis"));
    }
}
