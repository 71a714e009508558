using Engine;
using PF.Generators;

namespace PF.Graph;

// Walks over the objects upstream of an object, the graph-view layout of what they gather, and the
// stowing and showing of an object's inputs. Each walk marks the objects it reaches with its own
// GUID, so an object is collected once per walk and the head never collects itself.
public partial class PFParametricObject
{
    public const float StowShiftDistance = 250f;

    /// <summary>The objects upstream of this one and, for a grouper, its groupees and their upstream; stored in subnodes.</summary>
    public List<PFParametricObject> gatherSubnodes()
    {
        subnodes = new List<PFParametricObject>();
        var guid = PFParameter.NewGuid();
        stowTraversal_GUID = guid;
        foreach (var inp in getAllInputs())
        {
            if (inp.dependsOn == null || IsExternal(inp)) continue;
            OwnerOf(inp.dependsOn)?.continueToGatherPartsFromInputs(guid, this);
        }
        if (m_generator is Grouper)
            foreach (var g in Groupees.ToArray()) g.continueToGatherPartsFromInputs(guid, this);
        return subnodes;
    }

    public void continueToGatherPartsFromInputs(string guid, PFParametricObject head)
    {
        if (stowTraversal_GUID == guid) return;
        stowTraversal_GUID = guid;
        (head.subnodes ??= new List<PFParametricObject>()).Add(this);
        foreach (var inp in getAllInputs())
            if (inp.dependsOn != null) OwnerOf(inp.dependsOn)?.continueToGatherPartsFromInputs(guid, head);
        if (m_generator is Grouper)
            foreach (var g in Groupees.ToArray()) g.continueToGatherPartsFromInputs(guid, head);
    }

    /// <summary>
    /// The walk grouping uses: a source object is taken when it is selected, or closed and feeding
    /// only this input; past the first taken level everything upstream comes along.
    /// </summary>
    public List<PFParametricObject> gatherSubnodes_SelectedOrHidden()
    {
        subnodes = new List<PFParametricObject>();
        var guid = PFParameter.NewGuid();
        stowTraversal_GUID = guid;
        foreach (var inp in getAllInputs())
        {
            var src = inp.dependsOn;
            var o = src == null ? null : OwnerOf(src);
            if (o != null && TakenIntoGroup(src!, o)) o.continueToGatherSubnodes_SelectedOrHidden(guid, this);
        }
        return subnodes;
    }

    public void continueToGatherSubnodes_SelectedOrHidden(string guid, PFParametricObject head)
    {
        if (stowTraversal_GUID == guid) return;
        stowTraversal_GUID = guid;
        (head.subnodes ??= new List<PFParametricObject>()).Add(this);
        foreach (var inp in getAllInputs())
        {
            var src = inp.dependsOn;
            var o = src == null ? null : OwnerOf(src);
            if (o != null && head.TakenIntoGroup(src!, o)) o.continueToGatherPartsFromInputs(guid, head);
        }
    }

    private bool TakenIntoGroup(PFParameter source, PFParametricObject o) =>
        (model?.isSelected(o) ?? false) || (!o.isOpen && source.dependents.Count == 1);

    private static bool IsExternal(PFParameter p) => (p.m_name ?? "").Contains("External", StringComparison.Ordinal);

    internal static PFParametricObject? OwnerOf(PFParameter? p) => p == null ? null : p.parent ?? p.parametricObject;

    /// <summary>Hands this object's static editor flags to the 3D objects feeding its mesh inputs and, for a grouper, to its 3D groupees.</summary>
    public void setUpstreamersToYourFlags() =>
        HandFlagsUpstream(pfStaticEditorFlags, new HashSet<PFParametricObject>(ReferenceEqualityComparer.Instance) { this });

    private void HandFlagsUpstream(PFStaticEditorFlags flags, HashSet<PFParametricObject> seen)
    {
        void Pass(PFParametricObject? o)
        {
            if (o == null || !o.is3D() || !seen.Add(o)) return;
            o.pfStaticEditorFlags = flags;
            o.HandFlagsUpstream(flags, seen);
        }
        foreach (var p in getAllInputMeshParameters()) Pass(OwnerOf(p.dependsOn));
        if (m_generator is Grouper)
            foreach (var g in Groupees.ToArray()) Pass(g);
    }

    /// <summary>Moves the gathered objects so that their frame ends 250 left of and above this object's lower right corner.</summary>
    public void shiftSubnodesToLeftOfMe(List<PFParametricObject>? nodes)
    {
        // Without an open object there is no frame to place, only the empty rectangle's sentinels.
        if (nodes == null || !nodes.Any(n => n.isOpen)) return;
        var r = PFUtilities.getBoundaryRectFromPOs(nodes, 50f);
        float dx = r.x + r.width - (rect.x + rect.width) + StowShiftDistance;
        float dy = r.y + r.height - (rect.y + rect.height) + StowShiftDistance;
        if (float.IsNaN(dx)) dx = 0f;
        if (float.IsNaN(dy)) dy = 0f;
        if (dx == 0f) return;
        foreach (var po in nodes)
        {
            po.rect.x -= dx;
            po.rect.y -= dy;
        }
    }

    public void shiftNodeToLeftOfMe(PFParametricObject po)
    {
        if (Math.Abs(po.rect.x - rect.x) > StowShiftDistance) po.rect.x = rect.x - StowShiftDistance;
    }

    /// <summary>The stow toggle of a graph view: a press inside the rectangle flips between stowing and showing the inputs.</summary>
    public bool stowInputsButton(Rect r)
    {
        bool pressed = Input.GetMouseButtonDown(0) && r.Contains(Input.mousePosition);
        if (!pressed) return false;
        if (inputsStowed)
        {
            inputsStowed = false;
            startShowInputs();
        }
        else
        {
            inputsStowed = true;
            startStowInputs();
        }
        return true;
    }

    /// <summary>The label the stow button shows in the current state.</summary>
    public string stowInputsButtonLabel => inputsStowed ? "Show Subnodes" : "Stow Inputs";

    /// <summary>Closes everything upstream of this object (inputs named "External" not followed here) and gathers it in subnodes.</summary>
    public void startStowInputs()
    {
        inputsStowed = true;
        var guid = PFParameter.NewGuid();
        stowTraversal_GUID = guid;
        subnodes = new List<PFParametricObject>();
        foreach (var inp in getAllInputs())
        {
            if (IsExternal(inp) || inp.dependsOn == null) continue;
            OwnerOf(inp.dependsOn)?.stowInputs(guid, this);
        }
    }

    public void stowInputs(string guid, PFParametricObject head)
    {
        if (stowTraversal_GUID == guid) return;
        stowTraversal_GUID = guid;
        isOpen = false;
        (head.subnodes ??= new List<PFParametricObject>()).Add(this);
        foreach (var inp in getAllInputs())
        {
            if (IsExternal(inp) || inp.dependsOn == null) continue;
            OwnerOf(inp.dependsOn)?.stowInputs(guid, head);
        }
    }

    /// <summary>Opens the sources of the inputs on a diagonal to the left of this object, and theirs in turn.</summary>
    public void startShowInputs()
    {
        inputsStowed = false;
        var all = getAllInputs();
        int n = all.Count;
        for (int c = 0; c < n; c++)
        {
            var o = OwnerOf(all[c].dependsOn);
            if (o == null) continue;
            o.rect.x = rect.x - 225f * n + 225f * c;
            o.rect.y = rect.y + 25f * n + 50f * c;
            o.isOpen = true;
            o.startShowInputs();
        }
    }

    public void startShowInputsOLD()
    {
        inputsStowed = false;
        ShowGathered();
    }

    public void showInputs(string guid)
    {
        if (stowTraversal_GUID == guid) return;
        stowTraversal_GUID = guid;
        isOpen = true;
        ShowGathered();
    }

    private void ShowGathered()
    {
        // Opened first, so that the stowed (closed) objects being shown count in the frame that is placed.
        var nodes = gatherSubnodes();
        foreach (var po in nodes) po.isOpen = true;
        shiftSubnodesToLeftOfMe(nodes);
    }
}
