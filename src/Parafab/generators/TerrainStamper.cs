using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// Raises or lowers its terrain inside the shape to "Height" (world units), rewriting only the
/// samples around the shape from the saved heights; the samples of the previous stamp that the new
/// one no longer covers are restored, so a moved or removed shape leaves no trace.
/// </summary>
public class TerrainStamper : TerrainCarver
{
    /// <summary>Kept for stored models; the carve does not read it.</summary>
    public float datum = 0.02f;
    public PFParameter? P_Height;
    public float height;

    /// <summary>Samples in columns [c0, c1) and rows [r0, r1).</summary>
    private readonly record struct Block(int c0, int r0, int c1, int r1)
    {
        public bool IsEmpty => c1 <= c0 || r1 <= r0;
    }

    // The block the previous carve wrote, to be restored when the next one does not cover it.
    private Block? m_lastStamp;

    protected override float defaultHeight => 5f;

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Height = parametricObject?.getParameter("Height");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        height = P_Height?.val ?? 3f;
    }

    protected override void heightsWereMemorized() => m_lastStamp = null;

    public override void carveTerrain()
    {
        if (!startCarve(out var data, out var saved, out var solids, out var holes)) return;
        var block = solids == null || solids.Count == 0 ? new Block() : blockAround(data, solids);
        restoreLastStamp(data, saved);
        if (block.IsEmpty) return;

        float sy = data.size.y;
        float level = sy > 0f ? height / sy : 0f;
        var toPlan = planToTerrain().inverse;
        var grid = new float[block.r1 - block.r0, block.c1 - block.c0];
        for (int c = block.c0; c < block.c1; c++)
            for (int r = block.r0; r < block.r1; r++)
                grid[r - block.r0, c - block.c0] = sampleIsInside(data, toPlan, c, r, solids, holes) ? level : saved[r, c];
        data.SetHeights(block.c0, block.r0, grid);
        m_lastStamp = block;
    }

    /// <summary>Writes the saved heights back over the block of the previous stamp.</summary>
    private void restoreLastStamp(TerrainData data, float[,] saved)
    {
        if (m_lastStamp is not { } b) return;
        m_lastStamp = null;
        if (b.IsEmpty) return;
        var grid = new float[b.r1 - b.r0, b.c1 - b.c0];
        for (int r = b.r0; r < b.r1; r++)
            for (int c = b.c0; c < b.c1; c++)
                grid[r - b.r0, c - b.c0] = saved[r, c];
        data.SetHeights(b.c0, b.r0, grid);
    }

    /// <summary>
    /// The samples under the shape's bounds, found in world units (so alike at every precision),
    /// widened outward to whole samples and by one more sample on each side, clamped to the map.
    /// </summary>
    private Block blockAround(TerrainData data, List<List<IntPoint>> solids)
    {
        var bounds = Utilities.getClipperBounds(solids);
        var m = planToTerrain();
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var x in new[] { bounds.xMin, bounds.xMax })
            foreach (var z in new[] { bounds.yMin, bounds.yMax })
            {
                var p = m.MultiplyPoint3x4(new Vector3(x, 0f, z));
                minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
                minZ = MathF.Min(minZ, p.z); maxZ = MathF.Max(maxZ, p.z);
            }
        var spacing = data.heightmapScale;
        int n = data.heightmapResolution;
        return new Block(
            toSample(MathF.Floor(minX / spacing.x) - 1f, n), toSample(MathF.Floor(minZ / spacing.z) - 1f, n),
            toSample(MathF.Ceiling(maxX / spacing.x) + 2f, n), toSample(MathF.Ceiling(maxZ / spacing.z) + 2f, n));
    }

    /// <summary>A sample index clamped to 0..n; not-a-number gives 0 (an empty block).</summary>
    private static int toSample(float f, int n) => float.IsNaN(f) ? 0 : (int)Math.Clamp(f, 0f, n);
}
