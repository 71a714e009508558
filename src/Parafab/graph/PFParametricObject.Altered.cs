namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>
    /// Marks this object altered with the model, then every unaltered object downstream of its
    /// outputs, including objects fed through another object's input (an input used as a source).
    /// Objects already altered are not walked again.
    /// </summary>
    public void setAltered()
    {
        if (model == null) return;
        if (!isAltered)
        {
            model.setAltered(this);
            isAltered = true;
        }
        foreach (var o in m_generator?.AllOutput_Ps ?? getAllOuputs())
            foreach (var d in o.dependents.ToArray())
            {
                if (d?.parent is { isAltered: false } c && !ReferenceEquals(c, this)) c.setAltered();
                if (d == null) continue;
                foreach (var e in d.dependents.ToArray())
                    if (e?.parent is { isAltered: false } ce && !ReferenceEquals(ce, this)) ce.setAltered();
            }
    }
}
