using Engine;

namespace PF.Graph;

/// <summary>Marker of a template scene object whose component kinds generated objects receive.</summary>
public class PFPrototype : Behaviour
{
    [NotStored] public List<PFParametricObject>? _parametricObjects;

    public List<PFParametricObject> parametricObjects { get => _parametricObjects ??= new List<PFParametricObject>(); set => _parametricObjects = value; }
}
