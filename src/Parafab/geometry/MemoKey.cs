using Engine;

namespace PF.Geometry;

/// <summary>Everything an operation reads, written out as numbers, so that equal records mean equal results.</summary>
public sealed class MemoKey
{
    // Room for a small outline's record from the start: keys are made on every pass, and growing
    // the list step by step cost more than the comparison they serve.
    private readonly List<long> m_values = new(128);

    public MemoKey Add(long v) { m_values.Add(v); return this; }
    public MemoKey Add(bool v) => Add(v ? 1L : 0L);
    public MemoKey Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));
    public MemoKey Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
    public MemoKey Add(Vector2 v) => Add(v.x).Add(v.y);
    public MemoKey Add(Rect r) => Add(r.x).Add(r.y).Add(r.width).Add(r.height);

    public MemoKey Add(List<IntPoint>? path)
    {
        if (path == null) return Add(-1L);
        Add((long)path.Count);
        foreach (var p in path) Add(p.X).Add(p.Y);
        return this;
    }

    public MemoKey Add(List<List<IntPoint>>? paths)
    {
        if (paths == null) return Add(-1L);
        Add((long)paths.Count);
        foreach (var p in paths) Add(p);
        return this;
    }

    /// <summary>A node's contour, openness and children, depth first.</summary>
    public MemoKey Add(PolyNode? node)
    {
        if (node == null) return Add(-1L);
        Add(node.IsOpen).Add(node.Contour).Add((long)node.ChildCount);
        foreach (var c in node.Childs) Add(c);
        return this;
    }

    /// <summary>Every setting a cap's texture coordinates read.</summary>
    public MemoKey Add(PFTexCoords? tex)
    {
        if (tex == null) return Add(-1L);
        return Add(tex.scale).Add(tex.scaleIsUnified).Add(tex.shift).Add(tex.runningU).Add(tex.rotateSidesTex)
            .Add(tex.rotateCapsTex).Add(tex.useRectMapping).Add(tex.boundsRect).Add(tex.atlasRect)
            .Add(tex.mU).Add(tex.mV).Add(tex.u1).Add(tex.v1).Add(tex.x1).Add(tex.y1);
    }

    public long[] ToArray() => m_values.ToArray();

    /// <summary>The record as it stands, for comparing without a copy; it changes with the next Add.</summary>
    public ReadOnlySpan<long> Values => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_values);

    /// <summary>True when the record is the one kept.</summary>
    public bool SameAs(long[]? kept) => kept != null && Values.SequenceEqual(kept);
}
