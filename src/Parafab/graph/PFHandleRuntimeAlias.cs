using Engine;

namespace PF.Graph;

/// <summary>A stored record naming one handle for run-time use: "Object.Handle" and its GUID.</summary>
public class PFHandleRuntimeAlias
{
    public string? alias;
    public string? handleGuid;
    public bool isEditing;
    [NotStored] public PFHandle? handle;
}
