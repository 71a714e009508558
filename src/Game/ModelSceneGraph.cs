using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace Game;

/// <summary>
/// Lays out the model scene's graph through the model's own editing operations, on the model's
/// scene object after the model has enabled and before it starts: a rounded slab (a script
/// shape with exposed width and depth) extruded and repeated in a row, and an independent
/// column beside it. Three runtime handles come with it: the slab's height, the slab shape's
/// width, and one on the column whose assignment line is broken on purpose, so that its code
/// warning shows how a bad handle line is reported. A model that already holds objects is left
/// alone.
/// </summary>
public class ModelSceneGraph : Behaviour
{
    // Fixed GUIDs, so that user-interface bindings in the scene file can name these parameters.
    public const string SlabWidthGuid = "5a1b0000-0000-4000-8000-000000000001";
    public const string SlabDepthGuid = "5a1b0000-0000-4000-8000-000000000002";
    public const string SlabHeightGuid = "5a1b0000-0000-4000-8000-000000000003";
    public const string ColumnHeightGuid = "5a1b0000-0000-4000-8000-000000000004";

    /// <summary>The assignment line of the broken handle: its bracket is never closed.</summary>
    public const string BrokenLine = "Height=(han_y";

    public const string SlabScript = """
        let r Corner
        mov 0-Width/2+r 0-Depth/2 0
        fwd Width-2*r
        arcl 90 r 4
        fwd Depth-2*r
        arcl 90 r 4
        fwd Width-2*r
        arcl 90 r 4
        fwd Depth-2*r
        arcl 90 r 4
        """;

    public const string ColumnScript = """
        mov Radius 0 90
        arcl 360 Radius 24
        """;

    public PFModel? model;
    public int rowCells = 3;
    public float rowBay = 3f;
    [NotStored] public bool built;

    public override void OnEnable()
    {
        if (built) return;
        var m = IsAlive(model) ? model! : GetComponent<PFModel>();
        if (!IsAlive(m)) { Log.Warning($"{name}: ModelSceneGraph finds no model to lay out"); return; }
        model = m;
        built = true;
        if (m!.parametricObjects.Count > 0) return;
        Build(m, rowCells, rowBay);
    }

    /// <summary>Makes the graph in the model and its runtime handle objects; false (logged) when a generator it needs is missing.</summary>
    public static bool Build(PFModel m, int rowCells = 3, float rowBay = 3f)
    {
        foreach (var type in new[] { "Shape", "Extrude", "Repeater" })
            if (ParafabUtils.PFGetType(type) == null)
            {
                Log.Warning($"{m.name}: the model scene needs the generator \"{type}\", which this build lacks; the model stays empty");
                return false;
            }

        var slabShape = Node(m, "Shape", "SlabShape");
        slabShape.code = SlabScript;
        Param(slabShape, "Width", 2f, 0.5f, 20f, SlabWidthGuid);
        Param(slabShape, "Depth", 1.6f, 0.5f, 20f, SlabDepthGuid);
        slabShape.addParameter(DataType.Float, "Corner", 0.3f, 0.01f, 5f);

        var slab = Node(m, "Extrude", "Slab");
        slab.getParameter("Plan")!.makeDependentOn(slabShape.getParameter("Output Shape"));
        var slabHeight = slab.getParameter("Height")!;
        slabHeight.val = 1f;
        slabHeight.Guid = SlabHeightGuid;
        slabHeight.exposeAsInterface = true;

        var row = Node(m, "Repeater", "Row");
        foreach (var toolName in new[] { "RepeaterU", "RepeaterV" })
        {
            var tool = row.getParameter(toolName)?.dependsOn?.parent;
            if (tool == null) continue;
            tool.Name = "Row" + toolName[^1..];
            tool.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(toolName == "RepeaterU" ? rowCells : 1);
            tool.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(rowBay);
        }
        row.getParameter("Cell Mesh")!.makeDependentOn(slab.getParameter("Output Mesh"));

        var columnShape = Node(m, "Shape", "ColumnShape");
        columnShape.code = ColumnScript;
        columnShape.addParameter(DataType.Float, "Radius", 0.6f, 0.1f, 10f);
        columnShape.floatValue("Trans_X", -rowBay * 0.5f - 2.5f);
        var column = Node(m, "Extrude", "Column");
        column.getParameter("Plan")!.makeDependentOn(columnShape.getParameter("Output Shape"));
        var columnHeight = column.getParameter("Height")!;
        columnHeight.val = 3f;
        columnHeight.Guid = ColumnHeightGuid;
        columnHeight.exposeAsInterface = true;

        Handle(m, slab, "Height", "0", "Height", "0", "Height=han_y");
        Handle(m, slabShape, "Width", "Width/2", "0", "0", "Width=han_x*2");
        Handle(m, column, "Top", "0", "Height", "0", BrokenLine);

        m.cleanGraph();
        m.setAllAltered();
        PFRuntimeHandleBehavior.makeRuntimeHandleObjects(m);
        return true;
    }

    private static PFParametricObject Node(PFModel m, string type, string name)
    {
        var po = m.addParametricObject(type, false, null);
        po.Name = name;
        return po;
    }

    private static void Param(PFParametricObject po, string name, float value, float min, float max, string guid)
    {
        var p = po.addParameter(DataType.Float, name, value, min, max);
        p.Guid = guid;
        p.exposeAsInterface = true;
    }

    // NZ handles drag on an upright plane, so the pointer's height reaches han_y.
    private static void Handle(PFModel m, PFParametricObject po, string name, string x, string y, string z, string line)
    {
        var h = new PFHandle(po) { Name = name, axis = PF.Geometry.Axis.NZ, pos_x = x, pos_y = y, pos_z = z, expressions = new List<string> { line } };
        po.handles.Add(h);
        m.addHandleRuntimeAlias(h);
    }
}
