/*
 * Drives handle behaviours with scripted pointer input and checks their objects, colours, drag
 * planes and the parameters they write. Most tests make an object with a handle, bind it to get
 * its behaviour, then press, move and release, with each step playing the queued input. While a
 * handle is held, its expression lines turn han_x, han_y and han_z into parameter values; while it
 * is idle, the parameters place it. The flag runtimeHandleIsDown is static and so outlives a test,
 * which is why the base class clears it on disposal.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model.Runtime;

/// <summary>
/// Places reached by dragging are compared with a tolerance, because the pointer goes through a
/// projection to the screen and back. Colours are compared with the behaviour's own colour fields,
/// so changing a default colour breaks no test.
/// </summary>
public class RuntimeHandleTests : RuntimeHandleTest
{
    private static Color ColorOf(PFRuntimeHandleBehavior b) => b.GetComponent<Renderer>()!.material!.color;

    [Fact]
    public void Handle_objects_are_made_once_per_runtime_alias_under_the_models_runtime_handles()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        Assert.Equal("runtimeHandles", b.transform.parent!.name);
        Assert.Same(M.transform, b.transform.parent.parent);
        Assert.Equal("Box.Grip", b.name);
        Assert.Same(b, h.runtimeHandleBehavior);
        Assert.Equal(h.Guid, b.handleGuid);
        Assert.NotNull(b.GetComponent<Collider>());
        Assert.Equal(b.normalColor, ColorOf(b));
        // The alias already has its object, so a second call has nothing to make and returns an
        // empty result.
        Assert.Empty(PFRuntimeHandleBehavior.makeRuntimeHandleObjects(M));

        M.cleanGraph();   // a relink rebinds the stored object to its handle by GUID
        Assert.Same(h, b.handle);
    }

    [Fact]
    public void An_enabled_model_makes_the_objects_of_its_runtime_handles_once()
    {
        var go = new GameObject("Stored");
        // Kept inactive until the handle and its alias are in place, because the objects are made
        // when the model is enabled; on an active object that moment would pass before there was
        // an alias to find.
        go.SetActive(false);
        var stored = go.AddComponent<PFModel>();
        var po = TestGenerators.Make(stored, "Box", new CubeMaker());
        var h = new PFHandle(po) { Name = "Grip" };
        po.handles.Add(h);
        stored.runtimeHandleAliases.Add(new PFHandleRuntimeAlias { alias = "Box.Grip", handleGuid = h.Guid });
        go.SetActive(true);
        var b = Assert.Single(go.GetComponentsInChildren<PFRuntimeHandleBehavior>());
        Assert.Same(h, b.handle);
        go.SetActive(false);
        go.SetActive(true);   // enabled again: the stored object is kept, none added
        Assert.Single(go.GetComponentsInChildren<PFRuntimeHandleBehavior>());
    }

    [Fact]
    public void Dragging_moves_the_handle_and_writes_its_place_through_the_lines()
    {
        // The spaces around the second line's name and expression are deliberate: they must not
        // stop the assignment.
        var (po, h) = Object(true, "Trans_X=han_x", " Trans_Z = han_z ");
        var b = Bind(h);
        PressAndMove(2f, -1f, steps: 4);
        Assert.True(b.mouseIsDown);
        Assert.True(PFRuntimeControllerBase.runtimeHandleIsDown);
        Assert.Equal(b.selectedColor, ColorOf(b));
        Assert.Equal(2f, po.floatValue("Trans_X"), 3);
        Assert.Equal(-1f, po.floatValue("Trans_Z"), 3);
        Assert.Equal(2f, po.vars!["han_x"], 3);
        // The pointer moves on the plane y = 0.5, yet the handle's own y stays 0.
        Assert.Equal(0f, po.vars["han_y"], 3);
        Assert.True((b.transform.position - new Vector3(2, 0, -1)).magnitude < 1e-3f);

        Release();
        Assert.False(b.mouseIsDown);
        Assert.False(PFRuntimeControllerBase.runtimeHandleIsDown);
        Assert.Equal(b.normalColor, ColorOf(b));
        // One more frame after the release, so that the place checked next comes from Trans_X = 2
        // and Trans_Z = -1 and no longer from the pointer.
        H.Step();
        Assert.True((b.transform.position - new Vector3(2, 0, -1)).magnitude < 1e-3f);   // now placed by the parameters
    }

    [Theory]
    [InlineData(DataType.Int, 2.5f, 2f)]
    [InlineData(DataType.Int, 3.5f, 4f)]
    [InlineData(DataType.Float, 2.5f, 2.5f)]
    public void Integer_parameters_take_the_value_rounded_halves_to_even(DataType type, float value, float expected)
    {
        // The pointer's place comes back through a projection, so the value is given exactly.
        var (po, h) = Object(true, FormattableString.Invariant($"Count=han_x*0+{value}"));
        // The range is wide enough that clamping cannot hide the rounding. Multiplying han_x by 0
        // removes the pointer's share: the line "Count=han_x*0+2.5" gives 2.5, which an integer
        // takes as 2 and a float keeps, while 3.5 becomes 4.
        if (type == DataType.Int) po.addParameter(DataType.Int, "Count", 0, -100, 100);
        else po.addParameter(DataType.Float, "Count", 0f, -100f, 100f);
        Bind(h);
        // The distance does not matter to the result; the move is there to make the handle apply
        // its line.
        PressAndMove(1f);
        var p = po.getParameter("Count")!;
        Assert.Equal(expected, type == DataType.Int ? p.intval : p.val, 3);
    }

    [Fact]
    public void A_line_naming_no_parameter_warns_and_the_others_still_apply()
    {
        var (po, h) = Object(true, "Nope = han_x * 2", "", "Trans_X=han_x");
        Bind(h);
        PressAndMove(2f);
        // The warning quotes the right-hand side with its spaces removed: "Nope = han_x * 2" is
        // shown as "han_x*2".
        Assert.StartsWith("10. Handle error: Please check syntax of: \"han_x*2\" ", po.codeWarning);
        Assert.Contains("Nope", po.codeWarning);
        Assert.Equal(2f, po.floatValue("Trans_X"), 3);
    }

    [Fact]
    public void Empty_lines_are_skipped_without_a_warning()
    {
        var (po, h) = Object(true, "", "Trans_X=han_x", "");
        Bind(h);
        PressAndMove(1f);
        Assert.Equal("", po.codeWarning);
        Assert.Equal(1f, po.floatValue("Trans_X"), 3);
    }

    [Fact]
    public void The_release_reaches_the_handle_wherever_the_pointer_is_let_go()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        PressAndMove(2f);
        In.Next.MouseTo(5, 5);   // far off the handle and the plane's part under the camera
        // Plays the move away in a frame of its own, so the release happens with the pointer
        // already off the handle.
        H.Step();
        Release();
        Assert.False(b.mouseIsDown);
        Assert.False(PFRuntimeControllerBase.runtimeHandleIsDown);
    }

    [Fact]
    public void A_handle_switched_off_while_held_lets_go()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        PressAndMove(1f);
        b.gameObject.SetActive(false);
        // Checked without stepping a frame: switching the object off must clear both flags at
        // once, as no release is scripted.
        Assert.False(b.mouseIsDown);
        Assert.False(PFRuntimeControllerBase.runtimeHandleIsDown);
    }

    [Fact]
    public void Hover_shows_the_highlight_except_while_held()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        In.Next.MouseTo(ScreenOf(Vector3.zero));
        H.Step();
        Assert.Equal(b.highlightColor, ColorOf(b));
        In.Next.MouseTo(5, 5);
        H.Step();
        Assert.Equal(b.normalColor, ColorOf(b));

        // A press without travel is enough to hold the handle.
        PressAndMove(0f);
        In.Next.MouseTo(5, 5);   // leaves the handle while held: it stays red
        H.Step();
        Assert.Equal(b.selectedColor, ColorOf(b));
    }

    [Fact]
    public void An_idle_handle_follows_its_parameters()
    {
        var (po, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        // Moving the model shows that the parameters place the handle in the model's space:
        // Trans_X = 3 under a model at z = 1 gives the world place (3, 0, 1).
        M.transform.position = new Vector3(0, 0, 1);
        po.initiateRipple_setFloatValueFromGUIChange("Trans_X", 3f);
        H.Step();
        Assert.True((b.transform.position - new Vector3(3, 0, 1)).magnitude < 1e-4f);
        Assert.Equal(Quaternion.identity, b.transform.rotation);
        Assert.Equal(Vector3.one, b.transform.localScale);
    }

    [Fact]
    public void An_NZ_handle_is_turned_and_drags_on_its_XY_plane_or_with_the_Z_key_on_its_YZ_plane()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        // Set before binding, so the handle object is made and placed with this axis.
        h.axis = Axis.NZ;
        var b = Bind(h);
        H.Step();
        Assert.True(Quaternion.Angle(Quaternion.Euler(-90, 0, 0), b.transform.rotation) < 0.01f);

        b.transform.localPosition = new Vector3(1.5f, 0f, 3f);
        b.establishHitPointPlane();
        // The gap is the local coordinate across the drag plane, here z = 3, while the plane
        // itself lies at z = -3. A point's x and y do not matter, so (7, 4, -3) is on it and (7,
        // 4, 3) is not.
        Assert.Equal(3f, b.offPlaneGap);
        Assert.Equal(0f, b.drawingSurface.GetDistanceToPoint(new Vector3(7, 4, -3)), 4);   // z = −3, not 3
        Assert.NotEqual(0f, b.drawingSurface.GetDistanceToPoint(new Vector3(7, 4, 3)));

        foreach (var key in new[] { KeyCode.Z, KeyCode.LeftCommand })
        {
            In.Next.KeyDown(key);
            H.Step();
            // Set again after each step, because an idle handle is put back where its parameters
            // say during the frame.
            b.transform.localPosition = new Vector3(1.5f, 0f, 3f);
            b.establishHitPointPlane();
            // With the key down the plane faces along x: the gap is now x = 1.5, and a point with
            // that x lies on the plane whatever its y and z.
            Assert.Equal(1.5f, b.offPlaneGap);
            Assert.Equal(0f, b.drawingSurface.GetDistanceToPoint(new Vector3(1.5f, 4, 9)), 4);
            In.Next.KeyUp(key);
            H.Step();
            b.transform.localPosition = new Vector3(1.5f, 0f, 3f);
            b.establishHitPointPlane();   // back on the XY plane at the next frame
            Assert.Equal(3f, b.offPlaneGap);
        }
    }

    [Fact]
    public void Without_a_handle_nothing_happens_and_without_an_object_the_handle_sits_at_its_stored_place()
    {
        var b = new GameObject("Loose").AddComponent<PFRuntimeHandleBehavior>();
        b.transform.position = new Vector3(4, 4, 4);
        b.han_x = 1; b.han_y = 2; b.han_z = 3;
        H.Step();
        // The stored han values are ignored as long as no handle is set, so the object keeps its
        // place.
        Assert.Equal(new Vector3(4, 4, 4), b.transform.position);
        // This handle belongs to no parametric object, so there are no parameters to follow and
        // the stored (1, 2, 3) is used.
        b.handle = new PFHandle("Orphan");
        H.Step();
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
    }

    [Fact]
    public void A_pointer_ray_that_misses_the_plane_takes_the_zero_vector()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        Cam.transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.Euler(-90, 0, 0));   // looking up, away from the plane
        b.establishHitPointPlane();
        // Callers cannot tell this result from a real hit at the origin.
        Assert.Equal(Vector3.zero, b.sampleHitPoint());
    }
}
