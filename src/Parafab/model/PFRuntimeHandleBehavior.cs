using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>The run-time component of a handle, stored under the model with its handle's GUID and rebound after loading.</summary>
public class PFRuntimeHandleBehavior : Behaviour
{
    [NotStored] public PFHandle? handle;
    public string? handleGuid;
}
