using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;

namespace Parafab.Tests.Generators;

/// <summary>A model fed by script shapes, its paths read back in world units at the model's own scale.</summary>
public abstract class ShapeModelTest : ModelTest
{
    protected static new PFParameter Out(PFParametricObject po) => po.generator!.getPreferredOutputParameter()!;

    /// <summary>Integer units of the model's paths in world units.</summary>
    protected double W(double integer) => integer / M.pathScale;

    protected double Area(List<List<IntPoint>>? paths)
    {
        Assert.NotNull(paths);
        double p = M.pathScale;
        return paths!.Sum(Clipper.Area) / (p * p);
    }

    protected (double w, double h) Size(List<List<IntPoint>>? paths)
    {
        var b = Clipper.GetBounds(paths!);
        return (W(b.right - b.left), W(b.bottom - b.top));
    }
}
