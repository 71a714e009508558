namespace PF.Model;

public partial class PFRuntimeHandleBehavior
{
    // The model's side of a handle interaction: the four events, and on release over a 3D object
    // a regeneration and the auto-build step before the release event.

    private void RaiseDown() => Model?.OnRuntimeHandleDown();

    private void Released()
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
