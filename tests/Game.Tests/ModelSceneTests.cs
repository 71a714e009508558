/*
 * Checks how a model answers input: its parameters, preview meshes, built colliders, overlay text
 * and log. Every test starts with Open, which loads a scene and fills the inherited fields M,
 * Overlay, Controls and Panel that the helpers read. The input helpers queue scripted events and
 * step the world, so the asserts after them see frames already played. A change first shows as a
 * preview drawn from meshes, while colliders come from a build. The drag theory leaves the pointer
 * out and sets parameters directly.
 */
using Engine;
using PF.Graph;
using PF.Model;

namespace Game.Tests;

/// <summary>
/// The repository's model scene driven as a person would, with scripted pointer and keys in the
/// portrait window: handles dragged, the slider moved, the field typed into, the buttons pressed.
/// </summary>
/// <summary>
/// The repository's model scene driven as a person would: handles dragged, the panel's slider
/// moved and its field typed into, the buttons pressed.
/// </summary>
public class ModelSceneTests : ModelSceneWorld
{
    private void Open() => Open("Model");

    /// <summary>
    /// Looked up again at each read, so it gives the value of the moment; a test that needs an
    /// earlier height copies it first.
    /// </summary>
    private PFParameter SlabHeight => M.getParameterByGUID(ModelSceneGraph.SlabHeightGuid)!;

    /// <summary>
    /// Fails the test rather than giving an empty list when nothing is built, since BuiltColliders
    /// asserts that the built root is alive.
    /// </summary>
    private List<Bounds> BuiltBounds() => BuiltColliders().Select(c => c.bounds).ToList();

    // The rounded corners are drawn as chords, so a size may miss its parameter by a few thousandths.
    private const float SizeTolerance = 0.02f;

    /// <summary>
    /// Counts by world height alone, whatever the part is: for 2.5 a box 2.49 high counts and one
    /// 2.53 high does not.
    /// </summary>
    private static int WithHeight(List<Bounds> bounds, float height) => bounds.Count(b => MathF.Abs(b.size.y - height) < SizeTolerance);

    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < SizeTolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reduces the drawn meshes and their matrices to plain numbers, so that two passes can be
    /// compared by value. Only the slots below pfRenderMeshCount are read, and empty ones are
    /// skipped.
    /// </summary>
    private List<int> RenderList()
    {
        var placed = new List<(Mesh?, Matrix4x4)>();
        for (int i = 0; i < M.pfRenderMeshCount; i++)
            if (M.pfRenderMeshes[i] is { } r) placed.Add((r.mesh, r.transMatrix));
        return Engine.Tests.Rendering.MeshSnapshot.Of(placed);
    }

    /// <summary>
    /// Scene, object, parameter and the values set one after another in the same open scene. The
    /// row 1.5, 1, 1.5 returns to a value already generated, where a result kept from the first
    /// pass could turn up.
    /// </summary>
    public static TheoryData<string, string, string, float[]> Drags => new()
    {
        { "Model", "Slab", "Height", [1.5f, 1f, 1.5f] },
        { "Model", "SlabShape", "Width", [3f, 2f] },
        { "Building", "Plan", "Width", [13f, 9f, 12f] },
        { "Building", "Floors", "StoryHeight", [3.6f, 3.2f] },
    };

    [ModelSceneTheory]
    [MemberData(nameof(Drags))]
    public void A_drag_gives_the_meshes_of_a_whole_pass_after_the_same_change(string scene, string obj, string parameter, float[] values)
    {
        // What the generators keep from earlier passes (the caps of an unchanged plan) must not show.
        Open(scene);
        foreach (var v in values)
        {
            PO(obj).initiateRipple_setFloatValueFromGUIChange(parameter, v);
            M.isAltered();
            // Taken before the whole pass, because RenderList reads whatever the model holds at
            // that moment. The check for content matters: two empty lists would compare equal.
            var drag = RenderList();
            Assert.NotEmpty(drag);
            // Marks everything as altered so that generate does not pass over unchanged objects;
            // this gives the reference for the comparison.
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
        Assert.Equal(new[] { "Slab width", "Slab depth", "Slab height", "Column height" }, Panel.rows.Select(r => r.name));
        // The row must hold the model's own parameter object; a copy with the same value would
        // leave the model unchanged when the panel is used.
        Assert.Same(M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid), Row("Slab width").binding.P);
        Assert.Equal(SlabHeight.val, Row("Slab height").slider.value, 3);
        Assert.Equal("2", Row("Slab width").field.text);

        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.True(M.pfRenderMeshCount > 0);
        Assert.True(Overlay.vertexCount > 0 && Overlay.triangleCount > 0);
        var text = Overlay.label!.text;
        Assert.StartsWith("Preview", text);
        Assert.Contains($"{Overlay.vertexCount} vertices, {Overlay.triangleCount} triangles", text);
        // The counters wait behind F1.
        Assert.DoesNotContain("Handle down", text);
        In.Next.KeyDown(KeyCode.F1);
        In.After(1).KeyUp(KeyCode.F1);
        H.Step(2);
        Assert.Contains("Generated 0  Built 0  Handle down 0", Overlay.label.text);
    }

    [ModelSceneFact]
    public void Dragging_the_height_handle_previews_and_the_build_button_makes_colliders_of_that_height()
    {
        Open();
        var slab = PO("Slab");
        int generated = Overlay.generatedCount;

        DragHandle(HandleObject("Slab", "Height"), new Vector3(0f, 1.5f, 0f));
        // The height follows the handle one to one: 1.5 up gives 2.5, and the later drag of 1 down
        // takes 1 away.
        Assert.Equal(2.5f, SlabHeight.val, 1);
        Assert.Equal(SlabHeight.val, slab.bounds.size.y, 2);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.True(Overlay.generatedCount > generated, "no regeneration while dragging");
        Release();
        // Copied, because SlabHeight is read live and the second drag below changes it.
        float dragged = SlabHeight.val;
        // A 3D object's handle: pressed and released events, and the build before the latter.
        Assert.Equal((1, 1), (Overlay.handleDownCount, Overlay.handleUpCount));
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltBounds(), dragged));

        Click(Controls.buildButton!);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.True(Overlay.builtCount > 0);
        Assert.StartsWith("Built", Overlay.label!.text);
        var built = BuiltBounds();
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(built, dragged));
        // The column keeps its height of 3. That lies well outside the tolerance around 2.5, so
        // slabs and column are not counted for each other.
        Assert.Equal(1, WithHeight(built, 3f));

        // Down again: the next build follows.
        DragHandle(HandleObject("Slab", "Height"), new Vector3(0f, -1f, 0f));
        Release();
        Click(Controls.buildButton!);
        Assert.Equal(dragged - 1f, SlabHeight.val, 1);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltBounds(), SlabHeight.val));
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
        // The width grows by twice the drag: 0.5 on the handle takes it from 2 to 3.
        Assert.Equal(3f, width.val, 1);
        Near(width.val, PO("Slab").bounds.size.x);
        H.Step();
        Assert.Equal(width.val.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), Row("Slab width").field.text);
    }

    [ModelSceneFact]
    public void The_slider_previews_while_held_and_builds_on_release_unless_auto_build_is_off()
    {
        Open();
        var s = Row("Slab height").slider;
        // Presses at 4 and moves to 5 without letting go, so the asserts up to Release see the
        // held state.
        Slide(s, 4f, 5f, release: false);
        Assert.Equal(5f, SlabHeight.val, 1);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);
        Assert.Equal(0, Overlay.builtCount);
        Release();
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Equal(ModelSceneGraph.RowCells, WithHeight(BuiltBounds(), SlabHeight.val));

        Click(Controls.autoBuildToggle!);
        Assert.False(M._autoBuild);
        int built = Overlay.builtCount;
        // From and to are equal, so the press alone sets 2 and the release follows at the same
        // spot. The count taken before shows that this release adds no build.
        Slide(s, 2f, 2f);
        Assert.Equal(2f, SlabHeight.val, 1);
        Assert.Equal(built, Overlay.builtCount);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Contains(PFModel.AutobuildMessage, LogLines.Lines);
        Assert.Contains(PFModel.AutobuildMessage, Overlay.label!.text);
    }

    [ModelSceneFact]
    public void The_field_bound_by_guid_sets_the_width_and_builds()
    {
        Open();
        Type(Row("Slab width").field, "3.5");

        Assert.Equal(3.5f, M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid)!.val, 3);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Near(3.5f, PO("Slab").bounds.size.x);
    }

    [ModelSceneFact]
    public void A_field_text_that_is_no_number_is_logged_and_an_out_of_range_one_is_clamped()
    {
        Open();
        var width = M.getParameterByGUID(ModelSceneGraph.SlabWidthGuid)!;
        // Goes straight to Submit, past the keyboard. A lone minus does not parse, so the width
        // stays at 2 and no build starts.
        Panel.Submit(Row("Slab width"), "-");
        Assert.Equal(2f, width.val);
        Assert.Contains(LogLines.Lines, l => l.Contains("\"-\" is not a number", StringComparison.Ordinal));
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);

        // This does parse, as one thousand million, so it reaches the range limit and ends exactly
        // on max.
        Panel.Submit(Row("Slab width"), "1e9");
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
        // Kept to ask later whether it is destroyed: the local reference itself stays non-null, so
        // IsAlive is what tells.
        var built = M.generatedGameObjects;
        int generated = Overlay.generatedCount;
        Click(Controls.regenerateButton!);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Equal(generated + 1, Overlay.generatedCount);
        Assert.False(Engine.Object.IsAlive(built));
        Assert.True(M.pfRenderMeshCount > 0);
        Assert.StartsWith("Preview", Overlay.label!.text);
    }
}
