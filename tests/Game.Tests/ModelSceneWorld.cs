using Engine;
using PF.Graph;
using PF.Model;

namespace Game.Tests;

/// <summary>
/// A model scene of the repository opened in the headless world at the landscape window's size,
/// driven as a person would with scripted pointer and keys.
/// </summary>
public abstract class ModelSceneWorld : GameWorldTest
{
    protected PFModel M = null!;
    protected ModelSceneOverlay Overlay = null!;
    protected ModelSceneControls Controls = null!;
    protected PFRuntimeParameterPanel Panel = null!;

    protected InputScript In => H.Backend.input;

    protected void Open(string scene)
    {
        ContentPaths.Root = null;
        H.Backend.SetScreenSize(Program.LandscapeWidth, Program.LandscapeHeight);
        Assert.True(SceneManager.LoadSceneImmediate(scene));
        H.Step(2);
        M = Engine.Object.FindObjectOfType<PFModel>()!;
        Overlay = Engine.Object.FindObjectOfType<ModelSceneOverlay>()!;
        Controls = Engine.Object.FindObjectOfType<ModelSceneControls>()!;
        Panel = Engine.Object.FindObjectOfType<PFRuntimeParameterPanel>()!;
    }

    public override void Dispose()
    {
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
        base.Dispose();
    }

    protected PFParametricObject PO(string name) => M.parametricObjects.Single(p => p.Name == name);

    protected PFRuntimeParameterPanel.Row Row(string name) => Panel.RowOf(name) ?? throw new InvalidOperationException("no panel row " + name);

    protected PFRuntimeHandleBehavior HandleObject(string objectName, string handleName) =>
        M.GetComponentsInChildren<PFRuntimeHandleBehavior>().Single(b => b.handle?.parametricObject?.Name == objectName && b.handle.Name == handleName);

    protected static Vector2 ScreenOf(Vector3 world) => Camera.main!.WorldToScreenPoint(world);

    protected static Vector2 Centre(UIElement e) => e.screenRect.center;

    /// <summary>Presses on the handle and moves the pointer over the point that far from it in the world, in a few frames, still held.</summary>
    protected void DragHandle(PFRuntimeHandleBehavior b, Vector3 by)
    {
        var from = b.transform.position;
        In.Next.MouseTo(ScreenOf(from)).Press();
        for (int i = 1; i <= 4; i++) In.After(i).MouseTo(ScreenOf(from + by * (i / 4f)));
        H.Step(6);
    }

    protected void Release()
    {
        In.Next.Release();
        H.Step();
    }

    protected void Click(UIElement e)
    {
        In.Next.MouseTo(Centre(e)).Press();
        In.After(1).Release();
        H.Step(3);
    }

    /// <summary>Presses the slider at the value, moves it to the other and lets go.</summary>
    protected void Slide(Slider s, float from, float to, bool release = true)
    {
        var r = s.screenRect;
        Vector2 At(float value) => new(r.x + r.width * (value - s.minValue) / (s.maxValue - s.minValue), r.center.y);
        In.Next.MouseTo(At(from)).Press();
        In.After(1).MouseTo(At(to));
        H.Step(3);
        if (release) Release();
    }

    /// <summary>Clicks into the field, clears it, types the text and presses Return.</summary>
    protected void Type(InputField field, string text)
    {
        Click(field);
        for (int i = 0; i < 8; i++) { In.Next.KeyDown(KeyCode.Backspace); In.After(1).KeyUp(KeyCode.Backspace); H.Step(2); }
        In.Next.Type(text);
        H.Step();
        In.Next.KeyDown(KeyCode.Return);
        In.After(1).KeyUp(KeyCode.Return);
        H.Step(3);
    }

    /// <summary>Scene objects of the build that carry a collider.</summary>
    protected List<Collider> BuiltColliders()
    {
        Assert.True(Engine.Object.IsAlive(M.generatedGameObjects), "nothing built");
        return M.generatedGameObjects!.GetComponentsInChildren<Collider>().Where(c => Engine.Object.IsAlive(c)).ToList();
    }
}
