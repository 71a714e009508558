using PF.Graph;

namespace PF.Generators;

/// <summary>Combines any number of input shapes with its object's shape "Input Shape".</summary>
public class ShapeMerger : Generator2D, IShape
{
    public PFShape? S_InputShape;
}
