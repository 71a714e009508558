using Engine;
using PF.Model;

namespace Game.Tests;

/// <summary>What both model scenes share: the framed start, counts of what is drawn, handles that take the pointer before built parts and stand out when hovered.</summary>
public class ModelScenesTests : ModelSceneWorld
{
    public static TheoryData<string> Scenes => new(ModelSceneFile.All.Select(s => s.SceneName));

    /// <summary>A handle of the scene that a built part stands in front of or around.</summary>
    private PFRuntimeHandleBehavior FirstHandle(string scene) =>
        scene == "Model" ? HandleObject("SlabShape", "Width") : HandleObject("Plan", "Corner");

    [ModelSceneTheory]
    [MemberData(nameof(Scenes))]
    public void The_scene_starts_with_the_whole_model_in_the_landscape_view(string scene)
    {
        Open(scene);
        Assert.Equal((Program.LandscapeWidth, Program.LandscapeHeight), Program.WindowSizeFor(scene));
        var b = PFRuntimeCameraOrbit.ShownBounds(M)!.Value;
        var cam = Camera.main!;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + Vector3.Scale(b.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = cam.WorldToScreenPoint(corner);
            Assert.True(p.z > 0f && p.x >= 0f && p.x <= Screen.width && p.y >= 0f && p.y <= Screen.height, $"{corner} is outside the view at {p}");
        }
        // Not a speck in the middle either: the model spans a good part of the view.
        var centre = cam.WorldToScreenPoint(b.center);
        var right = cam.WorldToScreenPoint(b.center + cam.transform.right * b.extents.magnitude);
        Assert.True(right.x - centre.x > Screen.height / 4f, $"the model's half width is only {right.x - centre.x} pixels");
    }

    [ModelSceneTheory]
    [MemberData(nameof(Scenes))]
    public void The_counts_are_those_of_what_is_drawn_and_the_same_for_the_same_shape(string scene)
    {
        Open(scene);
        var first = (Overlay.vertexCount, Overlay.triangleCount);
        Assert.True(first.vertexCount > 0);
        var seen = new List<(string, (int, int))>();
        void Note(string state) { H.Step(); seen.Add((state, (Overlay.vertexCount, Overlay.triangleCount))); }

        Click(Controls.buildButton!);
        Note("built");
        // A change and its undoing regenerate one head while the other's built parts stay.
        var row = Panel.rows[^1];
        var p = row.binding.P!;
        float was = PFRuntimeUIFloatField.ValueOf(p);
        row.binding.P_value = was + 0.4f;
        row.binding.P_value = was;
        Note("partly regenerated after a build");
        Click(Controls.regenerateButton!);
        Note("regenerated");
        Click(Controls.buildButton!);
        Note("built again");
        Assert.All(seen, s => Assert.True(s.Item2 == first, $"{s.Item1}: {s.Item2} rather than {first}"));
    }

    [ModelSceneTheory]
    [MemberData(nameof(Scenes))]
    public void After_build_pressing_a_handle_behind_a_built_part_grabs_it_rather_than_turning_the_view(string scene)
    {
        Open(scene);
        Click(Controls.buildButton!);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        var handle = FirstHandle(scene);
        // Look at the handle from the far side of the model, so that built parts stand in the way.
        var orbit = Engine.Object.FindObjectOfType<PFRuntimeCameraOrbit>()!;
        orbit.enabled = false;
        var centre = PFRuntimeCameraOrbit.ShownBounds(M)!.Value.center;
        var at = handle.transform.position;
        var cam = Camera.main!.transform;
        cam.position = at + (new Vector3(centre.x, at.y, centre.z) - at).normalized * 25f + Vector3.up * 2f;
        cam.LookAt(at);
        var ray = Camera.main.ScreenPointToRay(ScreenOf(at));
        Assert.Contains(Physics.RaycastAll(ray), h => h.collider != null && h.collider.transform.IsChildOf(M.generatedGameObjects!.transform) && h.distance < (at - ray.origin).magnitude);

        In.Next.MouseTo(ScreenOf(at)).Press();
        H.Step(2);
        Assert.True(handle.mouseIsDown, "the handle did not take the press");
        // The flag the orbit camera reads before it turns the view.
        Assert.True(PFRuntimeControllerBase.runtimeHandleIsDown);
        Release();
        Assert.False(PFRuntimeControllerBase.runtimeHandleIsDown);
    }

    [ModelSceneTheory]
    [MemberData(nameof(Scenes))]
    public void A_hovered_handle_takes_a_colour_that_stands_out(string scene)
    {
        Open(scene);
        var handle = FirstHandle(scene);
        var material = handle.GetComponent<Renderer>()!.material!;
        In.Next.MouseTo(ScreenOf(handle.transform.position));
        H.Step(2);
        var c = material.color;
        Assert.Equal(handle.highlightColor, c);
        // Saturated: far from the white and grey of walls and slabs, and from the resting colour.
        Assert.True(MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) > 0.6f, $"{c} is washed out");
        var rest = handle.normalColor;
        Assert.True(MathF.Abs(c.r - rest.r) + MathF.Abs(c.g - rest.g) + MathF.Abs(c.b - rest.b) > 0.8f);
        In.Next.MouseTo(new Vector2(5f, 5f));
        H.Step(2);
        Assert.Equal(rest, material.color);
    }
}
