/*
 * Checks the point list PFSpline and its 3D counterpart PFSpline3D by pushing small outlines and
 * reading back the arrays, counters and tables they expose. A test builds its own splines, through
 * Make when the coordinates are known at once, so no state passes between tests. Some tables are
 * kept once computed, so the order of pushes, table reads, calcStats and Clear within a test is
 * part of what it checks. Points whose x is 888888 or 999999 are treated as markers, not as
 * places.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class PFSplineTests
{
    /// <summary>
    /// Reads xy as x, y pairs, so an odd number of values would throw at the last pair.
    /// </summary>
    private static PFSpline Make(bool closed, params float[] xy)
    {
        var s = new PFSpline { isClosed = closed };
        for (int i = 0; i < xy.Length; i += 2) s.Push(new Vector2(xy[i], xy[i + 1]));
        return s;
    }

    [Fact]
    public void ArrayGrowsByBlocksBeforeItFills()
    {
        var s = new PFSpline();
        for (int i = 0; i < 59; i++) s.Push(new Vector2(i, 0));
        Assert.Equal(60, s.verts.Length);
        // The 60th point would still fit in 60 slots, yet the array grows to 120: a push that
        // fills the array also extends it, so a spare slot remains behind the last point.
        s.Push(new Vector2(59, 0));
        Assert.Equal(120, s.verts.Length);
        Assert.Equal(60, s.vertCount);
        for (int i = 60; i < 200; i++) s.Push(new Vector2(i, 0));
        Assert.True(s.verts.Length % 60 == 0 && s.verts.Length > s.vertCount);
        Assert.Equal(new Vector2(199, 0), s.verts[199]);
        Assert.True(s.isDirty);
    }

    [Fact]
    public void OpenSquareTables()
    {
        var s = Make(false, 0, 0, 1, 0, 1, 1, 0, 1);
        // The two end points also report 90 although the spline is open, so the angle table treats
        // the outline as a loop; only jointIsAcute below leaves the ends out.
        Assert.All(s.getAnglesArray(), a => Assert.Equal(90f, a, 3));
        Assert.Equal(2, s.sharpVertsInside_Count);
        Assert.Equal(6, s.getAllocateVertsCt());
        Assert.Equal(new[] { false, true, true, false }, Enumerable.Range(0, 4).Select(s.jointIsAcute));
        Assert.True(s.closeJointIsAcute());
        Assert.Equal(3f, s.getLength(), 5);
        // Flipping isClosed with no Clear is enough to add the closing side, 3 + 1 = 4, and to
        // make the last point a joint.
        s.isClosed = true;
        Assert.Equal(4f, s.getLength(), 5);
        Assert.True(s.jointIsAcute(3));
        // The divisor is the length up to the last point, 3, even though the spline is now closed:
        // distances 0, 1, 2, 3 give 0, 1/3, 2/3, 1. The closing side shows only as the fourth
        // segment length.
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, s.getUValues());
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, s.segment_lengths);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, s.curve_distances);
    }

    [Fact]
    public void TablesAreFilledOnceUntilCleared()
    {
        var s = Make(true, 0, 0, 2, 0, 2, 2);
        var u = s.getUValues();
        s.Push(new Vector2(0, 2));
        // Push leaves the finished table alone, so the same array comes back, still without the
        // fourth point.
        Assert.Same(u, s.getUValues());
        s.calcStats();
        s.shift(10, 0);
        s.calcStats();
        // The minimum found before the shift stays, because the second calcStats does not work it
        // out again.
        Assert.Equal(0f, s.minX);
        s.Clear();
        Assert.Null(s.uValues);
        Assert.Equal(0, s.vertCount);
        Assert.Equal(1999999f, s.cenX);
    }

    [Fact]
    public void DegenerateTables()
    {
        var one = Make(true, 3, 4);
        Assert.Equal(new[] { 0f }, one.getUValues());
        Assert.Equal(new[] { 0f }, one.curve_distances);
        var same = Make(true, 1, 1, 1, 1, 1, 1);
        // Three equal points have a total length of zero, so the second u value is 0 / 0, which is
        // NaN; the single point above gets a plain 0 instead.
        Assert.True(float.IsNaN(same.getUValues()[1]));
        Assert.Empty(new PFSpline().getAnglesArray());
        Assert.False(new PFSpline().closeJointIsAcute());
        // With one point the last is also the first, so the call empties the spline.
        one.removeLastVertIfIdenticalToFirst();
        Assert.Equal(0, one.vertCount);
    }

    [Fact]
    public void BoundsSkipMarkers()
    {
        // If the marker counted as a point, maxX would be 888888 and minY 0.
        var s = Make(true, -1, 2, 3, 2, 888888, 0, 3, 6);
        s.calcStats();
        Assert.Equal((-1f, 3f, 2f, 6f), (s.minX, s.maxX, s.minY, s.maxY));
        Assert.Equal((4f, 4f, 1f, 4f), (s.width, s.height, s.cenX, s.cenY));
    }

    [Fact]
    public void CopiesTurnClockwiseAndKeepSettings()
    {
        var s = Make(false, 1, 0, 999999, 0, 1, 2);
        s.breakAngle = 30;
        var c = s.clone(5, 0, 90);
        Assert.False(c.isClosed);
        Assert.Equal(30f, c.breakAngle);
        // A clockwise quarter turn takes (1, 0) to (0, −1), and the offset of 5 is added after it.
        // The marker keeps its coordinates, since turning or moving it would change the x that
        // identifies it.
        Assert.True((c.verts[0] - new Vector2(5, -1)).magnitude < 1e-5f);
        Assert.Equal(new Vector2(999999, 0), c.verts[1]);
        Assert.Equal(new Vector2(1, 0), s.verts[0]);

        // Unlike clone, turnRight drops the marker and does not carry the settings over: the
        // result is closed with a break angle of 60, where the source is open with 30.
        var r = s.turnRight();
        Assert.Equal(2, r.vertCount);
        Assert.Equal(new Vector2(0, -1), r.verts[0]);
        Assert.Equal(new Vector2(2, -1), r.verts[1]);
        Assert.True(r.isClosed);
        Assert.Equal(60f, r.breakAngle);
    }

    [Fact]
    public void RemoveAtMovesLaterPointsDown()
    {
        var s = Make(true, 0, 0, 1, 0, 2, 0);
        // Pushing has set the flag, so it is cleared by hand to show that an index past the last
        // point changes nothing, while a real removal sets it again.
        s.isDirty = false;
        s.RemoveAt(5);
        Assert.False(s.isDirty);
        s.RemoveAt(0);
        Assert.Equal(2, s.vertCount);
        Assert.Equal(new Vector2(1, 0), s.verts[0]);
        Assert.True(s.isDirty);
    }

    [Fact]
    public void SolidAndHolesSplitAtMarkers()
    {
        var s = Make(false, 0, 0, 10, 0, 10, 10, 888888, 0, 2, 2, 3, 2, 3, 3, 888888, 0, 5, 5, 6, 5, 6, 6);
        s.breakAngle = 45;
        var pieces = s.getSolidAndHoles()!;
        // Eleven points go in and nine come out: the two markers end a run and belong to no piece.
        Assert.Equal(new[] { 3, 3, 3 }, pieces.Select(p => p.vertCount));
        Assert.Equal(new Vector2(2, 2), pieces[1].verts[0]);
        Assert.Equal(45f, pieces[2].breakAngle);
        Assert.False(pieces[2].isClosed);
        // The returned list is the spline's own, so a caller that edits it edits subsplines too.
        Assert.Same(pieces, s.subsplines);

        var plain = Make(true, 0, 0, 1, 0, 1, 1);
        Assert.Single(plain.getSolidAndHoles()!).vertCount.Equals(3);
    }

    [Fact]
    public void Spline3DSkipsOnlyARepeatOfTheFirstPoint()
    {
        var s = new PFSpline3D();
        s.Push(new Vector3(1, 2, 3));
        s.Push(new Vector3(4, 5, 6));
        s.Push(new Vector3(4, 5, 6));
        // Lies within 0.0005 of the first point and is dropped, while the exact repeat of the
        // second point above is kept; the flat copies below take x and z.
        s.Push(new Vector3(1, 2, 3.0005f));
        Assert.Equal(3, s.vertCount);
        Assert.Equal(new[] { new Vector2(1, 3), new Vector2(4, 6), new Vector2(4, 6) }, s.getVertsAsVector2s());
        for (int i = 0; i < 40; i++) s.Push(new Vector3(i + 10, 0, 0));
        Assert.Equal(43, s.vertCount);
        Assert.Equal(60, s.verts.Length);
    }

    [Fact]
    public void TextForm()
    {
        Assert.StartsWith("Spline (2) [ ", Make(true, 1, 2, 3, 4).toString());
        Assert.EndsWith(" ]", Make(true, 1, 2, 3, 4).toString());
    }
}
