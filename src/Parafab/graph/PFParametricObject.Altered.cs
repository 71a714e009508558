namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Marks this object altered with the model, then every unaltered object downstream of its outputs.</summary>
    public void setAltered()
    {
        if (model == null) return;
        var pending = new Stack<PFParametricObject>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var po = pending.Pop();
            if (!po.isAltered)
            {
                po.model?.setAltered(po);
                po.isAltered = true;
            }
            foreach (var o in po.getAllOuputs())
                foreach (var d in o.dependents)
                    if (d.parent is { isAltered: false } c && !ReferenceEquals(c, po)) pending.Push(c);
        }
    }
}
