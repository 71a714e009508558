using PF.Graph;

namespace PF.Model;

public partial class PFRuntimeHandleBehavior
{
    // The model's side of a handle interaction: regeneration and build on release and the four events.

    private void RaiseDown(PFParametricObject po) { }

    private void Released(PFParametricObject po) => Model?.isAltered();

    private void RaiseEnter() { }

    private void RaiseExit() { }
}
