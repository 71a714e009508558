using System.Globalization;
using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using static Game.Tests.ModelSceneGraph;

namespace Game.Tests;

/// <summary>
/// The graph of the building scene, laid out through the model's own editing operations, from
/// which the stored model in content/scenes/Building.json is written. One plan shape (width,
/// depth and windows per wall exposed) feeds the floor slabs, the walls with their windows and
/// the roof; a floor repeater stacks slab and story (walls and a straight stair) as many times
/// as the floor count says, the floor height shared by the repeater, the walls, the stair, the
/// columns and the roof's level through relations; a plan repeater sets columns and a curb round
/// a terrace about the house. Floors, stair, roof and columns take their material from a material
/// tool each; the walls have the model's.
/// </summary>
public static class BuildingGraph
{
    // Fixed GUIDs, so that bindings in the scene file and tests can name these parameters.
    public const string WidthGuid = "5a1b0000-0000-4000-8000-000000000011";
    public const string DepthGuid = "5a1b0000-0000-4000-8000-000000000012";
    public const string WindowsGuid = "5a1b0000-0000-4000-8000-000000000013";
    public const string FloorsGuid = "5a1b0000-0000-4000-8000-000000000014";
    public const string FloorHeightGuid = "5a1b0000-0000-4000-8000-000000000015";
    public const string StairWidthGuid = "5a1b0000-0000-4000-8000-000000000016";

    /// <summary>
    /// A window bay: each wall side is cut into as many segments as it has windows, and one
    /// wall segment holds one window while it is this long (the wall cuts a window per three
    /// units after a margin), so a side is kept within the bays of its window count.
    /// </summary>
    public const float MinBay = 4.6f, MaxBay = 6.9f;

    public const float SlabThickness = 0.3f;
    public const float TerraceMargin = 1.6f;
    public const float StairRun = 4.2f;
    public const float ColumnRadius = 0.22f;

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The side of the plan along one axis, as the plan's script clamps it.</summary>
    public static float Side(float size, float windows)
    {
        float n = MathF.Max(1f, MathF.Floor(windows + 0.5f));
        return n * Math.Clamp(size / n, MinBay, MaxBay);
    }

    private static string SideExpr(string size) => $"n*min(max({size}/n,{F(MinBay)}),{F(MaxBay)})";

    /// <summary>How far the joints between a side's window bays stand out: enough that the plan keeps them as corners.</summary>
    public const float JointBulge = 0.06f;

    public static readonly string PlanScript = $"""
        let n max(1,floor(Windows+0.5))
        let w {SideExpr("Width")}
        let d {SideExpr("Depth")}
        let k {F(JointBulge)}
        mov 0-w/2 0-d/2 0
        loop n-1 i
        drw 0-w/2+(i+1)*w/n 0-d/2-k
        endloop
        drw w/2 0-d/2
        loop n-1 i
        drw w/2+k 0-d/2+(i+1)*d/n
        endloop
        drw w/2 d/2
        loop n-1 i
        drw w/2-(i+1)*w/n d/2+k
        endloop
        drw 0-w/2 d/2
        loop n-1 i
        drw 0-w/2-k d/2-(i+1)*d/n
        endloop
        """;

    /// <summary>The roof's profile: a shallow eave, then steeper in and up to a flat ridge.</summary>
    public const string RoofProfileScript = """
        mov 0 0 0
        drw -1.4 0.7
        drw -2.4 2.1
        """;

    /// <summary>How far the eaves stand out of the walls' plan.</summary>
    public const float Eaves = 0.6f;

    public const string ColumnScript = """
        mov Radius 0 90
        arcl 360 Radius 16
        """;

    public const string CurbScript = """
        mov -0.25 0 0
        drw 0.25 0
        drw 0.25 0.3
        drw -0.25 0.3
        """;

    /// <summary>The generator types the graph is made of.</summary>
    public static readonly string[] Generators =
        { "Shape", "Extrude", "WinWall", "FloorRepeater", "StepRepeater", "BoxPrimitive", "Grouper", "ContourExtruder", "PlanRepeater", "ShapeOffsetter", "MaterialTool" };

    /// <summary>The model's own material: the walls', whose meshes carry none of their own.</summary>
    public const string ModelMaterial = "materials/BuildingWall";

    /// <summary>Material assets per material tool, by tool name.</summary>
    public static readonly (string tool, string asset)[] Materials =
    {
        ("FloorMaterial", "materials/BuildingFloor"),
        ("RoofMaterial", "materials/BuildingRoof"),
        ("StairMaterial", "materials/BuildingStair"),
        ("ColumnMaterial", "materials/BuildingColumn"),
    };

    public const float HandleSize = 0.5f;
    /// <summary>How far the handles stand off the corner and the ridge.</summary>
    public const float HandleGap = 0.8f;
    /// <summary>The roof's height over the top floor, as its profile draws it.</summary>
    public const float RoofRise = 2.1f;

    /// <summary>Makes the graph in the model and its runtime handles; false (logged) when a generator it needs is missing.</summary>
    public static bool Build(PFModel m)
    {
        foreach (var type in Generators)
            if (ParafabUtils.PFGetType(type) == null)
            {
                Log.Warning($"{m.name}: the building needs the generator \"{type}\", which this build lacks; the model stays empty");
                return false;
            }

        m.Mat = Resources.Load<Material>(ModelMaterial);
        var mats = new Dictionary<string, PFParametricObject>();
        foreach (var (toolName, asset) in Materials)
        {
            var t = Node(m, "MaterialTool", toolName);
            t.Mat = Resources.Load<Material>(asset);
            mats[toolName] = t;
        }

        var plan = Node(m, "Shape", "Plan");
        plan.code = PlanScript;
        Param(plan, "Width", 12f, 4f, 30f, WidthGuid);
        Param(plan, "Depth", 9.2f, 4f, 30f, DepthGuid);
        Param(plan, "Windows", 2f, 1f, 4f, WindowsGuid);

        var slab = Node(m, "Extrude", "FloorSlab");
        slab.getParameter("Plan")!.makeDependentOn(plan.getParameter("Output Shape"));
        slab.getParameter("Height")!.val = SlabThickness;
        Material(slab, mats["FloorMaterial"]);

        var walls = Node(m, "WinWall", "Walls");
        walls.getParameter("Plan")!.makeDependentOn(plan.getParameter("Output Shape"));
        // A box round a ring of walls would fill the house: walls and roof collide by their own triangles.
        walls.colliderType = PF.Geometry.ColliderType.Mesh;
        var wallHeight = walls.getParameter("Height")!;
        wallHeight.val = 3.2f;

        var step = Node(m, "BoxPrimitive", "Step");
        step.getParameter("SizeX")!.val = 0.35f;
        step.getParameter("SizeY")!.val = 0.2f;
        var stairWidth = step.getParameter("SizeZ")!;
        stairWidth.val = 1.2f;
        stairWidth.min = 0.6f;
        stairWidth.max = 2f;
        stairWidth.Guid = StairWidthGuid;
        stairWidth.exposeAsInterface = true;
        Material(step, mats["StairMaterial"]);

        var stair = Node(m, "StepRepeater", "Stair");
        stair.getParameter("Node Mesh")!.makeDependentOn(step.getParameter("Output Mesh"));
        stair.getParameter("Run")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(StairRun);
        var rise = stair.getParameter("Rise")!;
        rise.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(3.2f);
        stair.floatValue("Trans_X", -StairRun / 2f);
        stair.floatValue("Trans_Z", 0.3f);

        var story = Node(m, "Grouper", "Story");
        story.getOrAddInputMesh().makeDependentOn(walls.getParameter("Output Mesh"));
        story.getOrAddInputMesh().makeDependentOn(stair.getParameter("Output Mesh"));

        var profile = Node(m, "Shape", "RoofProfile");
        profile.code = RoofProfileScript;
        profile.addParameter(DataType.Bool, "isClosed", false);
        profile.getParameter("Output Shape")!.shapeState = PF.Geometry.ShapeState.Open;
        var eaves = Node(m, "ShapeOffsetter", "EavePlan");
        eaves.getParameter("Input Shape")!.makeDependentOn(plan.getParameter("Output Shape"));
        eaves.getParameter("Offset")!.val = Eaves;
        var roof = Node(m, "ContourExtruder", "Roof");
        roof.colliderType = PF.Geometry.ColliderType.Mesh;
        roof.getParameter("Plan")!.makeDependentOn(eaves.getParameter("Output Shape"));
        var section = roof.getParameter("Section")!;
        section.makeDependentOn(profile.getParameter("Output Shape"));
        // The profile is a line, not an outline: closed, it would be turned about as a polygon.
        section.shapeState = PF.Geometry.ShapeState.Open;
        Material(roof, mats["RoofMaterial"]);

        var floors = Node(m, "FloorRepeater", "Floors");
        floors.getParameter("Floor Mesh")!.makeDependentOn(slab.getParameter("Output Mesh"));
        floors.getParameter("Story Mesh")!.makeDependentOn(story.getParameter("Output Mesh"));
        var tool = floors.getParameter("Repeater")!.dependsOn!.parent!;
        tool.Name = "Levels";
        var count = tool.getParameter("Cells")!;
        count.initiateRipple_setIntValueFromGUIChange(2);
        count.intmin = 1;
        count.intmax = 5;
        count.min = 1f;
        count.max = 5f;
        count.Guid = FloorsGuid;
        // Another floor adds a story of the same height: the stack grows rather than its stories shrinking.
        count.expressions = new List<string> { "Size=Bay*Cells", "Actual_Bay=Bay" };
        count.exposeAsInterface = true;
        tool.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(3.2f);
        // The floor height is the repeater's own, so that a handle on it can reach it; the tool's
        // bay, the walls, the stair's rise and the columns follow it.
        var floorHeight = floors.addParameter(DataType.Float, "StoryHeight", 3.2f, 2.6f, 5f);
        floorHeight.Guid = FloorHeightGuid;
        floorHeight.exposeAsInterface = true;
        m.relate(floorHeight, tool.getParameter("Bay"));
        m.relate(floorHeight, wallHeight);
        m.relate(floorHeight, rise);
        // The roof carries no material of its own in its mesh: it is a part by itself, so that its
        // tool's material is the one it is built and drawn with, and it stands on the top floor.
        var roofLevel = roof.getParameter("Trans_Y")!;
        roofLevel.val = 3.2f * 2;
        string top = $"{floorHeight.guidAsEpressionKey}*{count.guidAsEpressionKey}";
        foreach (var p in new[] { floorHeight, count })
            if (m.relate(p, roofLevel) is { } r) { r.expression_AB = top; r.expression_BA = ""; }

        var terrace = Node(m, "ShapeOffsetter", "TerracePlan");
        terrace.getParameter("Input Shape")!.makeDependentOn(plan.getParameter("Output Shape"));
        terrace.getParameter("Offset")!.val = TerraceMargin;
        var columnShape = Node(m, "Shape", "ColumnShape");
        columnShape.code = ColumnScript;
        columnShape.addParameter(DataType.Float, "Radius", ColumnRadius, 0.05f, 2f);
        var column = Node(m, "Extrude", "Column");
        column.getParameter("Plan")!.makeDependentOn(columnShape.getParameter("Output Shape"));
        var columnHeight = column.getParameter("Height")!;
        columnHeight.val = 3.2f;
        m.relate(floorHeight, columnHeight);
        Material(column, mats["ColumnMaterial"]);
        var curb = Node(m, "Shape", "CurbSection");
        curb.code = CurbScript;
        var colonnade = Node(m, "PlanRepeater", "Colonnade");
        colonnade.getParameter("Plan")!.makeDependentOn(terrace.getParameter("Output Shape"));
        colonnade.getParameter("Section")!.makeDependentOn(curb.getParameter("Output Shape"));
        colonnade.getParameter("Node Mesh")!.makeDependentOn(column.getParameter("Output Mesh"));
        colonnade.getParameter("Corner Mesh")!.makeDependentOn(column.getParameter("Output Mesh"));
        colonnade.getParameter("Bay Width")!.val = 3f;
        Material(colonnade, mats["ColumnMaterial"]);

        // The plan's front right corner, a little outside it: its x and y are the plan's half width and
        // half depth (as the script clamps them) and the gap. Its lines clamp as the script does, so that
        // the parameters hold the sides the plan has.
        string gap = F(HandleGap);
        Handle(m, plan, "Corner", $"{SideExpr2("Width")}/2+{gap}", $"0-{SideExpr2("Depth")}/2-{gap}", "0",
            $"Width={Clamped($"(han_x-{gap})*2")}", $"Depth={Clamped($"(0-han_y-{gap})*2")}");
        // The building's height: above the ridge, dragged up and down to change the floor height.
        string cells = count.guidAsEpressionKey;
        string above = F(RoofRise + HandleGap);
        Handle(m, floors, "Height", "0", $"StoryHeight*{cells}+{above}", "0", $"StoryHeight=(han_y-{above})/{cells}");

        m.cleanGraph();
        NameExposed(m, (WidthGuid, "Width"), (DepthGuid, "Depth"), (WindowsGuid, "Windows per wall"),
            (FloorsGuid, "Floors"), (FloorHeightGuid, "Floor height"), (StairWidthGuid, "Stair width"));
        return true;
    }

    // The handle's lines see the object's own parameters but not the script's variables.
    private static string SideExpr2(string size) => Clamped(size);

    /// <summary>The side the script makes of a size: whole window bays, each kept within its limits.</summary>
    private static string Clamped(string size) =>
        $"max(1,floor(Windows+0.5))*min(max({size}/max(1,floor(Windows+0.5)),{F(MinBay)}),{F(MaxBay)})";

    private static void Material(PFParametricObject po, PFParametricObject tool) =>
        po.getParameter("Material")!.makeDependentOn(tool.getParameter("Output"));

}
