/*
 * Builds the small object graphs that the repeater tests run on and drives them through a pass.
 * BoxSource supplies meshes of known size, RowRepeater and CellGrid are minimal repeaters over the
 * shared base and pass, and RepeaterFixtures creates, connects, polls and generates the objects.
 * The usual order is to create the objects with their parameters, connect them, then call
 * Generate, which polls everything before it builds the sources and lastly the repeater. A change
 * of a stored parameter reaches a generator's fields at the next poll.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Repeaters;

/// <summary>A test source: boxes of a given size at its object's placement, its bounds and bounds mesh set.</summary>
internal sealed class BoxSource : Generator3D
{
    public Vector3 size = Vector3.one;
    public int meshCount = 1;
    /// <summary>
    /// Counts the builds that asked for scene objects, so a test can tell how often a repeater
    /// requested a prototype.
    /// </summary>
    public int prototypesMade;
    /// <summary>
    /// When set, the scene object gets a box collider of the same size as the mesh.
    /// </summary>
    public bool collider;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        var list = new List<PFMesh>();
        for (int k = 0; k < meshCount; k++) list.Add(new PFMesh(PrimitiveMeshes.Box(size)) { makerPO = po });
        // A repeater makes its own bounds from the bounds mesh of its source, so the bounds alone
        // would not be enough.
        po.boundsMesh = PrimitiveMeshes.Box(size);
        po.bounds = new Bounds(Vector3.zero, size);
        po.finishMultiPFMeshAndOutput(list, true);
        // The meshes are already on the output at this point, so a run without scene objects still
        // feeds its consumers.
        if (!makeGameObjects) return null;
        prototypesMade++;
        var go = po.makeGameObjectsFromPFMeshes(P_Output?.meshes, false, false);
        if (collider) go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}

/// <summary>A one-row repeater whose items stand at shiftU + 2·i along X, so the row can be read back.</summary>
internal class RowRepeater : RepeaterBase
{
    public bool lastItem = true;
    /// <summary>
    /// Item indices start at 0, so -1 here and in scaledAt matches no item and turns the switch
    /// off.
    /// </summary>
    public int throwAt = -1;
    public int scaledAt = -1;

    public override bool shouldDoLastItem(RepeaterItem ri) => lastItem;

    /// <summary>
    /// The kind goes into Y and j into Z, which keeps items with the same i apart. The step of 2 is
    /// fixed and not read from the tool, so x positions agree with a tool's bay just when that bay
    /// is 2.
    /// </summary>
    public override ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        if (i == throwAt) throw new InvalidOperationException("placement failed");
        var scale = i == scaledAt ? new Vector3(2f, 2f, 2f) : Vector3.one;
        // The scale is returned beside the matrix that already contains it, because a placement
        // carries both.
        return new ItemPlacement(Matrix4x4.TRS(new Vector3(shiftU + 2f * i, (int)ri, j), Quaternion.identity, scale), scale);
    }
}

/// <summary>
/// A test-only two-direction generation over the shared pass: one cell copy per U × V cell at
/// the repeater's cell matrices, as the grid repeaters build on the same pieces.
/// </summary>
internal sealed class CellGrid : Repeater
{
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject!;
        // Both tools are needed. Leaving before preGenerate means that a missing one changes
        // nothing on the object.
        if (RepeaterSpacing.Of(repeaterToolU) is not { } su || RepeaterSpacing.Of(repeaterToolV) is not { } sv) return null;
        preGenerate();
        // The using declaration disposes the pass on each way out of the method, the early return
        // below and an exception included.
        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var cell = pass.Source(cellSrc_p);
        if (cell?.Meshes == null) return null;
        pass.MakeContainer();
        // The cell matrices read the shifts, so these must be set before the loop.
        shiftU = su.Shift;
        shiftV = sv.Shift;
        // U is the outer loop, so the output runs cell_0_0, cell_0_1 and on to the next i. Tests
        // compare the addresses in this order.
        for (int i = 0; i < su.Cells; i++)
            for (int j = 0; j < sv.Cells; j++)
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, i, j), localCellMatrixFromAddress(i, j, 0), cell);
        return pass.Finish(po.localMatrix);
    }
}

internal static class RepeaterFixtures
{
    /// <summary>
    /// Links object and generator both ways before the generator sets up its parameters. With a
    /// null model the object stands alone and is not indexed.
    /// </summary>
    public static PFParametricObject Object(PFModel? model, string name, Generator g)
    {
        var po = new PFParametricObject("", name);
        po.m_generator = g;
        g.setParametricObject(po);
        g.init_parametricObject();
        if (model != null)
        {
            model.parametricObjects.Add(po);
            po.model = model;
            model.indexPO(po);
        }
        return po;
    }

    public static PFParametricObject Source(PFModel? model, string name, Vector3? size = null, int meshes = 1)
    {
        var g = new BoxSource { size = size ?? Vector3.one, meshCount = meshes };
        var po = Object(model, name, g);
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        // Runs after the output parameter is added, since polling is what gives the generator its
        // reference to it.
        g.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }

    /// <summary>A repeater object with the base's inputs, built by hand as a subclass would.</summary>
    public static PFParametricObject Row(PFModel? model, RepeaterBase g, string name = "Row")
    {
        var po = Object(model, name, g);
        foreach (var n in new[] { "Node Mesh", "Cell Mesh", "SpanU Mesh", "SpanV Mesh" })
            po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, n));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, ParameterType.Input, n));
        po.addParameter(new PFParameter(DataType.RepeaterTool, ParameterType.Input, "RepeaterU"));
        po.addParameter(new PFParameter(DataType.RepeaterTool, ParameterType.Input, "RepeaterV"));
        // Stored as false, so the row counts with the U tool until a test turns it on.
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        g.pollInputParmetersAndSetUpLocalReferences();
        return po;
    }

    /// <summary>
    /// Creating the object by type name also creates its generator. The values are written straight
    /// into the parameters, so the tool's own fields follow at the next poll.
    /// </summary>
    public static RepeaterTool Tool(PFModel? model, string name, int cells, float actualBay, int edgeCountParam = 10)
    {
        var po = new PFParametricObject("RepeaterTool", name);
        var t = (RepeaterTool)po.generator!;
        t.init_parametricObject();
        t.pollInputParmetersAndSetUpLocalReferences();
        po.intValue("Cells", cells);
        po.floatValue("Actual_Bay", actualBay);
        // Kept equal to cells times bay, as 4 cells of 2 give 8, so the stored values agree with
        // each other.
        po.floatValue("Size", cells * actualBay);
        po.intValue("Edge_Count", edgeCountParam);
        if (model != null)
        {
            model.parametricObjects.Add(po);
            po.model = model;
            model.indexPO(po);
        }
        return t;
    }

    /// <summary>A jitter tool node with its amounts and noise settings.</summary>
    public static JitterTool Jitter(PFModel? model, string name, Vector3 amount, float perlinScale = 1f, float offset = 1f)
    {
        var po = Object(model, name, new JitterTool());
        // Uses the parameter if the tool has already made it and adds it otherwise, so no name
        // ends up twice.
        void Set(string n, float v)
        {
            var p = po.getParameter(n) ?? po.addParameter(DataType.Float, n, v);
            p.val = v;
        }
        Set("PerlinScale", perlinScale);
        Set("Offset", offset);
        Set("Jitter_X", amount.x);
        Set("Jitter_Y", amount.y);
        Set("Jitter_Z", amount.z);
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        // The previous call sets up the references, and this one reads the amounts into the tool's
        // fields.
        PollAll(po);
        return (JitterTool)po.generator!;
    }

    /// <summary>
    /// The input is made to depend on the output. Both names must exist, since a missing parameter
    /// ends in a null reference exception.
    /// </summary>
    public static void Connect(PFParametricObject to, string input, PFParametricObject from, string output = "Output") =>
        to.getParameter(input)!.makeDependentOn(from.getParameter(output)!);

    /// <summary>A fresh pass: every generator's poll flag cleared and its controls read.</summary>
    public static void PollAll(params PFParametricObject[] objects)
    {
        // The flags are cleared in a loop of their own, so a poll that reaches another listed
        // object does not meet a flag left from the pass before.
        foreach (var po in objects) po.generator!.parametersHaveBeenPolled = false;
        foreach (var po in objects) po.generator!.pollControlValuesFromParmeters();
    }

    /// <summary>
    /// Polls all the objects, builds the box sources without scene objects, then runs the repeater.
    /// Tools are polled but not generated, and the result is null whenever the repeater returns no
    /// scene object.
    /// </summary>
    public static GameObject? Generate(PFParametricObject rep, bool makeGameObjects, params PFParametricObject[] others)
    {
        PollAll(others.Append(rep).ToArray());
        foreach (var o in others)
            if (o.generator is BoxSource) o.generator.generate(false, o, true);
        return rep.generator!.generate(makeGameObjects, rep, true);
    }

    /// <summary>A stair stored with a step count of 0 and the top step as given places nothing, with scene objects asked for.</summary>
    public static void AssertAStoredStepCountOf0PlacesNothing(PFParametricObject rep, PFParametricObject box, bool top)
    {
        rep.boolValue("Top Step", top);
        rep.getParameter("Steps")!.intval = 0;
        var made = Generate(rep, true, box);
        // Either no scene object or a container without children counts as nothing placed, and
        // likewise a null or an empty mesh list below.
        Assert.True(made == null || made.transform.childCount == 0);
        Assert.Empty(rep.getParameter("Output Mesh")!.meshes ?? new List<PFMesh>());
    }

    public static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.z, actual.z, digits);
    }

    /// <summary>A fresh pass over the objects, then the 2D repeater's generation; its "Output Shape".</summary>
    public static PFParameter GenerateShape(PFParametricObject rep, params PFParametricObject[] others)
    {
        // The other objects are just polled here, so a source that has to generate must have done
        // so before.
        PollAll(others.Append(rep).ToArray());
        rep.generator!.generate(false, rep, true);
        return rep.getParameter("Output Shape")!;
    }

    /// <summary>
    /// One entry per mesh in output order, so an item with three meshes repeats its address three
    /// times. The output must hold a mesh list, as a null one throws.
    /// </summary>
    public static List<string?> Addresses(PFParametricObject rep) =>
        rep.getParameter("Output Mesh")!.meshes!.Select(m => m.subItemAddress).ToList();
}
