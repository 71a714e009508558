/*
 * Checks how PFPolygon fills outlines, given as integer paths, Clipper trees and nodes, or float
 * splines, with triangles on the x-z plane that face up. Most tests compare the summed triangle
 * area with one worked out by hand, so they hold for whatever triangulation is chosen, yet notice
 * a filled hole or a lost island. The later tests cover outlines the Poly2Tri library rejects:
 * node and path inputs are cleaned and tried again, while the PFSpline form logs a failure and
 * gives null.
 */
using Engine;
using PF.Geometry;
using Poly2Tri;
using static Parafab.Tests.Geometry.ClipperAdapterTests;

namespace Parafab.Tests.Geometry;

/// <summary>Integer paths at the start precision of 1000 (1000 units = 1 world unit).</summary>
public class PFPolygonTests
{
    /// <summary>
    /// One instance serves all the tests here, so a result left over from an earlier call would
    /// show up as a wrong area in a later one.
    /// </summary>
    private static readonly PFPolygon Poly = new();

    /// <summary>
    /// Adds up half the absolute cross product of each triangle in x and z, ignoring y. Because of
    /// the absolute value, overlapping or flipped triangles add to the sum and cannot cancel out.
    /// The corners (0, 0), (10, 0), (0, 10) give 50.
    /// </summary>
    internal static double MeshArea(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            sum += Math.Abs((double)(b.x - a.x) * (c.z - a.z) - (double)(c.x - a.x) * (b.z - a.z)) / 2;
        }
        return sum;
    }

    /// <summary>
    /// The comparison is strict, so a triangle without area fails as well as one that faces down.
    /// </summary>
    private static void AssertFacesUp(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).y > 0, "a triangle faces down");
    }

    /// <summary>
    /// The defaults cut a 4 × 4 hole from a 10 × 10 square, leaving 100 - 16 = 84. The tree's first
    /// child is the outline, and the hole is that node's child.
    /// </summary>
    private static PolyTree SquareWithHole(long side = 10000, long hl = 3000, long hr = 7000)
    {
        var c = new Clipper();
        c.AddPath(Rect(0, 0, side, side), PolyType.ptSubject, true);
        c.AddPath(Rect(hl, hl, hr, hr), PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return tree;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SquareWithRingsOrGridGetsInteriorPoints(bool useGrid)
    {
        var mesh = Poly.triangulate(Rect(0, 0, 10000, 10000), null, 2000, useGrid)!;
        // 20 outline points (5 per side) and 16 interior ones: rings at 2 and 4 units in (12 + 4), or the 4 × 4 grid.
        Assert.Equal(36, mesh.vertexCount);
        Assert.Equal(100, MeshArea(mesh), 3);
        var interior = mesh.vertices.Where(v => v.x > 0.01f && v.x < 9.99f && v.z > 0.01f && v.z < 9.99f).ToList();
        Assert.Equal(16, interior.Count);
        // Grid points lie on multiples of the 2-unit spacing. The rings follow the outline inwards
        // instead, and the second one has a corner 4 units in from both sides.
        if (useGrid) Assert.All(interior, v => Assert.Equal(0f, v.x % 2f, 3));
        else Assert.Contains(new Vector3(4, 0, 4), interior);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.up, n));
        Assert.All(mesh.tangents, t => Assert.Equal(new Vector4(1, 0, 0, -1), t));
        AssertFacesUp(mesh);
    }

    /// <summary>
    /// The caller's list is edited in place: five points go in and four remain. Two points or a
    /// null path give null.
    /// </summary>
    [Fact]
    public void RepeatedClosingPointIsRemovedFromTheCallersPath()
    {
        var path = Rect(0, 0, 10000, 10000);
        path.Add(new IntPoint(0, 0));
        var mesh = Poly.triangulate(path, null, 100000, false);
        Assert.Equal(4, path.Count);
        Assert.Equal(100, MeshArea(mesh!), 3);
        Assert.Null(Poly.triangulate(Path(0, 0, 10, 0), null, 0, false));
        // The cast picks the path overload, since a bare null would fit several.
        Assert.Null(Poly.triangulate((List<IntPoint>?)null, null, 0, false));
    }

    /// <summary>
    /// Expected values for the corner (10, 5): plain 10 / 5 and 5 / 5, swapped when rotated. A
    /// scale with x = 0 divides both axes by 0.3, although its y is 5. A shift of 5 is added before
    /// dividing: (10 + 5) / 5 = 3 and (5 + 5) / 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 2f, 1f)]
    [InlineData(true, false, 0f, 1f, 2f)]
    [InlineData(false, true, 0f, 10f / 0.3f, 5f / 0.3f)]
    [InlineData(false, false, 5f, 3f, 2f)]
    public void CapTextureCoordinates(bool rotate, bool zeroScale, float shift, float u, float v)
    {
        var tex = new PFTexCoords { rotateCapsTex = rotate, shift = new Vector2(shift, shift) };
        if (zeroScale) tex.scale = new Vector2(0, 5);
        var mesh = Poly.triangulate(Rect(0, 0, 10000, 5000), tex, 0, false)!;
        int i = Array.FindIndex(mesh.vertices, p => p == new Vector3(10, 0, 5));
        // FindIndex gives -1 when the corner is missing, which would otherwise surface as an index
        // error below.
        Assert.True(i >= 0);
        Assert.Equal(u, mesh.uv[i].x, 3);
        Assert.Equal(v, mesh.uv[i].y, 3);
    }

    [Fact]
    public void RectangleMappingPlacesBoundsOnTheAtlas()
    {
        var tex = new PFTexCoords(new Engine.Rect(0.5f, 0.25f, 0.5f, 0.25f), new Engine.Rect(0, 0, 10, 5));
        Assert.True(tex.useRectMapping);
        Assert.Equal(new Vector2(0, 0), tex.scale);
        // The far corner of the bounds lands on the far corner of the atlas area: 0.5 + 0.5 = 1
        // and 0.25 + 0.25 = 0.5.
        Assert.Equal(new Vector2(1f, 0.5f), tex.uvFromRectMapping(new Vector2(10, 5)));
        // Copying drops the rectangle mapping, whereas scale and side rotation carry over, as the
        // next copy shows.
        var copy = new PFTexCoords(tex) { };
        Assert.False(copy.useRectMapping);
        Assert.Equal(0f, copy.mU);
        var fresh = new PFTexCoords(new PFTexCoords { scale = new Vector2(2, 3), rotateSidesTex = true });
        Assert.Equal(new Vector2(2, 3), fresh.scale);
        Assert.True(fresh.rotateSidesTex && fresh.runningU && fresh.scaleIsUnified);
        // An empty bounds side maps to one coordinate instead of infinity.
        var flat = new PFTexCoords(new Engine.Rect(0, 0, 1, 1), new Engine.Rect(0, 0, 0, 5));
        Assert.True(float.IsFinite(flat.uvFromRectMapping(new Vector2(3, 3)).x));
    }

    [Theory]
    [InlineData(false, 9999998L)]
    [InlineData(true, 1000L)]
    public void SquareWithHoleKeepsItsHoleAndSteinerPointsStayOutOfIt(bool useGrid, long gridSeglen)
    {
        var tree = SquareWithHole();
        var mesh = Poly.triangulate(tree, null, 1000, useGrid, gridSeglen)!;
        Assert.Equal(100 - 16, MeshArea(mesh), 3);
        // The margin of 0.001 lets the hole's own edge vertices through and catches only points
        // inside it.
        Assert.DoesNotContain(mesh.vertices, v => v.x > 3.001f && v.x < 6.999f && v.z > 3.001f && v.z < 6.999f);
        Assert.Contains(mesh.vertices, v => v.x > 0.5f && v.x < 2.5f && v.z > 0.5f && v.z < 2.5f); // interior points exist
        // Combined meshes recalculate their normals, which still point up.
        Assert.All(mesh.normals, n => Assert.True(n.y > 0.999f));
        AssertFacesUp(mesh);

        // A single outline node brings its child holes along, so the area equals that of the whole
        // tree.
        var single = Poly.triangulatePolyNode(tree.Childs[0], null, 1000, useGrid);
        Assert.Equal(100 - 16, MeshArea(single), 3);
    }

    [Fact]
    public void IslandsInsideHolesAreFilledToo()
    {
        // A ring (outline wound one way, hole the other) with an island in its hole.
        var hole = Rect(2000, 2000, 8000, 8000);
        // Reversed, the hole counts -1 under the non-zero rule: 1 - 1 = 0 leaves it empty, and the
        // island inside is filled again at 1 - 1 + 1 = 1.
        hole.Reverse();
        var c = new Clipper();
        c.AddPaths(new List<List<IntPoint>> { Rect(0, 0, 10000, 10000), hole, Rect(4000, 4000, 6000, 6000) }, PolyType.ptSubject, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctUnion, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        Assert.Single(tree.Childs[0].Childs[0].Childs);
        var mesh = Poly.triangulate(tree, null, 2000, false, 9999999)!;
        Assert.Equal(100 - 36 + 4, MeshArea(mesh), 3);
        Assert.Null(Poly.triangulate(new PolyTree(), null, 2000, false, 9999999));
        Assert.Null(Poly.triangulate((PolyNode?)null, null, 2000, false, 9999999));
    }

    /// <summary>
    /// The order matters: the good outline comes first, so reusing its triangles for the two-point
    /// one would give 200 instead of 100.
    /// </summary>
    [Fact]
    public void DegenerateOutlineDoesNotRepeatThePreviousOne()
    {
        var good = new PolyNode();
        good.Contour.AddRange(Rect(0, 0, 10000, 10000));
        var degenerate = new PolyNode();
        degenerate.Contour.AddRange(Path(20000, 0, 21000, 0));
        var mesh = Poly.triangulate(new List<PolyNode> { good, degenerate }, null, 2000, false, 9999999);
        Assert.Equal(100, MeshArea(mesh), 3);
    }

    /// <summary>
    /// The areas follow from the shapes. The pinch is two 5 × 5 squares meeting at (5, 5), and the
    /// bow tie two triangles of 25 meeting there. The edge-touching hole removes 4 · 4 = 16; the
    /// triangular one removes (4 · 4 - 2 · 2) / 2 = 6.
    /// </summary>
    public static IEnumerable<object[]> BadOutlines() => new[]
    {
        // name, outline, holes, expected area in square world units
        new object[] { "repeated closing point", Path(0, 0, 10000, 0, 10000, 10000, 0, 10000, 0, 0), new List<List<IntPoint>>(), 100.0 },
        new object[] { "pinch", Path(0, 0, 5000, 0, 5000, 5000, 10000, 5000, 10000, 10000, 5000, 10000, 5000, 5000, 0, 5000), new List<List<IntPoint>>(), 50.0 },
        new object[] { "self-intersecting bow tie", Path(0, 0, 10000, 10000, 10000, 0, 0, 10000), new List<List<IntPoint>>(), 50.0 },
        new object[] { "hole touching the outline", Rect(0, 0, 10000, 10000), new List<List<IntPoint>> { Rect(0, 3000, 4000, 7000) }, 84.0 },
        new object[] { "hole touching at a vertex", Rect(0, 0, 10000, 10000), new List<List<IntPoint>> { Path(0, 0, 4000, 2000, 2000, 4000) }, 100 - 6.0 },
        new object[] { "collinear run with duplicates", Path(0, 0, 5000, 0, 5000, 0, 10000, 0, 10000, 10000, 0, 10000), new List<List<IntPoint>>(), 100.0 },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void InputsThatBreakTheTriangulatorAreCleanedFirst(string name, List<IntPoint> outline, List<List<IntPoint>> holes, double area)
    {
        var node = new PolyNode();
        node.Contour.AddRange(outline);
        foreach (var h in holes)
        {
            var hn = new PolyNode();
            hn.Contour.AddRange(h);
            node.Childs.Add(hn);
        }
        // Steiner points on a grid of 1 unit fall on the hole edges and the outline: they must be skipped.
        var mesh = Poly.triangulatePolyNode(node, null, 1000, true);
        Assert.True(Math.Abs(MeshArea(mesh) - area) < area * 0.01, $"{name}: area {MeshArea(mesh)}, expected {area}");
        if (holes.Count == 0)
        {
            using var log = new LogCapture();
            // A copy goes in, because this overload may remove a closing point from the list it is
            // given. Rows with holes are left out, as a single path cannot carry them.
            var single = Poly.triangulate(new List<IntPoint>(outline), null, 1000, true);
            Assert.True(single != null, $"{name}: {string.Join("; ", log.Lines)}");
            Assert.True(Math.Abs(MeshArea(single!) - area) < area * 0.01, $"{name}: single path area {MeshArea(single!)}");
        }
    }

    [Fact]
    public void RawTriangulatorRejectsAHoleTouchingTheOutline()
    {
        // What the cleaning is for: the library itself throws on this input.
        var poly = new Polygon(Rect(0, 0, 10, 10).Select(p => new PolygonPoint(p.X, p.Y)).ToList());
        poly.AddHole(new Polygon(Rect(0, 3, 4, 7).Select(p => new PolygonPoint(p.X, p.Y)).ToList()));
        Assert.ThrowsAny<Exception>(() => P2T.Triangulate(poly));
    }

    [Fact]
    public void AFailedFirstAttemptIsLoggedWithTheTriangulatorsMessageBeforeTheCleanedRetry()
    {
        var raw = new Polygon(Rect(0, 0, 10, 10).Select(p => new PolygonPoint(p.X, p.Y)).ToList());
        raw.AddHole(new Polygon(Rect(0, 3, 4, 7).Select(p => new PolygonPoint(p.X, p.Y)).ToList()));
        // The same shape in world units (10000 / 1000 = 10) supplies the library's own message.
        // The type assertion also fails if nothing was thrown, before Message is read.
        var expected = Assert.IsAssignableFrom<Exception>(Record.Exception(() => P2T.Triangulate(raw))).Message;

        var node = new PolyNode();
        node.Contour.AddRange(Rect(0, 0, 10000, 10000));
        var hole = new PolyNode();
        hole.Contour.AddRange(Rect(0, 3000, 4000, 7000));
        node.Childs.Add(hole);
        using var log = new LogCapture();
        Assert.NotNull(Poly.triangulatePolyNode(node, null, 0, false));
        Assert.Contains(PFPolygon.RetryMessage + expected, log.Lines);
    }

    [Fact]
    public void FailureLogsTheMessageAndGivesNull()
    {
        using var log = new LogCapture();
        // The float-polyline form hands its outline and holes over as they are: a hole touching the outline fails.
        var pf = new PFSpline();
        // An entry whose x is HoleMarker ends the outline, and the points after it form a hole.
        foreach (var v in new[] { new Vector2(0, 0), new(10, 0), new(10, 10), new(0, 10), new(PFSpline.HoleMarker, 0),
                     new(0, 3), new(4, 3), new(4, 7), new(0, 7) })
            pf.Push(v);
        Assert.Null(Poly.triangulate(pf, 0, null));
        Assert.Contains(PFPolygon.FailureMessage, log.Lines);
        Assert.Equal("Can't triangulate: probably point on edge.", PFPolygon.FailureMessage);
        // Collinear points leave nothing to fill: null without a triangulation attempt.
        Assert.Null(Poly.triangulate(Path(0, 0, 5000, 0, 10000, 0, 20000, 0), null, 0, false));
    }

    /// <summary>
    /// The squares lie apart, so their areas simply add up: 100 + 5 · 5 = 125.
    /// </summary>
    [Fact]
    public void EachPathOfASetIsFilledOnItsOwn()
    {
        var set = new List<List<IntPoint>> { Rect(0, 0, 10000, 10000), Rect(20000, 0, 25000, 5000) };
        var mesh = Poly.triangulate(set, null)!;
        Assert.Equal(125, MeshArea(mesh), 3);
    }

    /// <summary>
    /// Spline coordinates are already world units, so a side of 4 gives an area of 16 without
    /// scaling by the precision.
    /// </summary>
    [Fact]
    public void SplineVariantsUseWorldUnits()
    {
        using var log = new LogCapture();
        var spline = new Spline(new List<Vector2> { new(0, 0), new(4, 0), new(4, 4), new(0, 4) }, true);
        var mesh = Poly.triangulate(spline, null)!;
        Assert.Equal(16, MeshArea(mesh), 3);
        Assert.Contains("E", log.Lines);
        var pf = new PFSpline();
        foreach (var v in new[] { new Vector2(0, 0), new(4, 0), new(4, 4), new(0, 4), new(PFSpline.HoleMarker, 0),
                     new(1, 1), new(2, 1), new(2, 2), new(1, 2) })
            pf.Push(v);
        // 16 less the 1 × 1 hole. The hole is wound the same way as the outline, so the marker
        // alone makes it a hole.
        Assert.Equal(15, MeshArea(Poly.triangulate(pf, 0, null)!), 3);
    }
}
