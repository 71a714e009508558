using Engine;

namespace PF.Model;

/// <summary>
/// Base of scripts that drive a model's parameters while the application plays. The static flag
/// tells the orbit cameras that a runtime handle is held, so a handle drag never turns the view.
/// </summary>
public class PFRuntimeControllerBase : Behaviour
{
    /// <summary>True from the press of a runtime handle to its release.</summary>
    public static bool runtimeHandleIsDown { get => s_handle.Get().down; set => s_handle.Get().down = value; }
    private sealed class HandleState { internal bool down; }
    private static readonly WorldLocal<HandleState> s_handle = new(() => new HandleState());

    public PFModel? model;
    public bool parameterWasAltered;

    /// <summary>Looks up the parameters a derived controller drives; nothing here.</summary>
    public virtual void InitializeParameterReferences() { }

    /// <summary>
    /// Takes the parent's model when none is set, then, with a model, looks up the parameters and
    /// builds the model once.
    /// </summary>
    public void InitializeController()
    {
        if (!IsAlive(model) && transform.parent != null)
            model = transform.parent.GetComponent<PFModel>();
        if (!IsAlive(model)) return;
        InitializeParameterReferences();
        model!.autobuild();
    }

    /// <summary>For a user-interface control: runs the model's auto-build step.</summary>
    public void buildGameObjects()
    {
        if (IsAlive(model)) model!.autobuild();
    }

    /// <summary>For a user-interface control: rebuilds the whole model.</summary>
    public void buildAllGameObjects()
    {
        if (IsAlive(model)) model!.buildAll();
    }
}
