using Engine;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    [NotStored] public PFParametricObject? m_recentlySelectedPO;
    [NotStored] public PFParametricObject? m_mostRecentlySelectedPO;
    [NotStored] public PFParametricObject? cycleSelectedPO;
    [NotStored] public List<PFParametricObject>? m_activeFreeCurves;
    [NotStored] public bool traversalIsLocked;

    /// <summary>The object selected before the most recent one.</summary>
    public PFParametricObject? recentlySelectedPO { get => m_recentlySelectedPO; set => m_recentlySelectedPO = value; }

    public PFParametricObject? mostRecentlySelectedPO { get => m_mostRecentlySelectedPO; set => m_mostRecentlySelectedPO = value; }

    /// <summary>The free-curve objects being edited.</summary>
    public List<PFParametricObject> activeFreeCurves { get => m_activeFreeCurves ??= new List<PFParametricObject>(); set => m_activeFreeCurves = value; }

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
        selectedPOs ??= new List<PFParametricObject>();
        if (!selectedPOs.Contains(po)) selectedPOs.Add(po);
        if (IsFreeCurve(po) && !activeFreeCurves.Contains(po)) activeFreeCurves.Add(po);
    }

    /// <summary>Removes the object from the selection and from the active free curves.</summary>
    public void deselectPO(PFParametricObject? po)
    {
        if (po == null) return;
        selectedPOs?.Remove(po);
        activeFreeCurves.Remove(po);
    }

    public void deselectAll()
    {
        selectedPOs?.Clear();
        clearActiveFreeCurves();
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

    /// <summary>The active 2D free curves drop their selected points; the list empties.</summary>
    public void clearActiveFreeCurves()
    {
        foreach (var po in activeFreeCurves)
            if (po.generator?.GetType().Name != "FreeCurve3D") po.generator?.deslectAllItems();
        activeFreeCurves.Clear();
    }

    private static bool IsFreeCurve(PFParametricObject po) => po.generator?.GetType().Name is "FreeCurve" or "FreeCurve3D";
}
