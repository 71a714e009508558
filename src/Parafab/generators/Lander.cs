using PF.Graph;

namespace PF.Generators;

/// <summary>
/// Flattens its terrain inside the shape to one low level and restores every other sample of the
/// whole map from the saved heights. "Height" is kept for stored models but not read.
/// </summary>
public class Lander : TerrainCarver
{
    /// <summary>The normalised height written inside the shape.</summary>
    public float h = 0.02f;

    protected override float defaultHeight => 30f;

    public override void carveTerrain()
    {
        if (!startCarve(out var data, out var saved, out var solids, out var holes)) return;
        var toPlan = planToTerrain().inverse;
        int n = data.heightmapResolution;
        var grid = new float[n, n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
                grid[r, c] = sampleIsInside(data, toPlan, c, r, solids, holes) ? h : saved[r, c];
        data.SetHeights(0, 0, grid);
    }

    /// <summary>The world point (x, z) of the plan's frame is inside the plan's current shape.</summary>
    public bool isInside(float x, float z) => isInside(x, z, P_Plan?.getTransformedSubjPaths(), P_Plan?.getTransformedHolePaths());
}
