/*
 * Opens the ship designer and model script scenes headless, works their controls and checks the
 * parameters, figures, labels and geometry that follow. Every test starts with Open, which loads a
 * scene, steps it and returns the behaviour under test. Tests that care how often the model is
 * regenerated or built then call Count, whose handlers raise the two counter fields. Controls are
 * worked either by setting a widget's value or by queuing mouse events and stepping H past them.
 * Many expected numbers come from the constants ExampleSceneGraphs builds the models with.
 */
using Engine;
using PF.Graph;
using PF.Model;

namespace Game.Tests;

/// <summary>The example-script scenes as `./play --scene ShipDesigner` and `--scene ModelScripts` open them, stepped headless.</summary>
public class ExampleSceneTests : GameWorldTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so both start at zero. They are not reset within a
    /// test, so a check for no builds has to come before the action that builds.
    /// </summary>
    private int m_Builds, m_Generations;

    /// <summary>
    /// The screen size is set before the load, and two frames run before the search, so T is found
    /// in a scene already running. If the search finds nothing, the null passes through and fails
    /// at the caller's first use.
    /// </summary>
    private T Open<T>(string scene) where T : Behaviour
    {
        ContentPaths.Root = null;
        H.Backend.SetScreenSize(Program.WindowWidth, Program.WindowHeight);
        Assert.True(SceneManager.LoadSceneImmediate(scene));
        H.Step(2);
        return Engine.Object.FindObjectOfType<T>()!;
    }

    /// <summary>
    /// Call once, after Open: builds made while the scene loads then stay out of the counts, and a
    /// second call would count each event twice.
    /// </summary>
    private void Count(PFModel m)
    {
        m.ModelDidBuild += (_, _) => m_Builds++;
        m.ModelDidGenerate += (_, _) => m_Generations++;
    }

    public override void Dispose()
    {
        // The parser is reached through a static call, so a function left in it could outlive this
        // test.
        PF.Graph.Parafab.GetMathParser().RemoveFunc("test");
        base.Dispose();
    }

    [ExampleSceneFact]
    public void The_ship_designer_binds_its_four_aliases_builds_and_shows_the_ships_figures()
    {
        var d = Open<GrayShipDesigner>("ShipDesigner");
        var m = d.model!;
        // Any entry above or below Info fails the test. Lookup messages could pass as Info, so the
        // next check searches for them by their prefix.
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);
        Assert.DoesNotContain(LogLines.Lines, l => l.StartsWith("GetParameter: "));
        Assert.Equal(PFModel.BuildStatus.Built, m.buildStatus);
        // The hull is an 8 by 14 rectangle and a bow triangle 8 wide and 6 long: 112 + 24 = 136.
        // The crew is a fifth of that, 27.2, which its label shows as 27.
        Assert.Equal(ExampleSceneGraphs.HullArea, d.hullArea, 2);
        Assert.Equal(ExampleSceneGraphs.HullArea / 5f, d.crew, 2);
        Assert.Equal("136.0 sq.m", d.areaValueLabel!.text);
        Assert.Equal("27", d.crewValueText!.text);
        Assert.StartsWith("Warp ", d.speedValueText!.text);
        Assert.Equal("PFX Grayship", d.m_TextBow!.text);
        Assert.True(d.radiusSlider!.minValue > 0f && d.bigGunsSlider!.minValue > 0f);
        Assert.True(Engine.Object.IsAlive(m.generatedGameObjects));
        Assert.NotEmpty(m.generatedGameObjects!.GetComponentsInChildren<MeshFilter>());
    }

    [ExampleSceneFact]
    public void The_stored_alias_texts_stay_bound_by_guid_through_two_relinks()
    {
        var m = Open<GrayShipDesigner>("ShipDesigner").model!;
        // Listed in the order BuildShip exposes them, because the alias list is compared in
        // sequence.
        var expected = new[] { ("Engine.radius", "Engine", "radius"), ("EngineSwitch.Channel", "EngineSwitch", "Channel"),
            ("HullShape", "HullShape", "Output Shape"), ("BigGuns.radius", "BigGuns", "radius") };
        // The first pass checks the aliases as loaded; the other two check them after one and two
        // calls of cleanGraph.
        for (int relink = 0; relink < 3; relink++)
        {
            if (relink > 0) m.cleanGraph();
            Assert.Equal(expected.Select(e => e.Item1), m.exposedParameterAliases.Select(a => a.alias));
            foreach (var (alias, objectName, parameter) in expected)
            {
                var p = m.getParameter(alias);
                Assert.NotNull(p);
                Assert.Same(m.getParameterByGUID(m.exposedParameterAliases.Single(a => a.alias == alias).Guid), p);
                Assert.Equal((objectName, parameter), (p!.parent!.Name, p.Name));
            }
        }
        // The automatic form is not a second name for them.
        Assert.Null(m.getParameter("Engine_radius"));
    }

    [ExampleSceneFact]
    public void A_slider_move_previews_the_dropdown_builds_and_a_channel_change_resets_the_radius()
    {
        var d = Open<GrayShipDesigner>("ShipDesigner");
        var m = d.model!;
        Count(m);
        var engine = m.parametricObjects.Single(p => p.Name == "Engine");
        // The round outline, 2 across in the engine's own frame; its radius scales it in placement.
        Assert.Equal(2f, engine.bounds.size.x, 2);

        d.radiusSlider!.value = 2f;
        Assert.Equal(2f, d.P_EngineSize!.val);
        Assert.Equal(2f, d.engineSize);
        Assert.True(m_Generations > 0 && m_Builds == 0, "a slider move previews without building");
        Assert.Equal(PFModel.RenderMode.DrawMesh, m.renderMode);
        // The radius carries the expressions Scale_X=radius and Scale_Z=radius, so both must
        // follow the slider even though nothing was built.
        Assert.Equal((2f, 2f), (engine.floatValue("Scale_X"), engine.floatValue("Scale_Z")));

        d.bigGunsSlider!.value = 2.5f;
        Assert.Equal(2.5f, d.P_WeaponSize!.val);
        // 12500 + 303824 + 3110 = 319434 for a hull of 136.
        Assert.Equal(2.5f * 5000f + d.hullArea * 2234f + 2f * 1555f, d.mass, 0);

        // Channel 1 is the second outline added to the channeler, EngineSquare, while engineType
        // counts from one and so becomes 2. The radius was 2 until here, so finding 1 shows the
        // reset.
        d.engineTypeDropdown!.value = 1;
        Assert.Equal(1, d.P_Channel!.intval);
        Assert.Equal(2, d.engineType);
        Assert.Equal(1f, d.radiusSlider.value);
        Assert.Equal(1f, d.P_EngineSize.val);
        Assert.True(m_Builds > 0);
        Assert.Equal(PFModel.BuildStatus.Built, m.buildStatus);
        Assert.Equal((1f, 1f), (engine.floatValue("Scale_X"), engine.floatValue("Scale_Z")));
        // The square outline is 1.6 across.
        Assert.Equal(1.6f, engine.bounds.size.x, 2);
    }

    [ExampleSceneFact]
    public void The_store_button_logs_the_store_address_headless()
    {
        var d = Open<GrayShipDesigner>("ShipDesigner");
        var store = Engine.Object.FindObjectOfType<ExampleSceneControls>()!.storeButton!;
        // Press and release fall in different frames, and three steps carry the run past both.
        H.Backend.input.Next.MouseTo(store.screenRect.center).Press();
        H.Backend.input.After(1).Release();
        H.Step(3);
        Assert.Contains("OpenURL (no browser in this run): " + d.storeSiteURL, LogLines.Lines);
    }

    [ExampleSceneFact]
    public void The_cube_controller_moves_the_box_frame_by_frame()
    {
        var c = Open<CubeRuntimeController>("ModelScripts");
        var box = c.model!.parametricObjects.Single(p => p.Name == "Box");
        Assert.NotNull(c.P_Box_Height);
        Assert.NotNull(c.P_Box_Bevel_Segs);
        Assert.NotNull(c.P_Box_Bevel_Top);
        Assert.NotNull(c.P_Box_Sides);
        var heights = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            H.Step();
            // The expected height is worked out after the step from the same clock, then held to
            // the parameter's range as the controller's value is.
            float h = Mathf.Clamp(CubeRuntimeController.HeightAt(Time.realtimeSinceStartup), c.P_Box_Height!.min, c.P_Box_Height.max);
            Assert.Equal(h, c.Box_Height, 4);
            Assert.True(MathF.Abs(h - box.bounds.size.y) < 1e-3f, $"frame {i}: height {h}, box {box.bounds.size.y}");
            heights.Add(box.bounds.size.y);
        }
        // Five seconds pass the lowest point, at 3π/2 s.
        Assert.True(heights.Max() - heights.Min() > 1.5f, "the box does not move");
    }

    [ExampleSceneFact]
    public void The_script_button_gives_a_len_by_hgt_rectangle_and_a_build()
    {
        Open<ReplaceTurtleScript>("ModelScripts");
        // Single also fails the test if the scene holds a second replacer.
        var r = Engine.Object.FindObjectsOfType<ReplaceTurtleScript>().Single();
        var m = r.model!;
        Count(m);
        var shape = r.m_shape!;
        Assert.Equal("Rectangle_01", shape.Name);
        var output = shape.getParameter("Output Shape")!;
        // The starting triangle has half the rectangle's area: 4 × 2.5 / 2 = 5.
        Assert.Equal(ExampleSceneGraphs.RectangleLen * ExampleSceneGraphs.RectangleHgt / 2f, output.area, 2);

        var button = Engine.Object.FindObjectOfType<ExampleSceneControls>()!.scriptButton!;
        H.Backend.input.Next.MouseTo(button.screenRect.center).Press();
        H.Backend.input.After(1).Release();
        H.Step(3);
        // The added last line walks back by len to the fourth corner, which doubles the area from
        // 5 to 10.
        Assert.Equal("mov 0 0\ndir 0\nfwd len\nleft hgt\nback len", shape.code);
        Assert.Equal(ExampleSceneGraphs.RectangleLen * ExampleSceneGraphs.RectangleHgt, output.area, 2);
        // One click must cost exactly one build, not one for each changed line or parameter.
        Assert.Equal(1, m_Builds);
        var slab = m.parametricObjects.Single(p => p.Name == "RectangleSlab");
        // The tuples compare exactly, so the bounds are rounded to two decimals first: len lies
        // along x and hgt along z.
        Assert.Equal((ExampleSceneGraphs.RectangleLen, ExampleSceneGraphs.RectangleHgt),
            (MathF.Round(slab.bounds.size.x, 2), MathF.Round(slab.bounds.size.z, 2)));
    }

    [ExampleSceneFact]
    public void The_parser_check_shows_its_results_on_the_log_panel()
    {
        var panel = Open<LogPanel>("ModelScripts");
        var text = panel.label!.text;
        // Each text may stand anywhere in the label, so order and additional lines do not matter.
        foreach (var line in new[] { "Result: 522", "Result: 5", "Result iseven: 1", "parameter count: 2", "sin(45°): 0.0274", "sin(90°): 0.0411", "TEST: 2", "Result: 90" })
            Assert.Contains(line, text);
    }
}
