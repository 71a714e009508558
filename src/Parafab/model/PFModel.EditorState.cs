using Engine;
using PF.Graph;

namespace PF.Model;

// What a graph editor keeps with the model: its view and the working group. Nothing here reads
// the view state; it is kept for an editor.
public partial class PFModel
{
    public Vector2 focusPointInGraphEditor;
    public float zoomScale = 1f;
    [NotStored] public bool isPanningToPoint;
    [NotStored] public Vector2 panToPoint;
    [NotStored] public PFParameter? selectedParameterInputRelation;
    public Rect nodeGraphRect;
    public Vector2 editorWindowSpaceOffset;

    public void beginPanningToRect(Rect r) => beginPanningToPoint(r.center);

    public void beginPanningToPoint(Vector2 pt)
    {
        panToPoint = pt;
        isPanningToPoint = true;
    }

    public void endPanningToPoint() => isPanningToPoint = false;

    /// <summary>Shifts the node of every selected object.</summary>
    public void moveSelectedPOs(Vector2 displ)
    {
        foreach (var po in selectedPOs)
        {
            if (po == null) continue;
            po.rect.x += displ.x;
            po.rect.y += displ.y;
        }
    }

    /// <summary>Makes the grouper the working group; its GUID is stored so that relinking rebinds it.</summary>
    public void setWorkingGroup(PFParametricObject? po)
    {
        if (po == null) return;
        currentWorkingGroupPO = po;
        currentWorkingGroupPOGUID = po.Guid;
    }

    public void clearCurrentWorkingGroup()
    {
        currentWorkingGroupPO = null;
        currentWorkingGroupPOGUID = null;
    }
}
