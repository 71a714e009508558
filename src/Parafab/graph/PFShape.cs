using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// A named group of shape inputs on a parametric object with six outputs that combine them: the
/// first input is the subject, every later one a clip. The closed outputs are the difference,
/// intersection and union (and the grouped inputs); the rails keep the parts of the subject's
/// outline outside or inside the clips. The class also holds the offset-and-thicken step that
/// every 2D generation ends with.
/// </summary>
public partial class PFShape : PFNode
{
    /// <summary>Which of the six outputs the shape offers as its result.</summary>
    public enum CombineType { Difference = 0, DifferenceRail = 1, Intersection = 2, IntersectionRail = 3, Union = 4, Grouped = 5 }

    public const string InputName = "Input Shape";

    public CombineType combineType;
    public List<PFParameter>? inputs;
    public PFParameter? difference;
    public PFParameter? differenceRail;
    public PFParameter? intersection;
    public PFParameter? intersectionRail;
    public PFParameter? union;
    public PFParameter? grouped;
    public float geometryBreakAngle = 60f;
    public float normalBreakAngle = 60f;
    [NotStored] public PFParametricObject? parent;
    public bool outputParametersOpen = true;

    /// <summary>The cleaning tolerance (integer units) last chosen by <see cref="thickenAndOffset"/>; one for all shapes.</summary>

    /// <summary>For loading: no outputs and no input list.</summary>
    public PFShape() { }

    /// <summary>A shape carrying only its name, break angles and output-list flag.</summary>
    public PFShape(string n) : base(n) { }

    /// <summary>A shape of the object: owned by it, folded, with an empty input list and its six outputs.</summary>
    public PFShape(PFParametricObject? po, string n) : base(n)
    {
        _parametricObject = po;
        ParentNode = po;
        parent = po;
        inputs ??= new List<PFParameter>();
        isOpen = false;
        if (difference == null) initOutputs();
    }

    public PFShape(string n, PFParametricObject? po) : this(po, n) { }

    public PFParametricObject? Parent { get => parent; set => parent = value; }

    /// <summary>The six outputs in their fixed order (entries may be null).</summary>
    public PFParameter?[] outputs() => new[] { difference, differenceRail, intersection, intersectionRail, union, grouped };

    public void initOutputs()
    {
        difference = createSplineParameter(PFParameter.ParameterType.Output, "Difference");
        differenceRail = createSplineParameter(PFParameter.ParameterType.Output, "DifferenceRail");
        intersection = createSplineParameter(PFParameter.ParameterType.Output, "Intersection");
        intersectionRail = createSplineParameter(PFParameter.ParameterType.Output, "IntersectionRail");
        union = createSplineParameter(PFParameter.ParameterType.Output, "Union");
        grouped = createSplineParameter(PFParameter.ParameterType.Output, "Grouped");
        differenceRail.shapeState = ShapeState.Open;
        intersectionRail.shapeState = ShapeState.Open;
    }

    /// <summary>A spline parameter of the shape's object with the shape as parent node; a clip once the shape has an input.</summary>
    public PFParameter createSplineParameter(PFParameter.ParameterType role, string name)
    {
        var p = new PFParameter
        {
            m_ptype = role,
            m_type = PFParameter.DataType.Spline,
            m_name = name,
            parent = parent,
            parametricObject = parent,
        };
        p.ParentNode = this;
        if (inputs != null && inputs.Count > 0) p.polyType = PolyType.ptClip;
        return p;
    }

    /// <summary>The first input without a source, else a new input appended to the list.</summary>
    public PFParameter addInput()
    {
        inputs ??= new List<PFParameter>();
        foreach (var p in inputs)
            if (p.dependsOn == null) return p;
        var np = createSplineParameter(PFParameter.ParameterType.Input, InputName);
        np.ParentNode = this;
        inputs.Add(np);
        return np;
    }

    public bool hasInput(PFParameter p)
    {
        if (inputs == null) return false;
        foreach (var i in inputs)
            if (i.m_guid == p.m_guid) return true;
        return false;
    }

    public bool hasInput(PFParametricObject po)
    {
        if (inputs == null) return false;
        foreach (var i in inputs)
            if (i.dependsOn?.parent != null && i.dependsOn.parent.m_guid == po.m_guid) return true;
        return false;
    }

    public bool hasInputsConnected() => inputs != null && inputs.Exists(i => i.dependsOn != null);

    public bool hasOutputReady()
    {
        foreach (var o in outputs())
            if (o != null && (o.hasPaths || o.polyTree != null)) return true;
        return false;
    }

    public bool hasOutputConnected()
    {
        foreach (var o in outputs())
            if (o != null && doOutput(o)) return true;
        return false;
    }

    public bool doOutput(PFParameter? o) => o != null && o.dependents.Count > 0;

    public PFParameter? getSelectedOutputParameter() => combineType switch
    {
        CombineType.DifferenceRail => differenceRail,
        CombineType.Intersection => intersection,
        CombineType.IntersectionRail => intersectionRail,
        CombineType.Union => union,
        CombineType.Grouped => grouped,
        _ => difference,
    };

    public void clearAllOutputs()
    {
        foreach (var o in outputs())
        {
            if (o == null) continue;
            o.paths = null;
            o.polyTree = null;
        }
    }

    /// <summary>The "Trans_X" of the one input's source object; 0 unless there is exactly one connected input.</summary>
    public float getShift_x()
    {
        if (inputs == null || inputs.Count != 1) return 0f;
        var src = inputs[0].dependsOn;
        return src?.parent?.floatValue("Trans_X") ?? 0f;
    }

    /// <summary>The subject minus the clip, both closed, as a new tree's root.</summary>
    public static PolyTree mergeSubjPathAndClipPath(List<IntPoint> subj, List<IntPoint> clip)
    {
        var c = new Clipper(true);
        c.AddPath(subj, PolyType.ptSubject, true);
        c.AddPath(clip, PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return tree;
    }

    /// <summary>Always a new empty set: slicing into bands is not done here.</summary>
    public static List<List<IntPoint>> segment(List<List<IntPoint>>? paths, float lowerY, float upperY, int count) => new();
}
