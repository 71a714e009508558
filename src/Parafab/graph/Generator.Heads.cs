using PF.Graph;

namespace PF.Generators;

public abstract partial class Generator
{
    /// <summary>
    /// Marks everything downstream of this object altered (their flags only) and registers with
    /// the model, as altered heads, the objects that feed nothing or only replicas; an object's
    /// grouper and its altered groupees are walked too. An object whose walk has finished is not
    /// walked again in the same call, so a graph that splits and joins again is not walked once
    /// per path.
    /// </summary>
    public void setHeadsAltered() => SetHeadsAltered(new HashSet<Generator>(ReferenceEqualityComparer.Instance));

    private void SetHeadsAltered(HashSet<Generator> done)
    {
        if (done.Contains(this)) return;
        var po = parametricObject;
        if (po == null) return;
        bool onlyReplicas = true;
        if (AllOutput_Ps != null)
            foreach (var o in AllOutput_Ps.ToArray())
            {
                if (o.dependents == null || o.dependents.Count == 0) continue;
                foreach (var d in o.dependents.ToArray())
                {
                    if (d == null) continue;
                    var dpo = d.parent;
                    if (dpo != null) dpo.isAltered = true;
                    var dg = dpo?.generator;
                    if (dg is not IReplica) onlyReplicas = false;
                    dg?.SetHeadsAltered(done);
                }
            }
        var grouper = po.grouper;
        if (grouper is { isAltered: false })
        {
            grouper.isAltered = true;
            grouper.generator?.SetHeadsAltered(done);
        }
        if (po.groupees != null)
            foreach (var g in po.groupees.ToArray())
                if (g is { isAltered: true }) g.generator?.SetHeadsAltered(done);
        if (onlyReplicas) po.model?.setAlteredHead(po);
        done.Add(this);
    }
}
