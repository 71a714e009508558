/*
 * Supplies mesh and shape sources that tests can hang on a repeater and then inspect. ProbeSource
 * logs the height and plan of each generation that gets as far as building its box, and
 * WorldPolygons emits whatever polygons it holds at that moment. The InstancingFixtures helpers
 * attach these generators to named objects of a model, add the parameters and then have the
 * generator set up its references to them. A test changes a parameter or a generator field,
 * generates again and reads the logs or the output parameter.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Repeaters;

/// <summary>
/// A prototype that records what each generation saw: its polled "Height" and the paths of the
/// source feeding its "Plan". It outputs one box of its plan's size (1 × 1 without a plan) and
/// that height, can refuse scene objects, and can throw.
/// </summary>
internal sealed class ProbeSource : Generator3D
{
    public float height;
    public bool makesObjects = true;
    public bool throws;
    public readonly List<float> heightsSeen = new();
    public readonly List<List<List<IntPoint>>?> plansSeen = new();

    public override void pollControlValuesFromParmeters()
    {
        // Returns while the flag is set, so a changed Height reaches the field only after
        // parametersHaveBeenPolled has been cleared.
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        height = parametricObject!.getParameter("Height")?.val ?? 0f;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        // Thrown before the logging, so a failed generation adds nothing to heightsSeen or
        // plansSeen and doesn't reach the mesh output step.
        if (throws) throw new InvalidOperationException("prototype failed");
        var plan = po.getParameter("Plan")?.dependsOn?.getClonePaths();
        heightsSeen.Add(height);
        // A null plan is logged too, which keeps this list in step with heightsSeen: entry i of
        // both belongs to the same generation.
        plansSeen.Add(plan);
        var r = plan != null ? Utilities.getClipperBounds(plan) : new Rect(0, 0, 1, 1);
        // The plan lies in XY, so its extent in Y becomes the box's depth in Z, while the height
        // fills Y.
        var size = new Vector3(r.width, height, r.height);
        var list = new List<PFMesh> { new(PrimitiveMeshes.Box(size)) { makerPO = po } };
        po.finishMultiPFMeshAndOutput(list, renderToOutputParameter);
        setBoundaryFromPFMeshes(list);
        // Only the scene object is withheld: the mesh list has already been handed to the output
        // step above.
        if (!makeGameObjects || !makesObjects) return null;
        return po.makeGameObjectsFromPFMeshes(list, true, false);
    }
}

/// <summary>A 2D source whose closed output paths are world-unit polygons turned into integer units at each generation.</summary>
internal sealed class WorldPolygons : Generator2D
{
    public List<Vector2[]> polygons = new();

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var output = parametricObject!.getParameter("Output Shape")!;
        // The tree is dropped so that no earlier result stands beside the new paths.
        output.polyTree = null;
        output.paths = polygons.Select(p => p.Select(Utilities.Vec2_2_IntPt).ToList()).ToList();
        output.shapeState = ShapeState.Closed;
        return null;
    }
}

internal static class InstancingFixtures
{
    public static PFParametricObject Probe(PFModel model, string name, float height, bool withPlan = false)
    {
        var g = new ProbeSource();
        var po = RepeaterFixtures.Object(model, name, g);
        po.addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, "Height") { val = height, min = 0f, max = 1000f });
        if (withPlan) po.addSplineParameter("Plan");
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        g.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }

    public static (PFParametricObject po, WorldPolygons g) Polygons(PFModel model, string name, params Vector2[][] polygons)
    {
        var g = new WorldPolygons { polygons = polygons.ToList() };
        var po = new PFParametricObject("", name);
        po.m_generator = g;
        g.setParametricObject(po);
        po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Shape")).shapeState = ShapeState.Closed;
        model.parametricObjects.Add(po);
        po.model = model;
        model.indexPO(po);
        g.pollInputParmetersAndSetUpLocalReferences();
        // The generator is returned as well so that a test can replace its polygons, which the
        // next generation reads.
        return (po, g);
    }

    /// <summary>A square of side s centred at (x, y), counter-clockwise unless asked otherwise.</summary>
    public static Vector2[] Square(float x, float y, float s, bool ccw = true)
    {
        float h = s / 2f;
        var p = new[] { new Vector2(x - h, y - h), new Vector2(x + h, y - h), new Vector2(x + h, y + h), new Vector2(x - h, y + h) };
        // The corners are the same either way and only their order turns: for s = 2 at the origin
        // the reversed list starts at (-1, 1) instead of (-1, -1).
        if (!ccw) Array.Reverse(p);
        return p;
    }

    public static PFParametricObject Made(PFModel model, string type, string name)
    {
        var po = model.createNode(type, false, null, 0f, 0f)!;
        po.Name = name;
        return po;
    }
}
