/*
 * Checks that Pather.wallOffsets turns a plan Spline and two signed distances into two integer
 * paths, one for each distance. An open plan shows that the walls keep to opposite sides, a closed
 * one that the corners are mitred, and a missing or empty plan that the result is null.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

/// <summary>Plans in world units at the start precision of 1000.</summary>
public class WallOffsetTests
{
    private static List<Vector2> V(params float[] xy)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) l.Add(new Vector2(xy[i], xy[i + 1]));
        return l;
    }

    [Fact]
    public void OpenPlanWallsLieEitherSideOfTheLine()
    {
        var plan = new Spline(V(0, 0, 10, 0, 20, 0), false);
        var walls = Pather.wallOffsets(plan, 0.5f, -0.5f)!;
        Assert.Equal(2, walls.Count);
        var right = walls[0];
        var left = walls[1];
        Assert.Equal(3, right.Count);
        Assert.Equal(3, left.Count);
        for (int i = 0; i < 3; i++)
        {
            // Stations sit at x = 0, 10 and 20 world units; one integer unit either way allows for
            // rounding.
            Assert.InRange(right[i].X, i * 10000 - 1, i * 10000 + 1);
            Assert.InRange(left[i].X, i * 10000 - 1, i * 10000 + 1);
            // One side at y = −0.5, the other at +0.5: never both on the plan line.
            Assert.InRange(Math.Abs(right[i].Y), 499, 501);
            Assert.InRange(left[i].Y + right[i].Y, -1, 1);
        }
        Assert.Equal(Math.Sign(right[0].Y), Math.Sign(right[2].Y));
    }

    [Fact]
    public void ClosedPlanWallsAreTheMitredOffsets()
    {
        var plan = new Spline(V(0, 0, 10, 0, 10, 10, 0, 10, 0, 0), true);
        var walls = Pather.wallOffsets(plan, 1f, -1f)!;
        Assert.Equal(4, walls[0].Count); // the closing duplicate is skipped
        // The 10 × 10 square offset by 1 gives 8 × 8 = 64 inside and 12 × 12 = 144 outside.
        // Sorting avoids relying on which wall is the inner one.
        var areas = walls.Select(w => Utilities.pathArea(w)).OrderBy(a => a).ToArray();
        Assert.Equal(64f, areas[0], 1);
        Assert.Equal(144f, areas[1], 1);
    }

    [Fact]
    public void NoPlanGivesNull()
    {
        Assert.Null(Pather.wallOffsets(null, 1, -1));
        Assert.Null(Pather.wallOffsets(new Spline(), 1, -1));
    }
}
