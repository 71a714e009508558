using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;

namespace Parafab.Tests.Generators;

/// <summary>A model fed by script shapes, its paths read back in world units at the model's own scale.</summary>
public abstract class ShapeModelTest : ModelTest
{
    /// <summary>A script shape drawing a counter-clockwise square of the side, its corner at (x, 0).</summary>
    protected PFParametricObject Square(float side, float x = 0f)
    {
        var po = M.addParametricObject("Shape", false, null);
        po.code = $"mov 0 0 0\nfwd {side}\nturnl 90\nfwd {side}\nturnl 90\nfwd {side}\nturnl 90\nfwd {side}";
        po.getParameter("Trans_X")!.val = x;
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }

    protected static PFParameter Out(PFParametricObject po) => po.generator!.getPreferredOutputParameter()!;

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
