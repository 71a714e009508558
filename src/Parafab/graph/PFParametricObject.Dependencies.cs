/*
 * Unhooks an object from the graph: from the sources it reads, the consumers of its outputs, and
 * the parameters related to its own.
 */
namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Cuts the object's inputs out of their sources' dependents; the inputs keep their own keys.</summary>
    public void removeInputDependencies()
    {
        foreach (var p in getAllInputParameters(false).ToArray())
        {
            var src = p.dependsOn;
            if (src != null)
            {
                src.removeDependent(p);
                if (src.parent != null && ReferenceEquals(src.parent.selectedConsumer, this)) src.parent.selectedConsumer = null;
            }
            p.freeDependents();
            // Runs after the cut, so the source's generator no longer finds this object as
            // selected consumer.
            if (src != null) src.parent?.generator?.adjustWorldMatrices();
        }
    }

    public void removeOutputDependencies()
    {
        foreach (var p in getAllOuputs()) p.freeDependents();
        selectedConsumer = null;
    }

    public void deleteRelations()
    {
        // Copies are walked because unrelating may change the lists; without a model nothing is
        // unrelated.
        foreach (var p in parameters.ToArray())
            foreach (var r in p.relations.ToArray()) model?.unrelate(r);
    }
}
