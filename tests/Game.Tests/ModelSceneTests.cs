using Engine;
using PF.Graph;
using PF.Model;

namespace Game.Tests;

/// <summary>
/// The repository's model scene driven as a person would, with scripted pointer and keys in the
/// portrait window: handles dragged, the slider moved, the field typed into, the buttons pressed.
/// </summary>
public class ModelSceneTests : GameWorldTest
{
    private PFModel M = null!;
    private ModelSceneOverlay Overlay = null!;
    private ModelSceneControls Controls = null!;

    private InputScript In => H.Backend.input;

    private void Open()
    {
        ContentPaths.Root = null;
        H.Backend.SetScreenSize(Program.WindowWidth, Program.WindowHeight);
        Assert.True(SceneManager.LoadSceneImmediate("Model"));
        H.Step(2);
        M = Engine.Object.FindObjectOfType<PFModel>()!;
        Overlay = Engine.Object.FindObjectOfType<ModelSceneOverlay>()!;
        Controls = Engine.Object.FindObjectOfType<ModelSceneControls>()!;
    }

    public override void Dispose()
    {
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
        base.Dispose();
    }

    private PFParametricObject PO(string name) => M.parametricObjects.Single(p => p.Name == name);

    private PFParameter SlabHeight => M.getParameterByGUID(ModelSceneGraph.SlabHeightGuid)!;

    private PFRuntimeHandleBehavior HandleObject(string objectName, string handleName) =>
        M.GetComponentsInChildren<PFRuntimeHandleBehavior>().Single(b => b.handle?.parametricObject?.Name == objectName && b.handle.Name == handleName);

    private static Vector2 ScreenOf(Vector3 world) => Camera.main!.WorldToScreenPoint(world);

    private static Vector2 Centre(UIElement e) => e.screenRect.center;

    /// <summary>Presses on the handle and moves the pointer over the point that far from it in the world, in a few frames, still held.</summary>
    private void DragHandle(PFRuntimeHandleBehavior b, Vector3 by)
    {
        var from = b.transform.position;
        In.Next.MouseTo(ScreenOf(from)).Press();
        for (int i = 1; i <= 4; i++) In.After(i).MouseTo(ScreenOf(from + by * (i / 4f)));
        H.Step(6);
    }

    private void Release()
    {
        In.Next.Release();
        H.Step();
    }

    private void Click(UIElement e)
    {
        In.Next.MouseTo(Centre(e)).Press();
        In.After(1).Release();
        H.Step(3);
    }

    /// <summary>Scene objects of the build that carry a collider, with their world bounds.</summary>
    private List<Bounds> BuiltColliders()
    {
        Assert.True(Engine.Object.IsAlive(M.generatedGameObjects), "nothing built");
        return M.generatedGameObjects!.GetComponentsInChildren<Collider>().Where(c => Engine.Object.IsAlive(c)).Select(c => c.bounds).ToList();
    }

    // The rounded corners are drawn as chords, so a size may miss its parameter by a few thousandths.
    private const float SizeTolerance = 0.02f;

    private static int WithHeight(List<Bounds> bounds, float height) => bounds.Count(b => MathF.Abs(b.size.y - height) < SizeTolerance);

    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < SizeTolerance, $"expected {expected}, got {actual}");

    private List<int> RenderList()
    {
        var placed = new List<(Mesh?, Matrix4x4)>();
        for (int i = 0; i < M.pfRenderMeshCount; i++)
            if (M.pfRenderMeshes[i] is { } r) placed.Add((r.mesh, r.transMatrix));
        return Engine.Tests.Rendering.MeshSnapshot.Of(placed);
    }

    [ModelSceneFact]
    public void A_drag_gives_the_meshes_of_a_whole_pass_after_the_same_change()
    {
        // What the generators keep from earlier passes (the caps of an unchanged plan) must not show.
        Open();
        foreach (var (obj, parameter, values) in new[] { ("Slab", "Height", new[] { 1.5f, 1f, 1.5f }), ("SlabShape", "Width", new[] { 3f, 2f }) })
            foreach (var v in values)
            {
                PO(obj).initiateRipple_setFloatValueFromGUIChange(parameter, v);
                M.isAltered();
                var drag = RenderList();
                Assert.NotEmpty(drag);
                M.setAllAltered();
                M.generate();
                Assert.Equal(RenderList(), drag);
            }
    }

    [ModelSceneFact]
    public void The_scene_opens_its_model_in_preview_with_handles_widgets_and_overlay()
    {
        Open();
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(new[] { "Column", "ColumnShape", "Row", "RowU", "RowV", "Slab", "SlabShape" },
            M.parametricObjects.Select(p => p.Name!).Order(StringComparer.Ordinal));
        // Two heads, each independent of the other: the row and the column.
        Assert.True(M.isTrailhead(PO("Row")) && M.isTrailhead(PO("Column")));
        Assert.False(M.isTrailhead(PO("Slab")));

        var handles = M.GetComponentsInChildren<PFRuntimeHandleBehavior>();
        Assert.Equal(3, handles.Length);
        Assert.All(handles, h => Assert.NotNull(h.GetComponent<Collider>()));
        Assert.NotNull(Controls.sliderField!.P);
        Assert.Same(M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid), Controls.inputField!.P);
        Assert.Equal(SlabHeight.val, Controls.slider!.value, 3);
        Assert.Equal("2", Controls.input!.text);

        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.True(M.pfRenderMeshCount > 0);
        Assert.True(Overlay.vertexCount > 0 && Overlay.triangleCount > 0);
        var text = Overlay.label!.text;
        Assert.Contains("Render mode: preview", text);
        Assert.Contains("Status: Generated", text);
        Assert.Contains($"Vertices: {Overlay.vertexCount}", text);
    }

    [ModelSceneFact]
    public void Dragging_the_height_handle_previews_and_the_build_button_makes_colliders_of_that_height()
    {
        Open();
        var slab = PO("Slab");
        int generated = Overlay.generatedCount;

        DragHandle(HandleObject("Slab", "Height"), new Vector3(0f, 1.5f, 0f));
        Assert.Equal(2.5f, SlabHeight.val, 1);
        Assert.Equal(SlabHeight.val, slab.bounds.size.y, 2);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.True(Overlay.generatedCount > generated, "no regeneration while dragging");
        Release();
        float dragged = SlabHeight.val;
        // A 3D object's handle: pressed and released events, and the build before the latter.
        Assert.Equal((1, 1), (Overlay.handleDownCount, Overlay.handleUpCount));
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltColliders(), dragged));

        Click(Controls.buildButton!);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.True(Overlay.builtCount > 0);
        Assert.Contains("Status: Built", Overlay.label!.text);
        var built = BuiltColliders();
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(built, dragged));
        Assert.Equal(1, WithHeight(built, 3f));

        // Down again: the next build follows.
        DragHandle(HandleObject("Slab", "Height"), new Vector3(0f, -1f, 0f));
        Release();
        Click(Controls.buildButton!);
        Assert.Equal(dragged - 1f, SlabHeight.val, 1);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltColliders(), SlabHeight.val));
    }

    [ModelSceneFact]
    public void The_width_handle_drags_the_shape_the_slab_follows_and_nothing_is_built()
    {
        Open();
        DragHandle(HandleObject("SlabShape", "Width"), new Vector3(0.5f, 0f, 0f));
        Release();
        // A 2D object's handle raises neither event and starts no build.
        Assert.Equal((0, 0), (Overlay.handleDownCount, Overlay.handleUpCount));
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);
        var width = M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid)!;
        Assert.Equal(3f, width.val, 1);
        Near(width.val, PO("Slab").bounds.size.x);
        H.Step();
        Assert.Equal(width.val.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), Controls.input!.text);
    }

    [ModelSceneFact]
    public void The_slider_previews_while_held_and_builds_on_release_unless_auto_build_is_off()
    {
        Open();
        var s = Controls.slider!;
        var r = s.screenRect;
        Vector2 At(float value) => new(r.x + r.width * (value - s.minValue) / (s.maxValue - s.minValue), r.center.y);

        In.Next.MouseTo(At(4f)).Press();
        In.After(1).MouseTo(At(5f));
        H.Step(3);
        Assert.Equal(5f, SlabHeight.val, 1);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);
        Assert.Equal(0, Overlay.builtCount);
        Release();
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltColliders(), SlabHeight.val));

        Click(Controls.autoBuildToggle!);
        Assert.False(M._autoBuild);
        int built = Overlay.builtCount;
        In.Next.MouseTo(At(2f)).Press();
        In.After(1).Release();
        H.Step(3);
        Assert.Equal(2f, SlabHeight.val, 1);
        Assert.Equal(built, Overlay.builtCount);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Contains(PFModel.AutobuildMessage, LogLines.Lines);
        Assert.Contains("Log: " + PFModel.AutobuildMessage, Overlay.label!.text);
    }

    [ModelSceneFact]
    public void The_field_bound_by_guid_sets_the_width_and_builds()
    {
        Open();
        var input = Controls.input!;
        In.Next.MouseTo(Centre(input)).Press();
        In.After(1).Release();
        H.Step(3);
        for (int i = 0; i < 3; i++) { In.Next.KeyDown(KeyCode.Backspace); In.After(1).KeyUp(KeyCode.Backspace); H.Step(2); }
        In.Next.Type("3.5");
        H.Step();
        In.Next.KeyDown(KeyCode.Return);
        In.After(1).KeyUp(KeyCode.Return);
        H.Step(3);

        Assert.Equal(3.5f, M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid)!.val, 3);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Near(3.5f, PO("Slab").bounds.size.x);
    }

    [ModelSceneFact]
    public void A_field_text_that_is_no_number_is_logged_and_an_out_of_range_one_is_clamped()
    {
        Open();
        var width = M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid)!;
        Controls.SubmitInput("-");
        Assert.Equal(2f, width.val);
        Assert.Contains(LogLines.Lines, l => l.Contains("\"-\" is not a number", StringComparison.Ordinal));
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);

        Controls.SubmitInput("1e9");
        Assert.Equal(width.max, width.val);
    }

    [ModelSceneFact]
    public void A_broken_handle_line_leaves_its_parameter_and_shows_its_code_warning()
    {
        Open();
        var column = PO("Column");
        DragHandle(HandleObject("Column", "Top"), new Vector3(0f, 1f, 0f));
        Release();
        Assert.Equal(3f, column.floatValue("Height"));
        Assert.StartsWith("10. Handle error: Please check syntax of: \"(han_y\"", column.codeWarning);
        H.Step();
        Assert.Contains("Column: 10. Handle error", Overlay.label!.text);
    }

    [ModelSceneFact]
    public void Regenerate_returns_a_built_model_to_a_whole_preview()
    {
        Open();
        Click(Controls.buildButton!);
        var built = M.generatedGameObjects;
        int generated = Overlay.generatedCount;
        Click(Controls.regenerateButton!);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Equal(generated + 1, Overlay.generatedCount);
        Assert.False(Engine.Object.IsAlive(built));
        Assert.True(M.pfRenderMeshCount > 0);
        Assert.Contains("Render mode: preview", Overlay.label!.text);
    }
}
