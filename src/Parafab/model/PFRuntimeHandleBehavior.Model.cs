using PF.Graph;

namespace PF.Model;

public partial class PFRuntimeHandleBehavior
{
    // The model's side of a handle interaction: regeneration and build on release and the four events.

    private void RaiseDown(PFParametricObject po) => Model?.OnRuntimeHandleDown();

    /// <summary>Letting go ends the interaction: regenerate, run the auto-build step, then tell the listeners.</summary>
    private void Released(PFParametricObject po)
    {
        var m = Model;
        if (m == null) return;
        m.isAltered();
        m.autobuild();
        m.OnRuntimeHandleUp();
    }

    private void RaiseEnter() => Model?.OnRuntimeHandleEnter();

    private void RaiseExit() => Model?.OnRuntimeHandleExit();
}
