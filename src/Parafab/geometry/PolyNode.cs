namespace PF.Geometry;

/// <summary>
/// One contour of a nested boolean or offset result. Outer contours sit at even depth below the
/// tree, holes at odd depth; open results are childless nodes directly under the tree.
/// </summary>
public class PolyNode
{
    internal PolyNode? m_Parent;
    internal List<IntPoint> m_polygon = new();
    internal readonly List<PolyNode> m_Childs = new();
    internal bool m_IsOpen;
    internal int m_Index;

    public PolyNode? Parent => m_Parent;

    /// <summary>The node's own path (empty for the tree root). Mutable: the transform helpers rewrite it in place.</summary>
    public List<IntPoint> Contour => m_polygon;

    public List<PolyNode> Childs => m_Childs;
    public List<PolyNode> Children => m_Childs;
    public int ChildCount => m_Childs.Count;

    public bool IsOpen => m_IsOpen;

    /// <summary>A hole is a contour nested in an outer contour (odd depth).</summary>
    public bool IsHole
    {
        get
        {
            bool result = true;
            for (var node = m_Parent; node != null; node = node.m_Parent) result = !result;
            return result;
        }
    }

    internal void AddChild(PolyNode child)
    {
        child.m_Parent = this;
        child.m_Index = m_Childs.Count;
        m_Childs.Add(child);
    }

    /// <summary>Depth-first successor: first child, else next sibling of this node or of an ancestor.</summary>
    public PolyNode? GetNext()
    {
        if (m_Childs.Count > 0) return m_Childs[0];
        return GetNextSiblingUp();
    }

    private PolyNode? GetNextSiblingUp()
    {
        if (m_Parent == null) return null;
        if (m_Index == m_Parent.m_Childs.Count - 1) return m_Parent.GetNextSiblingUp();
        return m_Parent.m_Childs[m_Index + 1];
    }
}
