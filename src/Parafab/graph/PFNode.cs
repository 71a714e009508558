using Engine;

namespace PF.Graph;

/// <summary>
/// An element of a model's outline tree: parametric objects, their control nodes, parameters and
/// shapes. The tree serves showing and folding only; it carries no generation logic.
/// </summary>
public class PFNode
{
    public bool isOpen;
    public bool isOpenInInspector;
    [NotStored] public bool hasClosedDependsOns;
    public bool isStowed;
    public Rect rect;
    [NotStored] public Vector2 inputPoint;
    [NotStored] public Vector2 outputPoint;
    public string? m_name;
    public string? description;
    [NotStored] public Type? parentNodeType;
    [NotStored] public PFNode? _parentnode;
    [NotStored] public List<PFNode>? children;
    [NotStored] public PFParametricObject? _parametricObject;
    [NotStored] public IPFModel? _model;

    public PFNode() { }

    public PFNode(string name) { m_name = name; }

    public string? Name { get => m_name; set => m_name = value; }

    public PFNode? ParentNode
    {
        get => _parentnode;
        set
        {
            _parentnode = value;
            if (value != null) parentNodeType = value.GetType();
        }
    }

    public PFParametricObject? parametricObject { get => _parametricObject; set => _parametricObject = value; }

    public IPFModel? model { get => _model; set => _model = value; }

    public void addChild(PFNode node)
    {
        children ??= new List<PFNode>();
        children.Add(node);
        node._parentnode = this;
        node.parentNodeType = GetType();
    }

    /// <summary>False when any ancestor (not the node itself) is folded.</summary>
    public bool isVisible()
    {
        // A visited set guards against a parent chain that loops back on itself.
        var seen = new HashSet<PFNode>(ReferenceEqualityComparer.Instance) { this };
        for (var p = _parentnode; p != null && seen.Add(p); p = p._parentnode)
            if (!p.isOpen) return false;
        return true;
    }

    /// <summary>True exactly when the node and all its ancestors are open; false past depth 7.</summary>
    public bool rootIsOpen(int count)
    {
        // The count is tested once, as at every level; the walk itself is bounded by a visited set.
        if (count > 7) return false;
        var seen = new HashSet<PFNode>(ReferenceEqualityComparer.Instance);
        for (var p = this; p != null && seen.Add(p); p = p._parentnode)
            if (!p.isOpen) return false;
        return true;
    }

    public void openToRoot(int count)
    {
        var seen = new HashSet<PFNode>(ReferenceEqualityComparer.Instance) { this };
        for (var p = _parentnode; p != null && seen.Add(p); p = p._parentnode) p.isOpen = true;
    }

    /// <summary>Folds the parent and opens every ancestor above it.</summary>
    public void foldToRoot(int count)
    {
        if (_parentnode == null) return;
        _parentnode.isOpen = false;
        _parentnode.openToRoot(count);
    }
}
