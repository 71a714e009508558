using PF.Generators;
using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Graph;

// A replicant regenerates its prototype with its own copies of the prototype's controls and
// handles; these operations hand those copies over. Copies are matched by name only.
public partial class PFParametricObject
{
    private static readonly string[] TextureControlNames = { "uScale", "vScale", "uShift", "vShift", "Rot Sides Tex" };

    /// <summary>The objects with a replicant generator that consume this object's output, in the order of its dependents.</summary>
    public List<PFParametricObject> getReplicants()
    {
        var list = new List<PFParametricObject>();
        var output = m_generator?.P_Output;
        if (output == null) return list;
        foreach (var d in output.dependents.ToArray())
            if (OwnerOf(d) is { m_generator: Replicant } r && !list.Contains(r)) list.Add(r);
        return list;
    }

    /// <summary>
    /// Copies the source's parameters of the role (GeometryControl also takes role None) onto
    /// this object's parameters of the same names; a name this object lacks is added as a clone
    /// with a GUID of its own.
    /// </summary>
    public void syncControlsOfPTypeWith(ParameterType pt, PFParametricObject source_po)
    {
        foreach (var src in source_po.getAllParametersOfPType(pt))
        {
            var mine = getParameter(src.m_name);
            if (mine != null) mine.copyValues(src);
            else addParameter(src.clone(false));
        }
    }

    /// <summary>
    /// Replaces this object's handles by clones of the source's. A clone that replaces a handle of
    /// the same name keeps that handle's GUID and run-time settings, so run-time aliases and handle
    /// components stay bound to it.
    /// </summary>
    public void syncHandlesWith(PFParametricObject source_po)
    {
        var earlier = new List<PFHandle>(handles);
        var sources = source_po.handles.ToArray();
        resetHandles();
        foreach (var h in sources)
        {
            var c = h.clone();
            var prev = earlier.Find(e => string.Equals(e.Name, c.Name, StringComparison.Ordinal));
            if (prev != null)
            {
                earlier.Remove(prev);
                TakeOverIdentity(c, prev);
            }
            addHandle(c);
        }
    }

    private void TakeOverIdentity(PFHandle c, PFHandle prev)
    {
        c.Guid = prev.Guid;
        c.exposeForRuntime = prev.exposeForRuntime;
        c.runtimeHandle = prev.runtimeHandle;
        c.runtimeHandleBehavior = prev.runtimeHandleBehavior;
        if (c.runtimeHandle != null) c.runtimeHandle.handle = c;
        if (c.runtimeHandleBehavior != null) c.runtimeHandleBehavior.handle = c;
        var m = model;
        if (m == null) return;
        if (m.indexedHandles.TryGetValue(c.Guid, out var indexed) && ReferenceEquals(indexed, prev)) m.indexedHandles[c.Guid] = c;
        foreach (var a in m.runtimeHandleAliases)
            if (a.handleGuid == c.Guid) a.handle = c;
    }

    public void syncAllReplicantsControls()
    {
        foreach (var r in getReplicants()) r.syncControlsOfPTypeWith(ParameterType.GeometryControl, this);
    }

    public void syncAllReplicantsHandles()
    {
        foreach (var r in getReplicants()) r.syncHandlesWith(this);
    }

    public void removeParameterFromReplicantsControls(string name)
    {
        foreach (var r in getReplicants()) r.removeParameterWithName(name);
    }

    public void removeHandleFromReplicantsControlsWithName(string name)
    {
        foreach (var r in getReplicants()) r.removeHandleWithName(name);
    }

    /// <summary>Takes the other object's texture scales, shifts and side rotation, without any ripple.</summary>
    public void copyTextureControlsFromPO(PFParametricObject po)
    {
        foreach (var n in TextureControlNames) floatValue(n, po.floatValue(n));
    }

    /// <summary>
    /// Copies the float, integer and flag values of the source's parameters of the role onto the
    /// destination's parameters of the same names.
    /// </summary>
    public static void copyParameterValues(ParameterType pt, PFParametricObject source_po, PFParametricObject destination_po)
    {
        foreach (var src in source_po.getAllParametersOfPType(pt))
        {
            var d = destination_po.getParameter(src.m_name);
            if (d == null || ReferenceEquals(d, src)) continue;
            d.val = src.val;
            d.intval = src.intval;
            d.boolval = src.boolval;
        }
    }
}
