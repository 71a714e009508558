using Engine;

namespace PF.Model;

/// <summary>
/// Base of scripts that drive a model's parameters while the application plays. The static flag
/// tells the orbit cameras that a runtime handle is held, so a handle drag never turns the view.
/// </summary>
public class PFRuntimeControllerBase : Behaviour
{
    /// <summary>True from the press of a runtime handle to its release.</summary>
    public static bool runtimeHandleIsDown;
}
