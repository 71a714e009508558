/*
 * Records the model's events as words in one list, in the order they are raised, and checks that
 * order against scripted drags. The constructor subscribes before a handle exists; each test then
 * makes an object and handle, binds them, steps one frame to get past start-up, and plays the
 * pointer input. Most checks read the list without hover events, because moving the pointer onto
 * or off a handle adds those as well.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Model.Runtime;

/// <summary>What a runtime handle asks of its model: regeneration, the build on release and the four events.</summary>
public class RuntimeHandleModelTests : RuntimeHandleTest
{
    private readonly List<string> AllEvents = new();

    /// <summary>The events but hover.</summary>
    private List<string> Events => AllEvents.Where(e => e is not ("enter" or "exit")).ToList();

    public RuntimeHandleModelTests()
    {
        M.RuntimeHandleDown += (m, e) => AllEvents.Add("down");
        M.RuntimeHandleUp += (m, e) => AllEvents.Add("up");
        M.RuntimeHandleEnter += (m, e) => AllEvents.Add("enter");
        M.RuntimeHandleExit += (m, e) => AllEvents.Add("exit");
        // The render mode is read while the event is being raised, so a generation in another mode
        // gets a different word and fails the comparisons with "generated".
        M.ModelDidGenerate += (m, e) => AllEvents.Add(m.renderMode == PFModel.RenderMode.DrawMesh ? "generated" : "generated outside preview");
        M.ModelDidBuild += (m, e) => AllEvents.Add("built");
    }


    [Fact]
    public void One_edit_from_press_to_release_changes_the_parameter_previews_while_dragging_and_builds_on_release()
    {
        var (po, h) = Object(true, "Trans_X=han_x");
        po.getParameter("Trans_X")!.val = 1f;
        Bind(h);
        H.Step();   // the model's start-up generation; the handle goes to x = 1
        Assert.Empty(Events);

        // The handle sits at x = 1, so the press must land there; the four moves go to x = 1.5, 2,
        // 2.5 and 3, which is the value expected next.
        PressAndMove(2f, steps: 4, startX: 1f);
        Assert.Equal(3f, po.floatValue("Trans_X"), 3);
        int whileDragging = Events.Count(e => e == "generated");
        Assert.True(whileDragging >= 1);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.True(M.pfRenderMeshCount > 0);   // the preview shows the moved cube
        Assert.Null(M.generatedGameObjects);

        Release();
        Assert.Equal("down", Events[0]);
        Assert.Equal(new[] { "built", "up" }, Events.TakeLast(2));
        Assert.All(Events.Skip(1).SkipLast(2), e => Assert.Equal("generated", e));
        // Taking off "down", "built" and "up" leaves the generations: with 4 while dragging, at
        // least 6 are needed in all.
        Assert.True(Events.Count - 3 >= whileDragging + 2);   // the release regenerates, then the build generates
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        var built = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>();
        Assert.Contains(built, g => g.makerPO_GUID == po.Guid);
        Assert.Equal(3f, po.floatValue("Trans_X"), 3);
    }

    [Fact]
    public void A_2D_objects_handle_raises_no_press_or_release_event_and_starts_no_build()
    {
        var (_, h) = Object(false, "Trans_X=han_x");
        var b = Bind(h);
        H.Step();
        PressAndMove(1f, planeY: 0f);
        // Shows that the press did reach the handle, so the missing events below are not due to a
        // missed click.
        Assert.True(b.mouseIsDown);
        Release();
        Assert.False(b.mouseIsDown);
        Assert.DoesNotContain("down", Events);
        Assert.DoesNotContain("up", Events);
        Assert.DoesNotContain("built", Events);
        Assert.Null(M.generatedGameObjects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hover_events_are_raised_for_2D_and_3D_objects(bool is3D)
    {
        var (_, h) = Object(is3D, "Trans_X=han_x");
        Bind(h);
        H.Step();
        In.Next.MouseTo(ScreenOf(Vector3.zero));
        In.After(1).MouseTo(5, 5);
        H.Step(2);
        // Generations may be recorded in between, so only the hover words are compared.
        Assert.Equal(new[] { "enter", "exit" }, AllEvents.Where(e => e is "enter" or "exit"));
    }

    [Fact]
    public void Holding_a_handle_still_regenerates_nothing()
    {
        var (_, h) = Object(true, "Trans_X=han_x");
        Bind(h);
        H.Step();
        In.Next.MouseTo(ScreenOf(new Vector3(0, 0.5f, 0))).Press();
        // The first frame presses and the other nine hold the pointer still; only a change of
        // place may ask for a generation.
        H.Step(10);
        Assert.Equal(new[] { "down" }, Events);
        In.Next.MouseTo(ScreenOf(new Vector3(1, 0.5f, 0)));
        H.Step();
        Assert.Equal(new[] { "down", "generated" }, Events);
    }

    [Fact]
    public void With_auto_build_off_the_release_previews_and_logs()
    {
        M._autoBuild = false;
        var (_, h) = Object(true, "Trans_X=han_x");
        Bind(h);
        H.Step();
        PressAndMove(1f);
        Release();
        // The up event still closes the interaction, although no build comes before it.
        Assert.Equal("up", Events[^1]);
        Assert.DoesNotContain("built", Events);
        Assert.True(LogLines.Contains("autobuild"));
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
    }
}
