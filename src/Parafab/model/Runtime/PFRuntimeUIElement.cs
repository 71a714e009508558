using Engine;

namespace PF.Model;

/// <summary>
/// Put on a widget that edits a model (a slider, say): the model previews while the widget is
/// used and builds once when the user lets go of it.
/// </summary>
public class PFRuntimeUIElement : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public PFModel? model;

    public virtual void OnPointerDown(PointerEventData eventData) { }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (IsAlive(model)) model!.autobuild();
    }
}
