/*
 * Keeps the links of the transform tree: a reference up to the parent and an ordered list of
 * children, which are written together so the two sides agree. Parent changes go through
 * SetParent, which also moves the object in or out of its scene's root list, carries the subtree
 * to the new parent's scene and can recompute the local placement. The searches and index methods
 * walk the same links. Teardown uses DetachForDestroy, which only cuts the upward link.
 */
using System.Collections;

namespace Engine;

public partial class Transform
{
    private Transform? m_Parent;
    /// <summary>
    /// List order is sibling order, which GetChild, Find and the sibling index methods rely on.
    /// </summary>
    private readonly List<Transform> m_Children = new();

    /// <summary>
    /// The live list, not a copy: changing it directly would leave the children's m_Parent out of
    /// step.
    /// </summary>
    internal List<Transform> ChildrenInternal => m_Children;

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= m_Children.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Transform child out of bounds on '{name}'");
        return m_Children[index];
    }

    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>
    /// Moves the object under a new parent (null: to a root of its scene). With worldPositionStays
    /// the world placement is kept and the local one recomputed; otherwise the local one is kept.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        if (ReferenceEquals(p, m_Parent)) return;
        if (p != null && (p == this || p.IsChildOf(this)))
        {
            Log.Error($"Cannot parent '{name}' under '{p.name}': that would make a loop");
            return;
        }
        if (p is not null && p.isDestroyed) { Log.Error($"Cannot parent '{name}' under a destroyed object"); return; }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read before relinking, because the world values are derived through m_Parent.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var go = gameObject;
        var oldScene = go.m_Scene;
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else oldScene?.RemoveRoot(go);

        m_Parent = p;
        // Must follow the new link: a still valid matrix under an invalid parent would be missed
        // by later invalidations, which stop at the first invalid transform.
        Edited();
        Scene? newScene;
        if (p != null)
        {
            p.m_Children.Add(this);
            newScene = p.gameObject.m_Scene;
        }
        else
        {
            // A child leaving a template stays out of the scenes; otherwise it becomes a root of its scene.
            newScene = oldScene;
            newScene?.AddRoot(go);
        }
        if (newScene != oldScene) go.SetSceneRecursive(newScene);

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = p != null ? p.lossyScale : Vector3.one;
            // Divides out the new parent's scale per axis: world scale 2 under a parent scale of 4
            // stores 0.5. Written to the field directly, hence the explicit invalidation after it.
            m_LocalScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
            InvalidateWorld();
        }
        World.ReconcileTree(go);
    }

    /// <summary>
    /// A near-zero parent scale has no usable inverse, so the world value is stored as the local
    /// one instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The walk starts at this transform, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t != null; t = t.m_Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A child by name, or a descendant by a path of names "a/b/c" ('..' goes up).</summary>
    public Transform? Find(string path)
    {
        if (path == null) return null;
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            if (part.Length == 0) continue;
            if (part == "..") { t = t.m_Parent; continue; }
            Transform? next = null;
            // The first match wins with no backtracking: if two children are named "a" and only
            // the second holds "b", "a/b" gives null.
            foreach (var c in t.m_Children)
                if (c.name == part) { next = c; break; }
            t = next;
        }
        // An empty path or only slashes returns this transform, but a path that climbs back to it,
        // such as "a/..", gives null.
        return t == this && path.Trim('/').Length != 0 ? null : t;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match can win
        // over a direct child.
        foreach (var c in m_Children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex()
    {
        if (m_Parent != null) return m_Parent.m_Children.IndexOf(this);
        return gameObject.m_Scene?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = m_Parent != null ? m_Parent.m_Children : null;
        if (list == null) { gameObject.m_Scene?.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        // Clamped after the removal, so the index counts the other siblings: moving A to 1 in A,
        // B, C gives B, A, C.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Unparents every child, keeping their world placement.</summary>
    public void DetachChildren()
    {
        // Loops over a copy, since SetParent removes each child from the list.
        foreach (var c in m_Children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a snapshot, so a loop body may reparent or destroy children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)m_Children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Teardown: drop the link to the parent without any callbacks.
    internal void DetachForDestroy()
    {
        if (m_Parent != null) { m_Parent.m_Children.Remove(this); m_Parent = null; InvalidateWorld(); }
        else gameObject.m_Scene?.RemoveRoot(gameObject);
    }
}
