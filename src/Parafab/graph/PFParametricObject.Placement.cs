namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Recomputes the position of each handle, in list order.</summary>
    public void updateAllHandles()
    {
        foreach (var h in handles.ToArray()) h?.calculatePosition();
    }
}
