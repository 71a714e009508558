using Engine;
using PF.Model;

namespace PF.Graph;

/// <summary>
/// A handle of a parametric object, known to the model by its GUID. This is the identity the
/// model indexes and aliases; positions and assignment lines build on it.
/// </summary>
public class PFHandle
{
    public string? m_guid;
    public string? Name;
    [NotStored] public PFParametricObject? parametricObject;
    [NotStored] public PFRuntimeHandleBehavior? runtimeHandleBehavior;

    public PFHandle() { }

    public PFHandle(string name) { Name = name; }

    /// <summary>The handle's GUID, made and kept on first read when it has none.</summary>
    public string Guid
    {
        get => string.IsNullOrEmpty(m_guid) ? (m_guid = PFParameter.NewGuid()) : m_guid;
        set => m_guid = value;
    }
}
