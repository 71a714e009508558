using Engine;
using PF.Graph;
using PF.Model;

namespace Game.Tests;

/// <summary>
/// The building scene as `./play --scene Building` opens it, edited through its panel and its
/// handles, built, and its built parts tried with falling and thrown bodies.
/// </summary>
public class BuildingSceneTests : ModelSceneWorld
{
    private void Open() => Open("Building");

    private PFParameter P(string guid) => M.getParameterByGUID(guid)!;

    /// <summary>Render-list records made by the object.</summary>
    private int Records(string maker) => Enumerable.Range(0, M.pfRenderMeshCount).Count(i => M.pfRenderMeshes[i]?.makerPO?.Name == maker);

    /// <summary>The world bounds of what the object put in the render list.</summary>
    private Bounds Shown(string maker)
    {
        Bounds? all = null;
        for (int i = 0; i < M.pfRenderMeshCount; i++)
        {
            var r = M.pfRenderMeshes[i];
            if (r?.makerPO?.Name != maker || r.drawMesh == null) continue;
            foreach (var v in r.drawMesh.vertices)
            {
                var w = r.transMatrix.MultiplyPoint3x4(v);
                if (all is { } a) { a.Encapsulate(w); all = a; } else all = new Bounds(w, Vector3.zero);
            }
        }
        Assert.True(all.HasValue, $"{maker} shows nothing");
        return all!.Value;
    }

    // Per story: each wall side has as many segments as windows, each with an outer and an inner face and one framed window.
    private int WallRecordsFor(int windowsPerWall, int floors) => floors * 4 * windowsPerWall * 3;

    [ModelSceneFact]
    public void The_scene_opens_the_building_in_preview_with_its_panel_and_handles()
    {
        Open();
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(new[] { "Width", "Depth", "Windows per wall", "Floors", "Floor height", "Stair width" }, Panel.rows.Select(r => r.name));
        Assert.Equal(new[] { "12", "9.2", "2", "2", "3.2", "1.2" }, Panel.rows.Select(r => r.field.text));
        Assert.True(Row("Floors").slider.wholeNumbers);
        var handles = M.GetComponentsInChildren<PFRuntimeHandleBehavior>();
        Assert.Equal(new[] { "Floors.Height", "Plan.Corner" }, handles.Select(h => h.name).Order(StringComparer.Ordinal));
        Assert.All(handles, h => Assert.NotNull(h.GetComponent<Collider>()));
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        // Two stories of walls, three slabs (ground, between, top), two flights, a roof and a colonnade.
        Assert.Equal(WallRecordsFor(2, 2), Records("Walls"));
        Assert.Equal(3, Records("FloorSlab") / 3);
        Assert.True(Records("Step") > 0 && Records("Roof") == 1 && Records("Column") > 0);
        // Every part shows its own material; the walls have the model's.
        var colours = Enumerable.Range(0, M.pfRenderMeshCount).Select(i => M.pfRenderMeshes[i]!)
            .GroupBy(r => r.makerPO!.Name!).ToDictionary(g => g.Key, g => (g.First().mat ?? g.First().makerPO!.pfMat?.mat ?? M.pfMat?.mat)!.name);
        Assert.Equal(("BuildingWall", "BuildingFloor", "BuildingRoof", "BuildingStair", "BuildingColumn"),
            (colours["Walls"], colours["FloorSlab"], colours["Roof"], colours["Step"], colours["Column"]));
    }

    [ModelSceneFact]
    public void Each_control_regenerates_the_parts_it_shapes()
    {
        Open();
        float wallTop = Shown("Walls").max.y;
        // Another floor: a story of walls, a slab and a flight more, the roof on top of it.
        int steps = Records("Step");
        Slide(Row("Floors").slider, 2f, 3f);
        Assert.Equal(3, P(BuildingGraph.FloorsGuid).intval);
        Assert.Equal(WallRecordsFor(2, 3), Records("Walls"));
        Assert.Equal(4, Records("FloorSlab") / 3);
        Assert.Equal(steps * 3 / 2, Records("Step"));
        Assert.Equal(wallTop + 3.2f, Shown("Walls").max.y, 2);
        Assert.Equal(3 * 3.2f, Shown("Roof").min.y, 2);

        // The plan's width and depth: slabs, walls and roof grow together.
        var (slab, walls, roof) = (Shown("FloorSlab"), Shown("Walls"), Shown("Roof"));
        Type(Row("Width").field, "13");
        Type(Row("Depth").field, "11");
        foreach (var (before, after) in new[] { (slab, Shown("FloorSlab")), (walls, Shown("Walls")), (roof, Shown("Roof")) })
        {
            Assert.Equal(before.size.x + 1f, after.size.x, 2);
            Assert.Equal(before.size.z + 1.8f, after.size.z, 2);
        }

        // Three windows on every wall of every story; the sides grow to hold their bays.
        Type(Row("Windows per wall").field, "3");
        Assert.Equal(WallRecordsFor(3, 3), Records("Walls"));
        Assert.Equal(BuildingGraph.Side(13f, 3f) + 2 * BuildingGraph.JointBulge, Shown("FloorSlab").size.x, 2);

        // The floor height: walls, stairs, columns and the roof's level follow.
        Type(Row("Floor height").field, "4");
        Assert.Equal(4f, PO("Walls").floatValue("Height"), 3);
        Assert.Equal(3 * 4f, Shown("Roof").min.y, 2);
        Assert.Equal(4f, Shown("Column").size.y, 2);
        Assert.Equal(4f, PO("Stair").floatValue("Rise"), 3);

        Type(Row("Stair width").field, "1.8");
        Assert.Equal(1.8f, Shown("Step").size.z, 2);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
    }

    [ModelSceneFact]
    public void Dragging_the_plan_corner_reshapes_walls_floors_and_roof_together()
    {
        Open();
        var (slab, walls, roof) = (Shown("FloorSlab"), Shown("Walls"), Shown("Roof"));
        DragHandle(HandleObject("Plan", "Corner"), new Vector3(0.7f, 0f, -0.6f));
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        // Half the width and depth follow the corner; the pointer's pixels make it a near thing.
        float width = P(BuildingGraph.WidthGuid).val, depth = P(BuildingGraph.DepthGuid).val;
        Assert.InRange(width, 13f, 13.8f);
        Assert.InRange(depth, 9.9f, 10.8f);
        foreach (var (before, after) in new[] { (slab, Shown("FloorSlab")), (walls, Shown("Walls")), (roof, Shown("Roof")) })
        {
            Assert.Equal(before.size.x + width - 12f, after.size.x, 2);
            Assert.Equal(before.size.z + depth - 9.2f, after.size.z, 2);
        }
        // The value is shown beside the handle while it is held.
        H.Step();
        var readout = Engine.Object.FindObjectOfType<PFRuntimeHandleReadout>()!;
        string F(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"Width {F(P(BuildingGraph.WidthGuid).val)}  Depth {F(P(BuildingGraph.DepthGuid).val)}", readout.label!.text);
        Release();
        H.Step();
        Assert.Equal("", readout.label.text);
        Assert.Equal(F(P(BuildingGraph.WidthGuid).val), Row("Width").field.text);
    }

    [ModelSceneFact]
    public void The_height_handle_sets_the_floor_height_from_the_top()
    {
        Open();
        DragHandle(HandleObject("Floors", "Height"), new Vector3(0f, 1.2f, 0f));
        Release();
        Assert.InRange(P(BuildingGraph.FloorHeightGuid).val, 3.6f, 4f);
        Assert.Equal(P(BuildingGraph.FloorHeightGuid).val, PO("Walls").floatValue("Height"), 3);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
    }

    private Rigidbody Ball(Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.velocity = velocity;
        return rb;
    }

    [ModelSceneFact]
    public void After_build_a_ball_rests_on_a_floor_and_one_thrown_at_a_wall_stays_outside()
    {
        Open();
        Click(Controls.buildButton!);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        var colliders = BuiltColliders();
        Assert.Contains(colliders, c => c.gameObject.name.StartsWith("FloorSlab", StringComparison.Ordinal));
        Assert.Contains(colliders, c => c is MeshCollider && c.gameObject.name == "Walls");
        Assert.Contains(colliders, c => c.gameObject.name.StartsWith("Step", StringComparison.Ordinal));

        // Dropped inside the upper story, clear of the stair: it lands on the slab between the stories.
        var dropped = Ball(new Vector3(3f, 5.5f, -2f), Vector3.zero);
        // Thrown at the front wall below its windows, between two columns.
        var thrown = Ball(new Vector3(1.2f, 0.8f, -9f), new Vector3(0f, 0f, 14f));
        H.Step(180);
        float slabTop = 3.2f + BuildingGraph.SlabThickness;
        Assert.True(MathF.Abs(slabTop + 0.25f - dropped.position.y) < 0.05f, $"the dropped ball is at {dropped.position}");
        Assert.True(dropped.velocity.magnitude < 0.3f, $"still moving at {dropped.velocity}");
        float wallFace = -Shown("Walls").extents.z;
        Assert.True(thrown.position.z < wallFace, $"the thrown ball got to z = {thrown.position.z}, past the wall at {wallFace}");
    }
}
