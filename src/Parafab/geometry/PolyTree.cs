namespace PF.Geometry;

/// <summary>The root of a nested result; its direct children are outer contours (and open paths).</summary>
public class PolyTree : PolyNode
{
    public void Clear() => m_Childs.Clear();

    public PolyNode? GetFirst() => m_Childs.Count > 0 ? m_Childs[0] : null;

    /// <summary>Number of nodes below the root, open paths included.</summary>
    public int Total
    {
        get
        {
            int n = 0;
            for (var node = GetFirst(); node != null; node = node.GetNext()) n++;
            return n;
        }
    }
}
