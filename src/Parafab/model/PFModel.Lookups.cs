using Engine;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public PFParametricObject? getParametricObjectByGUID(string? g)
    {
        if (g == null) return null;
        foreach (var po in parametricObjects)
            if (po != null && po.Guid == g) return po;
        return null;
    }

    public PFParametricObject? getParametricObjectByName(string n)
    {
        foreach (var po in parametricObjects)
            if (po != null && string.Equals(po.Name, n, StringComparison.Ordinal)) return po;
        return null;
    }

    /// <summary>The indexed parameter under the key's GUID part; none for an empty key.</summary>
    public PFParameter? getParameterByGUID(string? guidKey)
    {
        if (string.IsNullOrEmpty(guidKey)) return null;
        return indexedParameters.TryGetValue(KeyGuid(guidKey), out var p) ? p : null;
    }

    /// <summary>The indexed handle under the whole key.</summary>
    public PFHandle? getHandleByGUID(string? guidKey)
    {
        if (string.IsNullOrEmpty(guidKey)) return null;
        return indexedHandles.TryGetValue(guidKey, out var h) ? h : null;
    }

    /// <summary>The first active model component of the scene with that GUID.</summary>
    public static PFModel? getModelWithGUID(string? guid)
    {
        if (guid == null) return null;
        foreach (var m in FindObjectsOfType<PFModel>())
            if (m.Guid == guid) return m;
        return null;
    }

    public bool isSelected(PFParametricObject po) => m_selectedPOs != null && m_selectedPOs.Contains(po);
}
