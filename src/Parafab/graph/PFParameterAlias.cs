using Engine;

namespace PF.Graph;

/// <summary>A stored record naming one exposed parameter: "Object_Parameter" and its GUID.</summary>
public class PFParameterAlias
{
    public string? alias;
    public string? Guid;
    public bool isEditing;
    [NotStored] public PFParameter? parameter;
}
