using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace Game.Tests;

/// <summary>
/// The graph of the model scene, laid out through the model's own editing operations, from
/// which the stored model in content/scenes/Model.json is written: a rounded slab (a script
/// shape with exposed width and depth) extruded and repeated in a row, and an independent column
/// beside it, with three runtime handles: the slab's height, the slab shape's width, and one on
/// the column whose assignment line is broken on purpose, so that its code warning shows how a
/// bad handle line is reported.
/// </summary>
public static class ModelSceneGraph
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

    public const float HandleSize = 0.35f;

    /// <summary>Where the column stands: left of the row's centre and behind it, clear of the slabs.</summary>
    public const float ColumnX = -6.5f;
    public const float ColumnZ = 4.5f;

    /// <summary>The width handle sits this far outside the slab's right side, where it can be seen and grabbed.</summary>
    public const float WidthHandleGap = 0.4f;

    public const int RowCells = 3;
    public const float RowBay = 3f;

    /// <summary>The generator types the graph is made of.</summary>
    public static readonly string[] Generators = { "Shape", "Extrude", "GridRepeater" };

    /// <summary>Makes the graph in the model and its runtime handle objects; false (logged) when a generator it needs is missing.</summary>
    public static bool Build(PFModel m, int rowCells = RowCells, float rowBay = RowBay)
    {
        foreach (var type in Generators)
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
        // The range the panel's slider offers.
        (slabHeight.min, slabHeight.max) = (0.2f, 6f);
        slabHeight.Guid = SlabHeightGuid;
        slabHeight.exposeAsInterface = true;

        var row = Node(m, "GridRepeater", "Row");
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
        columnShape.floatValue("Trans_X", ColumnX);
        columnShape.floatValue("Trans_Y", ColumnZ);
        var column = Node(m, "Extrude", "Column");
        column.getParameter("Plan")!.makeDependentOn(columnShape.getParameter("Output Shape"));
        var columnHeight = column.getParameter("Height")!;
        columnHeight.val = 3f;
        (columnHeight.min, columnHeight.max) = (0.5f, 8f);
        columnHeight.Guid = ColumnHeightGuid;
        columnHeight.exposeAsInterface = true;

        Handle(m, slab, "Height", "0", "Height", "0", "Height=han_y");
        string gap = WidthHandleGap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Handle(m, slabShape, "Width", $"Width/2+{gap}", "0", "0", $"Width=(han_x-{gap})*2");
        // The column's extrude follows its plan's position; its handle is placed there by hand.
        Handle(m, column, "Top", ColumnX.ToString(System.Globalization.CultureInfo.InvariantCulture), "Height",
            ColumnZ.ToString(System.Globalization.CultureInfo.InvariantCulture), BrokenLine);

        m.cleanGraph();
        NameExposed(m, (SlabWidthGuid, "Slab width"), (SlabDepthGuid, "Slab depth"), (SlabHeightGuid, "Slab height"), (ColumnHeightGuid, "Column height"));
        return true;
    }

    /// <summary>Gives the exposed parameters the names their panel rows show, in the order given; any others follow.</summary>
    internal static void NameExposed(PFModel m, params (string guid, string label)[] names)
    {
        var aliases = m.exposedParameterAliases;
        var ordered = new List<PFParameterAlias>();
        foreach (var (guid, label) in names)
        {
            var a = aliases.FirstOrDefault(x => x.Guid == guid);
            if (a == null) continue;
            a.alias = label;
            ordered.Add(a);
        }
        ordered.AddRange(aliases.Where(a => !ordered.Contains(a)));
        aliases.Clear();
        aliases.AddRange(ordered);
    }

    internal static PFParametricObject Node(PFModel m, string type, string name)
    {
        var po = m.addParametricObject(type, false, null);
        po.Name = name;
        return po;
    }

    internal static void Param(PFParametricObject po, string name, float value, float min, float max, string guid)
    {
        var p = po.addParameter(DataType.Float, name, value, min, max);
        p.Guid = guid;
        p.exposeAsInterface = true;
    }

    // NZ handles drag on an upright plane, so the pointer's height reaches han_y.
    internal static void Handle(PFModel m, PFParametricObject po, string name, string x, string y, string z, params string[] lines)
    {
        var h = new PFHandle(po) { Name = name, axis = PF.Geometry.Axis.NZ, pos_x = x, pos_y = y, pos_z = z, expressions = new List<string>(lines) };
        po.handles.Add(h);
        m.addHandleRuntimeAlias(h);
    }
}
