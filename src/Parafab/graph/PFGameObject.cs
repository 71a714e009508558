using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// The marker on every generated scene object: names the parametric object that made it and,
/// through its chain of parents, finds its model. The ancestry, model and maker are caches built
/// on first read and never refreshed.
/// </summary>
public class PFGameObject : Behaviour
{
    public string? makerPO_GUID;
    public string? _consumerAddress;
    [NotStored] public CycleList<Transform>? _ancestry;
    [NotStored] public IPFModel? _model;
    [NotStored] public PFParametricObject? _parametricObject;
    public Matrix4x4 consumerMatrix;
    public float volume;
    public float mass;

    public CycleList<Transform> ancestry => _ancestry ??= ParafabUtils.getTransformAncestry(gameObject);

    /// <summary>The model component on the topmost ancestor reached (at most 24 up).</summary>
    public IPFModel? model
    {
        get
        {
            if (_model == null && ancestry.Count > 0) _model = ancestry[^1].GetComponent<IPFModel>();
            return _model;
        }
        set => _model = value;
    }

    public PFParametricObject? parametricObject
    {
        get
        {
            if (_parametricObject != null) return _parametricObject;
            var m = model;
            if (m == null) return null;
            _parametricObject = m.getParametricObjectByGUID(makerPO_GUID);
            return _parametricObject;
        }
        set => _parametricObject = value;
    }

    public string? consumerAddress { get => _consumerAddress; set => _consumerAddress = value; }

    /// <summary>Selection hook for an editor click on a generated object: selects its maker and makes it the consumer of its inputs.</summary>
    public void OnSelect()
    {
        if (transform.parent == null) return;
        var m = model;
        if (m == null) return;
        m.selectedPOs?.Clear();
        m.setClickSelection(this, ancestry);
        var po = parametricObject;
        if (po == null) return;
        m.selectPO(po);
        po.generator?.adjustWorldMatrices();
        po.selectedPFGO = this;
    }
}
