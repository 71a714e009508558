/*
 * Checks the helpers in Utilities for integer paths, polygon trees, end-cap matrices and mesh
 * tangents against values worked out by hand. Inputs are in integer units, while matrices, offsets
 * and bounds are in world units, so 1000 on one side matches 1 on the other. Some helpers return
 * new data and others change their argument, and the tests pin which does which, along with the
 * answer for null or too few points.
 */
using Engine;
using PF.Geometry;
using static Parafab.Tests.Geometry.ClipperAdapterTests;

namespace Parafab.Tests.Geometry;

/// <summary>These run at the start precision of 1000.</summary>
public class UtilitiesTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected} got {actual}");

    internal static void MatNear(Matrix4x4 expected, Matrix4x4 actual, float tol = 1e-4f)
    {
        for (int i = 0; i < 16; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) < tol, $"expected\n{expected}\ngot\n{actual}");
    }

    /// <summary>
    /// Each axis is compared by itself and must differ by less than 10. So (9, -9) is near although
    /// it is about 12.7 away, while a difference of exactly 10 on one axis is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, -9, true)]
    [InlineData(0, 0, 10, 0, false)]
    [InlineData(0, 0, -9, 10, false)]
    public void IntPointsAreNearWithinTenUnits(long ax, long ay, long bx, long by, bool near)
    {
        Assert.Equal(near, Utilities.IntPointsAreNear(new IntPoint(ax, ay), new IntPoint(bx, by)));
    }

    [Fact]
    public void CenterAndBounds()
    {
        var set = new List<List<IntPoint>> { Path(-3, 10, 0, 20), Path(-1, 15) };
        // The x values span -3 to 0 with the middle at -1.5, which must give -2; plain integer
        // division would give -1.
        Assert.Equal(new IntPoint(-2, 15), Utilities.getCenter(set));
        Assert.Equal(new IntPoint(0, 0), Utilities.getCenter(null));
        var r = Utilities.getClipperBounds(new List<List<IntPoint>> { Rect(-1000, 500, 3000, 2500) });
        Assert.Equal(new Engine.Rect(-1f, 0.5f, 4f, 2f), r);
        Assert.Equal(Engine.Rect.zero, Utilities.getClipperBounds(null));
    }

    /// <summary>
    /// Points closer than the tolerance become their midpoint, cut toward zero: 100 and 103 give
    /// 101, -5 and -2 give -3. Merging also happens at either end of the path and may leave one
    /// point, but a path that starts with one point comes back empty.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 100, 0, 103, 0, 200, 0 }, 10, new long[] { 0, 0, 101, 0, 200, 0 })]
    [InlineData(new long[] { 0, 0, 5, 0 }, 10, new long[] { 2, 0 })]
    [InlineData(new long[] { 0, 0, 100, 0, 200, 0, 203, 0 }, 10, new long[] { 0, 0, 100, 0, 201, 0 })]
    [InlineData(new long[] { 7, 7 }, 10, new long[0])]
    [InlineData(new long[] { -5, 0, -2, 0, 50, 50 }, 10, new long[] { -3, 0, 50, 50 })]
    public void CleanPathMergesNeighboursIntoMidpoints(long[] input, int tolerance, long[] expected)
    {
        Assert.Equal(Path(expected), Utilities.cleanPath(Path(input), tolerance));
    }

    [Fact]
    public void TransformPathsTurnsClockwiseThenShifts()
    {
        var set = new List<List<IntPoint>> { Path(1000, 0, 0, 2000) };
        // A clockwise quarter turn sends (x, y) to (y, -x), so (1000, 0) becomes (0, -1000). The
        // offsets are in world units and apply after the turn.
        Assert.Equal(Path(0, -1000, 2000, 0), Utilities.transformPaths(set, 0, 0, 90)[0]);
        Assert.Equal(Path(1500, -2000, 3500, -1000), Utilities.transformPaths(set, 1.5f, -1f, 90)[0]);
        Assert.Empty(Utilities.transformPaths(null, 1, 1, 1));
    }

    [Fact]
    public void MatrixTransformsPathsAndTreesInPlace()
    {
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 5f), Quaternion.Euler(0f, 0f, 90f), Vector3.one);
        var path = Path(1000, 0);
        // (1, 0) turns to (0, 1) and moves by (1, 2) to (1, 3); the z of 5 is dropped. The input
        // path stays as it was.
        var moved = Utilities.transformPath(path, m)!;
        Assert.Equal(Path(1000, 3000), moved);
        Assert.Equal(Path(1000, 0), path);
        Assert.Null(Utilities.transformPath(null, m));
        Assert.Null(Utilities.transformPaths(null, m));

        var c = new Clipper(true);
        c.AddPath(Rect(0, 0, 1000, 1000), PolyType.ptSubject, true);
        c.AddPath(Rect(250, 250, 750, 750), PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree);
        Utilities.transformPolyTree(tree, Matrix4x4.Translate(new Vector3(2f, 0f, 0f)));
        Assert.Equal(new IntRect(2000, 0, 3000, 1000), Clipper.GetBounds(new List<List<IntPoint>> { tree.Childs[0].Contour }));
        Assert.Equal(new IntRect(2250, 250, 2750, 750), Clipper.GetBounds(new List<List<IntPoint>> { tree.Childs[0].Childs[0].Contour }));

        double before = Clipper.Area(tree.Childs[0].Contour);
        // The hole winds opposite to its outer contour, so its area turning positive shows that
        // the reversal reaches the children.
        Utilities.reversePolyTree(tree);
        Assert.Equal(-before, Clipper.Area(tree.Childs[0].Contour));
        Assert.True(Clipper.Area(tree.Childs[0].Childs[0].Contour) > 0);
        Utilities.reversePolyTree(null);
    }

    [Fact]
    public void EndTransformAFacesBackAlongFirstEdge()
    {
        var m = Utilities.getEndTransformA(Path(0, 0, 0, 1000, 1000, 1000));
        Assert.Equal(Vector3.zero, m.GetPosition());
        // The first edge runs +Z in 3D; the cap faces back, toward -Z.
        Near(Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(-90f, 180f, 180f), Vector3.one).MultiplyVector(Vector3.up), m.MultiplyVector(Vector3.up));
        // With the first two points equal there is no direction, so the yaw falls back to 0; the
        // later edge is not used.
        var coincident = Utilities.getEndTransformA(Path(500, 0, 500, 0, 900, 0));
        MatNear(Matrix4x4.TRS(new Vector3(0.5f, 0f, 0f), Quaternion.Euler(-90f, 0f, 180f), Vector3.one), coincident);
        Assert.True(Utilities.getEndTransformA(new List<IntPoint>()).isIdentity);
        Assert.True(Utilities.getEndTransformA(null).isIdentity);
    }

    [Fact]
    public void EndTransformBDropsRepeatedClosingPointFromCallersPath()
    {
        var path = Path(0, 0, 1000, 0, 1000, 1000, 0, 0);
        var m = Utilities.getEndTransformB(path, false);
        Assert.Equal(3, path.Count);
        Near(new Vector3(1f, 0f, 1f), m.GetPosition());
        var expected = Matrix4x4.TRS(new Vector3(1f, 0f, 1f), Quaternion.Euler(90f, 0f, 180f), -Vector3.one);
        MatNear(expected, m);

        var two = Utilities.getEndTransformB(Path(0, 0, 1000, 0), false);
        // At a pitch of 90° yaw and roll turn about the same axis, so Euler(90, 270, 0) equals
        // Euler(90, 90, 180), the cap for an edge heading 90°.
        MatNear(Matrix4x4.TRS(new Vector3(1f, 0f, 0f), Quaternion.Euler(90f, 270f, 0f), -Vector3.one), two);
        Assert.True(Utilities.getEndTransformB(Path(5, 5), true).isIdentity);
    }

    [Theory]
    [InlineData(new long[] { 0, 0, 0, 1000, 1000, 2000 }, 67.5f)]       // 0° then 45°: half the turn past 45
    [InlineData(new long[] { 100, 0, 0, 1000, 100, 2000 }, 11.42119f)]   // across north: 354.29° then 5.71°
    public void BevelledEndTurnsByHalfTheLastCorner(long[] xy, float expectedYaw)
    {
        var d1 = new Vector2(xy[4] - xy[2], xy[5] - xy[3]);
        var d2 = new Vector2(xy[2] - xy[0], xy[3] - xy[1]);
        float y1 = MathF.Atan2(d1.x, d1.y) * Mathf.Rad2Deg, y2 = MathF.Atan2(d2.x, d2.y) * Mathf.Rad2Deg;
        // Headings are measured from +y. In the second row they are 5.71 and -5.71, so the yaw is
        // 5.71 + 11.42 / 2 = 11.42. Taking the earlier one as 354.29 without wrapping the
        // difference would put the cap half a turn off.
        Assert.Equal(expectedYaw, y1 + 0.5f * (y1 - y2), 3);
        var m = Utilities.getEndTransformB(Path(xy), true);
        // The position is taken from the result itself, so only rotation and scale are tested
        // here.
        var expected = Matrix4x4.TRS(m.GetPosition(), Quaternion.Euler(90f, expectedYaw, 180f), -Vector3.one);
        MatNear(expected, m);
    }

    [Fact]
    public void MeshTangentsFollowTheUDirection()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
            normals = new[] { Vector3.up, Vector3.up, Vector3.up, Vector3.up },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        Utilities.calculateMeshTangents(mesh);
        foreach (var t in mesh.tangents)
        {
            Near(new Vector3(1, 0, 0), new Vector3(t.x, t.y, t.z));
            // Normal × tangent is (0, 1, 0) × (1, 0, 0) = (0, 0, -1), while V grows along +z, so
            // the handedness is -1.
            Assert.Equal(-1f, t.w);
        }

        // Zero UV area: tangents stay finite and perpendicular to the normal.
        mesh.uv = new Vector2[4];
        Utilities.calculateMeshTangents(mesh);
        foreach (var t in mesh.tangents)
        {
            var v = new Vector3(t.x, t.y, t.z);
            Assert.True(float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z));
            Assert.Equal(1f, v.magnitude, 4);
            Assert.Equal(0f, Vector3.Dot(v, Vector3.up), 4);
        }
        Utilities.calculateMeshTangents(null);
    }
}
