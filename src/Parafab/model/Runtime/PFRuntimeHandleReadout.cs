using Engine;

namespace PF.Model;

/// <summary>
/// A label beside the runtime handle being dragged, showing the values its lines set; hidden
/// while no handle of the model is held.
/// </summary>
public class PFRuntimeHandleReadout : Behaviour
{
    public PFModel? model;
    public Label? label;
    /// <summary>Where the label sits from the handle's point on the screen, in pixels.</summary>
    public Vector2 offset = new(22f, 14f);

    /// <summary>The handle being dragged, or none.</summary>
    public PFRuntimeHandleBehavior? Held()
    {
        if (!IsAlive(model)) return null;
        foreach (var h in model!.GetComponentsInChildren<PFRuntimeHandleBehavior>())
            if (IsAlive(h) && h.mouseIsDown) return h;
        return null;
    }

    public override void LateUpdate()
    {
        if (!IsAlive(label)) return;
        var held = Held();
        var cam = Camera.main;
        if (held == null || cam == null)
        {
            label!.text = "";
            return;
        }
        Vector2 at = cam.WorldToScreenPoint(held.transform.position);
        label!.anchor = Vector2.zero;
        label.pivot = new Vector2(0f, 0.5f);
        label.anchoredPosition = at + offset;
        label.text = held.ValueText();
    }
}
