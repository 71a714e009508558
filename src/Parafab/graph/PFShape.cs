using Engine;

namespace PF.Graph;

/// <summary>
/// A named group of shape inputs on a parametric object with its six combined outputs. This is
/// the structure the object and the model relink; combining and offsetting build on it.
/// </summary>
public class PFShape : PFNode
{
    public List<PFParameter>? inputs;
    public PFParameter? difference;
    public PFParameter? differenceRail;
    public PFParameter? intersection;
    public PFParameter? intersectionRail;
    public PFParameter? union;
    public PFParameter? grouped;
    [NotStored] public PFParametricObject? parent;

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
