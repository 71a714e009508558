namespace PF.Generators;

/// <summary>
/// One direction's spacing as a repeater uses it: the tool's cell count clamped to 1..150, its
/// actual bay, the shift that centres the row and the edge count. The edge-band rules say which
/// indices lie within the edge count of either end; the grid repeaters hollow out by them and the
/// consumer matrix folds interior indices onto the band.
/// </summary>
public readonly record struct RepeaterSpacing(int Cells, float ActualBay, int EdgeCount)
{
    public const int MaxCells = 150;

    /// <summary>The spacing of a tool; none without one.</summary>
    public static RepeaterSpacing? Of(RepeaterTool? tool) =>
        tool == null ? null : new RepeaterSpacing(Math.Clamp(tool.cells, 1, MaxCells), tool.actualBay, tool.edgeCount);

    /// <summary>The offset of the first item so that the row is centred: bay × (−cells) × 0.5.</summary>
    public float Shift => ActualBay * -Cells * 0.5f;

    /// <summary>A node index (0..cells) within the edge count of either end.</summary>
    public bool NodeInEdgeBand(int i) => i <= EdgeCount || i >= Cells - EdgeCount;

    /// <summary>A cell or span index (0..cells−1) within the edge count of either end.</summary>
    public bool CellInEdgeBand(int i) => i < EdgeCount || i > Cells - 1 - EdgeCount;

    /// <summary>
    /// The index a consumer address stands for: beyond the cell count it becomes cells − 1, and an
    /// index strictly inside the band's hollow becomes the edge count.
    /// </summary>
    public int ClampIndex(int i)
    {
        if (i > Cells) i = Cells - 1;
        if (i > EdgeCount && i < Cells - EdgeCount) i = EdgeCount;
        return i;
    }
}
