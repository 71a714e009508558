using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>Hand-built plans, sections and extrude objects for the mesher tests (precision 1000).</summary>
internal static class MesherFixture
{
    public static List<IntPoint> Square(double x0, double y0, double size, bool ccw = true)
    {
        long a = (long)(x0 * 1000), b = (long)(y0 * 1000), s = (long)(size * 1000);
        var p = new List<IntPoint> { new(a, b), new(a + s, b), new(a + s, b + s), new(a, b + s) };
        if (!ccw) p.Reverse();
        return p;
    }

    /// <summary>The filled region of the outlines as a tree (outers, holes and islands found by Clipper).</summary>
    public static PolyTree Tree(List<List<IntPoint>> outers, List<List<IntPoint>>? holes = null, List<List<IntPoint>>? islands = null)
    {
        var region = holes != null ? Pather.difference(outers, holes) : outers;
        if (islands != null) region = Pather.union(region, islands);
        return Pather.offsetToPolyTree(region, 0f, JoinType.jtMiter);
    }

    /// <summary>A 2D source object whose output holds the given tree or paths.</summary>
    public static (PFParametricObject po, PFParameter output) Source(string name, PolyTree? tree, List<List<IntPoint>>? paths, bool closed)
    {
        var po = new PFParametricObject("", name);
        var g = new Generator2D();
        po.m_generator = g;
        g.setParametricObject(po);
        var output = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Shape"));
        output.polyTree = tree;
        output.paths = paths ?? (tree != null ? Clipper.PolyTreeToPaths(tree) : null);
        output.shapeState = closed ? ShapeState.Closed : ShapeState.Open;
        return (po, output);
    }

    /// <summary>A mesher object with plan and cap switches; its plan is filled directly by the test.</summary>
    public static (PFParametricObject po, Mesher g) Mesher(string name, bool topCap = true, bool botCap = true, bool backfaces = false)
    {
        var po = new PFParametricObject("", name);
        var g = new MesherExtruded();
        po.m_generator = g;
        g.setParametricObject(po);
        po.addSplineParameter("Plan");
        po.addParameter(DataType.Bool, "Top Cap", topCap);
        po.addParameter(DataType.Bool, "Bottom Cap", botCap);
        g.init_parametricObject();
        po.boolValue("Backfaces", backfaces);
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        return (po, g);
    }

    /// <summary>A path through the points in world units.</summary>
    public static List<IntPoint> Path(params (double x, double y)[] pts) =>
        pts.Select(p => new IntPoint((long)Math.Round(p.x * 1000), (long)Math.Round(p.y * 1000))).ToList();

    /// <summary>An open section parameter owned by the object.</summary>
    public static PFParameter Section(PFParametricObject po, params (double x, double y)[] pts) =>
        new(DataType.Shape, "Section") { parent = po, shapeState = ShapeState.Open, paths = new() { Path(pts) } };

    /// <summary>Every edge of the triangles (as an ordered vertex pair) with the number of triangles sharing it.</summary>
    public static Dictionary<(int, int), int> EdgeUse(Mesh m)
    {
        var use = new Dictionary<(int, int), int>();
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                use[key] = use.GetValueOrDefault(key) + 1;
            }
        return use;
    }

    /// <summary>Fills the mesher's plan with the tree (closed) or the plain paths.</summary>
    public static PFParameter Plan(Mesher g, PolyTree? tree, List<List<IntPoint>>? paths = null)
    {
        var plan = g.P_Plan!;
        plan.polyTree = tree;
        plan.paths = paths ?? (tree != null ? Clipper.PolyTreeToPaths(tree) : null);
        plan.shapeState = ShapeState.Closed;
        return plan;
    }

    /// <summary>An extrude object fed by the source output (connection made the graph's way).</summary>
    public static (PFParametricObject po, Extrude g) Extrude(string name, PFParameter source, PFModel? model = null) =>
        Fed<Extrude>(name, "Plan", source, model);

    /// <summary>An object of the generator type named after T, its input fed by the source output (connection made the graph's way).</summary>
    public static (PFParametricObject po, T g) Fed<T>(string name, string input, PFParameter source, PFModel? model = null) where T : Generator
    {
        var po = new PFParametricObject(typeof(T).Name, name);
        if (model != null)
        {
            po.model = model;
            model.parametricObjects.Add(po);
        }
        var g = Assert.IsType<T>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        po.getParameter(input)!.makeDependentOn(source);
        Repoll(g);
        return (po, g);
    }

    public static void Repoll(Generator g)
    {
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
    }

    /// <summary>+1 when the first triangle faces up (its normal's y positive), −1 when down.</summary>
    public static int Facing(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (MathF.Abs(n.y) > 1e-6f) return n.y > 0 ? 1 : -1;
        }
        return 0;
    }

    /// <summary>Drops the built object from 3 units onto a ground box at 0 and checks that it comes to rest there.</summary>
    public static void AssertFallsAndRests(HeadlessHarness h, GameObject go)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        go.transform.position = new Vector3(0f, 3f, 0f);
        h.Step(240);
        float rested = go.transform.position.y;
        Assert.InRange(rested, -0.05f, 0.05f);
        h.Step(60);
        Assert.Equal(rested, go.transform.position.y, 2);
    }

    public static List<List<IntPoint>> DeepCopy(List<List<IntPoint>>? set) =>
        set == null ? new() : set.Select(p => new List<IntPoint>(p)).ToList();
}
