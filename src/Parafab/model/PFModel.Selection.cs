using Engine;
using PF.Generators;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    [NotStored] public PFParametricObject? cycleSelectedPO;
    [NotStored] public List<PFParametricObject>? m_selectedPOs;
    [NotStored] public List<PFParametricObject>? m_activeFreeCurves;
    [NotStored] public PFParametricObject? m_mostRecentlySelectedPO;
    [NotStored] public PFParametricObject? mostRecentlyInstantiatedPO;
    [NotStored] public PFParametricObject? m_recentlySelectedPO;
    [NotStored] public PFParametricObject? m_mostRecentlyClickedPO;
    [NotStored] public List<PFParametricObject>? _poSelectionHistory;
    [NotStored] public PFParametricObject? mouseOverPO;
    [NotStored] public PFParameter? m_selectedParameter;
    [NotStored] public PFRelation? m_selectedRelation;
    [NotStored] public PFRelation? selectedRelationInGraph;
    [NotStored] public bool traversalIsLocked;

    /// <summary>The selected objects, in selection order.</summary>
    public List<PFParametricObject> selectedPOs { get => m_selectedPOs ??= new List<PFParametricObject>(); set => m_selectedPOs = value; }

    /// <summary>The free-curve objects being edited.</summary>
    public List<PFParametricObject> activeFreeCurves { get => m_activeFreeCurves ??= new List<PFParametricObject>(); set => m_activeFreeCurves = value; }

    /// <summary>Every object selected so far, oldest first, repeats included.</summary>
    public List<PFParametricObject> poSelectionHistory => _poSelectionHistory ??= new List<PFParametricObject>();

    /// <summary>The object selected before the most recent one.</summary>
    public PFParametricObject? recentlySelectedPO { get => m_recentlySelectedPO; set => m_recentlySelectedPO = value; }

    public PFParametricObject? mostRecentlySelectedPO { get => m_mostRecentlySelectedPO; set => m_mostRecentlySelectedPO = value; }

    public PFParametricObject? mostRecentlyClickedPO { get => m_mostRecentlyClickedPO; set => m_mostRecentlyClickedPO = value; }

    public PFParameter? selectedParameter { get => m_selectedParameter; set => m_selectedParameter = value; }

    public PFRelation? selectedRelation { get => m_selectedRelation; set => m_selectedRelation = value; }

    /// <summary>
    /// Adds the object to the selection: the most recent selection becomes the recent one and
    /// the object the most recent and cycle-selected one; a free curve becomes the active curve.
    /// </summary>
    public void selectPO(PFParametricObject? po)
    {
        if (po == null) return;
        clearActiveFreeCurves();
        m_recentlySelectedPO = m_mostRecentlySelectedPO;
        m_mostRecentlySelectedPO = po;
        cycleSelectedPO = po;
        poSelectionHistory.Add(po);
        mostRecentlyInstantiatedPO = null;
        if (!selectedPOs.Contains(po)) selectedPOs.Add(po);
        addActiveFreeCurveIfCurve(po);
    }

    /// <summary>Removes the object from the selection and from the active free curves.</summary>
    public void deselectPO(PFParametricObject? po)
    {
        if (po == null) return;
        selectedPOs.Remove(po);
        activeFreeCurves.Remove(po);
    }

    public void deselectAll()
    {
        selectedPOs.Clear();
        clearActiveFreeCurves();
    }

    /// <summary>Selects every object whose node is open; as each selection clears the active curves, the last open free curve stays active.</summary>
    public void selectAll() => SelectOpen(_ => true);

    /// <summary>Selects the open objects whose grouper is the group (the ungrouped ones for none).</summary>
    public void selectAllVisibleInGroup(PFParametricObject? group_po) => SelectOpen(po => ReferenceEquals(po.grouper, group_po));

    private void SelectOpen(Func<PFParametricObject, bool> belongs)
    {
        selectedPOs.Clear();
        foreach (var po in parametricObjects.ToArray())
        {
            if (po == null || !po.isOpen || !belongs(po)) continue;
            selectPO(po);
            addActiveFreeCurveIfCurve(po);
        }
    }

    /// <summary>Makes the object the whole selection, unless it is selected already.</summary>
    public void selectOnlyPO(PFParametricObject? po)
    {
        if (po != null && isSelected(po)) return;
        selectedPOs.Clear();
        selectPO(po);
        clearActiveFreeCurves();
        if (po != null) addActiveFreeCurveIfCurve(po);
    }

    /// <summary>Makes the object the whole selection, edited at the given item of its output.</summary>
    public void selectPOandSubMesh(PFParametricObject? po, string? subItemAddress)
    {
        if (po != null) po.selectedSubItemAddress = subItemAddress;
        selectedPOs.Clear();
        clearActiveFreeCurves();
        selectPO(po);
    }

    /// <summary>Makes the object the whole selection and asks the graph view to pan to its node.</summary>
    public void selectAndPanToPO(PFParametricObject? po)
    {
        if (po == null || isSelected(po)) return;
        selectedPOs.Clear();
        clearActiveFreeCurves();
        selectPO(po);
        beginPanningToRect(po.rect);
    }

    /// <summary>Selects only the first object with that GUID; none, and an empty selection, when there is none.</summary>
    public PFParametricObject? selectPOByGuid(string? guid)
    {
        selectedPOs.Clear();
        foreach (var po in parametricObjects)
        {
            if (po == null || po.Guid != guid) continue;
            selectPO(po);
            return po;
        }
        return null;
    }

    /// <summary>The first ungrouped head object; the selection is left as it is.</summary>
    public PFParametricObject? selectFirstHeadPO()
    {
        foreach (var po in parametricObjects)
            if (po != null && po.isHead() && po.grouper == null) return po;
        return null;
    }

    /// <summary>
    /// Selects the object and, through its inputs, everything upstream of it; inputs named
    /// "External" lead out of the graph and are not followed.
    /// </summary>
    public void selectConnected(PFParametricObject? po)
    {
        if (po == null || isSelected(po)) return;
        selectPO(po);
        foreach (var p in po.getAllInputParameters(false).ToArray())
        {
            if (p.m_ptype != PFParameter.ParameterType.Input || (p.m_name?.Contains("External", StringComparison.Ordinal) ?? false)) continue;
            foreach (var d in p.dependents.ToArray())
                if (d != null && (d.m_ptype == PFParameter.ParameterType.Output || d.m_type is PFParameter.DataType.Spline or PFParameter.DataType.Mesh or PFParameter.DataType.Curve3D))
                    selectConnected(PFParametricObject.OwnerOf(d));
            if (p.dependsOn != null) selectConnected(PFParametricObject.OwnerOf(p.dependsOn));
        }
    }

    public PFParametricObject? getFirstSelected2DPO()
    {
        foreach (var po in selectedPOs)
            if (po != null && po.is2D()) return po;
        return null;
    }

    /// <summary>
    /// The object selected before the given one, read from the oldest end of the history: the
    /// first entry, or the second when the first is the object itself.
    /// </summary>
    public PFParametricObject? getPOSelectedBefore(PFParametricObject? po)
    {
        var h = poSelectionHistory;
        if (h.Count == 0) return null;
        bool firstIsPO = po != null && h[0]?.Guid == po.Guid;
        if (h.Count == 1) return firstIsPO ? null : h[0];
        return firstIsPO ? h[1] : h[0];
    }

    /// <summary>The active 2D free curves drop their selected points; the list empties.</summary>
    public void clearActiveFreeCurves()
    {
        foreach (var po in activeFreeCurves)
            if (po?.generator is not FreeCurve3D) po?.generator?.deslectAllItems();
        activeFreeCurves.Clear();
    }

    public void addActiveFreeCurve(PFParametricObject? po)
    {
        if (po != null && !activeFreeCurves.Contains(po)) activeFreeCurves.Add(po);
    }

    private void addActiveFreeCurveIfCurve(PFParametricObject po)
    {
        if (po.generator is FreeCurve or FreeCurve3D) addActiveFreeCurve(po);
    }
}
