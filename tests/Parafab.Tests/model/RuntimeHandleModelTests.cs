using Engine;
using PF.Model;

namespace Parafab.Tests.Model;

/// <summary>What a runtime handle interaction does to its model: generations, the build on release and the events.</summary>
public class RuntimeHandleModelTests : RuntimeHandleTest
{
    private readonly List<string> m_events = new();

    private void Listen()
    {
        M.ModelDidGenerate += (m, e) => m_events.Add("generated");
        M.ModelDidBuild += (m, e) => m_events.Add("built");
        M.RuntimeHandleDown += (m, e) => m_events.Add("down");
        M.RuntimeHandleUp += (m, e) => m_events.Add("up");
        M.RuntimeHandleEnter += (m, e) => m_events.Add("enter");
        M.RuntimeHandleExit += (m, e) => m_events.Add("exit");
    }

    [Fact]
    public void Dragging_a_3D_objects_handle_regenerates_per_change_and_letting_go_builds_with_the_up_event_last()
    {
        var (po, h) = Object(true, "Trans_X=han_x");
        var b = Bind(h);
        H.Step();
        Listen();

        PressAndMove(2f, steps: 2);   // the pointer comes over the handle, presses and drags in two steps
        Release();

        // Two drag steps, the release's own request, then the build's generation.
        Assert.Equal(new[] { "enter", "down", "generated", "generated", "generated", "generated", "built", "up" }, m_events);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Contains(M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(), g => g.makerPO_GUID == po.Guid);
    }

    [Fact]
    public void A_2D_objects_handle_raises_no_press_or_release_event_and_starts_no_build()
    {
        var (_, h) = Object(false, "Trans_X=han_x");
        var b = Bind(h);
        H.Step();
        Listen();

        b.OnPointerEnter();
        b.OnPointerDown();
        b.OnPointerUp();
        b.OnPointerExit();

        Assert.Equal(new[] { "enter", "exit" }, m_events);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
    }
}
