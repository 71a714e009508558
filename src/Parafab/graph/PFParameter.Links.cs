/*
 * Links parameters into a graph of sources and dependents and takes the links apart again. A link
 * has two ends: the dependent holds DependsOn and dependsOnKey, and the source lists the dependent
 * in dependents. makeDependentOn checks for a cycle, drops the old source, sets both ends and then
 * has the generators poll their inputs. makeIndependent undoes a link from the dependent's end and
 * freeDependents from the source's. Cycles are judged between owning objects, compared by GUID,
 * and not between single parameters.
 */
using Engine;

namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>
    /// The parent wins over _parametricObject; a parameter with neither has no owner, and the
    /// callers test for that.
    /// </summary>
    private PFParametricObject? owner => parent ?? _parametricObject;

    /// <summary>
    /// Two parameters without owners do not count as having the same one.
    /// </summary>
    private static bool SameOwner(PFParameter a, PFParameter b)
    {
        var oa = a.owner;
        var ob = b.owner;
        return oa != null && ob != null && oa.Guid == ob.Guid;
    }

    /// <summary>
    /// Whether linking the dependent to the source would close a cycle of objects: the source's
    /// object lies downstream of the dependent's. An object reached twice also counts as a cycle.
    /// </summary>
    public static bool checkForCycle(PFParameter source, PFParameter dependent)
    {
        var srcPO = source.owner;
        var depPO = dependent.owner;
        // Without an object at both ends there is no object graph to search, so the link is
        // allowed.
        if (srcPO == null || depPO == null) return false;
        // The stored flag may lag behind the links, so the source's links are looked at afresh.
        if (!srcPO.refreshInputsConnected()) return false;
        var visited = new HashSet<string> { srcPO.Guid };
        var onPath = new HashSet<PFParametricObject>(ReferenceEqualityComparer.Instance);
        // Example: A feeds B and B feeds C. Linking an input of A to an output of C starts the
        // walk at A, goes on to B, and finds there a dependent owned by C, the source's object, so
        // the answer is true.
        return Walk(dependent, srcPO.Guid, visited, onPath);
    }

    /// <summary>
    /// Depth-first search downstream through the dependents. visited holds the source's GUID and
    /// the objects already finished; onPath holds those still being expanded. If A feeds B and C,
    /// and both feed D, D is finished by way of B, and meeting it again by way of C returns true.
    /// </summary>
    private static bool Walk(PFParameter p, string sourceGuid, HashSet<string> visited, HashSet<PFParametricObject> onPath)
    {
        var po = p.owner;
        if (po == null) return false;
        if (visited.Contains(po.Guid)) return true;
        // A loop already in the graph would otherwise be walked for ever.
        if (!onPath.Add(po)) return true;
        foreach (var sp in po.getAllSplineAndMeshParameters())
        {
            foreach (var d in sp.dependents.ToArray())
            {
                var dpo = d.owner;
                if (dpo != null && dpo.Guid == sourceGuid) return true;
                if (Walk(d, sourceGuid, visited, onPath)) return true;
            }
        }
        // Reached only when nothing was found below this object, which now moves from the current
        // path to the finished ones.
        onPath.Remove(po);
        visited.Add(po.Guid);
        return false;
    }

    /// <summary>Connects this parameter to the source; refused for its own object's parameters and for cycles.</summary>
    public void makeDependentOn(PFParameter? source)
    {
        if (source == null || SameOwner(this, source)) return;
        // Tested before the old link is dropped, so a refused connection leaves the existing
        // source in place.
        if (checkForCycle(source, this))
        {
            LogRefusedCycle(source, this);
            return;
        }
        // A parameter has one source at a time. This call also clears DependsOn and dependsOnKey,
        // so it must come before they are set.
        makeIndependent();
        DependsOn = source;
        dependsOnKey = source.m_guid;
        // Sets the source's end of the link and notifies the source's generator; the block below
        // notifies this side's.
        source.addDependent(this);

        var po = owner;
        var gen = po?.generator;
        var srcPO = source.owner;
        if (srcPO != null && gen != null)
        {
            gen.connectionMadeWith(this, source);
            if (m_ptype == ParameterType.Input && m_type == DataType.Mesh)
                gen.onInputMeshAttachedWithBounds(srcPO);
        }
        // Polled only after both ends are set, so that the generator finds the new source.
        gen?.pollInputParmetersAndSetUpLocalReferences();
        gen?.pollControlValuesFromParmeters();
        if (po != null)
        {
            po.getAllInputParameters(true);
            po.refreshInputsConnected();
        }
        gen?.adjustWorldMatrices();
    }

    /// <summary>Disconnects this parameter from its source.</summary>
    public void makeIndependent()
    {
        var po = owner;
        // The generator is told while the source is still set. It can be told a second time
        // through removeDependent below, so its handler must bear repeated calls.
        po?.generator?.connectionBrokenWith(this);
        var src = dependsOn;
        if (src != null)
        {
            var srcPO = src.owner;
            // Only a selection that points at this object is cleared; another consumer stays
            // selected.
            if (srcPO != null && po != null && ReferenceEquals(srcPO.selectedConsumer, po)) srcPO.selectedConsumer = null;
            var outP = po?.getParameter("Output Mesh", "Output");
            // Drops the output meshes held from the time when this input was still connected.
            if (outP != null) outP._meshes = null;
            src.removeDependent(this);
            if (srcPO != null && po != null && ReferenceEquals(srcPO.selectedConsumer, po)) srcPO.selectedConsumer = null;
            srcPO?.generator?.pollInputParmetersAndSetUpLocalReferences();
            srcPO?.generator?.pollControlValuesFromParmeters();
        }
        // Cleared before the polls that follow, so this object's generator no longer finds the old
        // source.
        DependsOn = null;
        dependsOnKey = null;
        po?.generator?.pollInputParmetersAndSetUpLocalReferences();
        po?.generator?.pollControlValuesFromParmeters();
        po?.refreshInputsConnected();
    }

    /// <summary>Adds a dependent to this source; refused for its own object's parameters, cycles and repeats.</summary>
    public void addDependent(PFParameter dependent)
    {
        if (SameOwner(this, dependent)) return;
        if (checkForCycle(this, dependent))
        {
            LogRefusedCycle(this, dependent);
            return;
        }
        // A repeat ends here without notifying the generator again.
        if (dependents.Contains(dependent)) return;
        dependents.Add(dependent);
        owner?.generator?.connectionMadeWith(this, dependent);
    }

    /// <summary>
    /// Removes only the source's end of the link; DependsOn and dependsOnKey on the dependent are
    /// left for the caller to clear, as makeIndependent does.
    /// </summary>
    public void removeDependent(PFParameter dependent)
    {
        var po = owner;
        if (dependents.Contains(dependent))
        {
            var dpo = dependent.owner;
            dpo?.generator?.connectionBrokenWith(dependent);
            dependents.Remove(dependent);
            if (po != null && dpo != null && ReferenceEquals(po.selectedConsumer, dpo)) po.selectedConsumer = null;
        }
        po?.generator?.pollInputParmetersAndSetUpLocalReferences();
    }

    /// <summary>Disconnects every dependent of this parameter.</summary>
    public void freeDependents()
    {
        // Loops over a copy, since the generators called inside may change the list.
        foreach (var d in dependents.ToArray())
        {
            var dpo = d.owner;
            dpo?.generator?.connectionBrokenWith(d);
            d.dependsOnKey = null;
            d.DependsOn = null;
            dpo?.generator?.pollInputParmetersAndSetUpLocalReferences();
            dpo?.refreshInputsConnected();
        }
        dependents.Clear();
        var po = owner;
        if (po != null) po.selectedConsumer = null;
        po?.generator?.pollInputParmetersAndSetUpLocalReferences();
        po?.generator?.pollControlValuesFromParmeters();
    }

    /// <summary>
    /// Resolves the stored source key: object%parameter within the owner's model, or
    /// model%object%parameter in the named loaded model. A one-part key resolves nothing here.
    /// </summary>
    public void setupReferencesBasedOnDependsOnKey()
    {
        if (string.IsNullOrEmpty(dependsOnKey)) return;
        // "a%b" names parameter b of object a in the owner's model; "m%a%b" looks for the same
        // pair in model m.
        var parts = dependsOnKey.Split('%');
        if (parts.Length < 2) return;
        IPFModel? m;
        string poGuid, pGuid;
        if (parts.Length == 3)
        {
            m = owner?.model?.modelWithGUID(parts[0]);
            poGuid = parts[1];
            pGuid = parts[2];
        }
        else
        {
            m = owner?.model;
            poGuid = parts[0];
            pGuid = parts[1];
        }
        var po = m?.getParametricObjectByGUID(poGuid);
        var p = po?.getParameterForGUID(pGuid);
        // A missing model, object or parameter ends here with the key kept, so the call can be
        // repeated once the source exists.
        if (p == null) return;
        DependsOn = p;
        p.addDependent(this);
        owner?.refreshInputsConnected();
    }

    private static void LogRefusedCycle(PFParameter source, PFParameter dependent) =>
        Log.Warning($"Connection refused: linking {Describe(dependent)} to {Describe(source)} would close a cycle");

    /// <summary>
    /// Gives "Object.parameter" for the log, with "?" when the owner or its name is missing.
    /// </summary>
    private static string Describe(PFParameter p) => $"{p.owner?.Name ?? "?"}.{p.m_name}";
}
