namespace PF.Model;

public partial class PFModel
{
    /// <summary>
    /// The step an editing operation ends with: the model is marked for regeneration, which its
    /// life cycle then carries out.
    /// </summary>
    public void autobuild() => isAltered();
}
