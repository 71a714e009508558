using Engine;

namespace PF.Graph;

/// <summary>
/// A named group of shape inputs on a parametric object with its six combined outputs. This is
/// the structure the object and the model relink; combining and offsetting build on it.
/// </summary>
public partial class PFShape : PFNode
{
    /// <summary>Which of the six outputs the shape offers as its result.</summary>
    public enum CombineType { Difference = 0, DifferenceRail = 1, Intersection = 2, IntersectionRail = 3, Union = 4, Grouped = 5 }

    // The combine type, break angles and output-list flag are here for the export form; combining builds on them.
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

    public PFShape() { }

    public PFShape(string name, PFParametricObject? po) : base(name)
    {
        parent = po;
        _parametricObject = po;
        inputs = new List<PFParameter>();
    }

    /// <summary>The six outputs in their fixed order (entries may be null).</summary>
    public PFParameter?[] outputs() => new[] { difference, differenceRail, intersection, intersectionRail, union, grouped };
}
