/*
 * Checks the extrude, frustum, lathe, quad, wall and plane-flattening mesh builders by vertex and
 * index counts, by chosen positions, normals and UVs, and by the shared MeshChecks. Poly, Octagon
 * and Plan turn plain numbers into the 2D outlines the builders take; an outline's second
 * coordinate becomes world z for extrusions and walls, and height for the lathe. The expected
 * counts encode where a builder splits vertices for hard edges, so a changed smoothing rule shows
 * up there first. Tests that read log lines open a LogCapture before the builder runs.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class FurtherBuilderTests
{
    /// <summary>
    /// Expected comes first, then actual. The comparison is strict, so a NaN in either one fails as
    /// well.
    /// </summary>
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True((e - a).magnitude < tol, $"expected {e} got {a}");

    /// <summary>
    /// Reads xy as x, y pairs, so an odd count would run past the end of the array. Closed outlines
    /// are given without repeating the first point.
    /// </summary>
    private static PFSpline Poly(bool closed, params float[] xy)
    {
        var s = new PFSpline { isClosed = closed };
        for (int i = 0; i < xy.Length; i += 2) s.Push(new Vector2(xy[i], xy[i + 1]));
        return s;
    }

    /// <summary>
    /// Corner k sits at k · 45°, starting at (r, 0). The 45° turns count as smooth for the
    /// extruder, so no corner is doubled.
    /// </summary>
    private static PFSpline Octagon(float r)
    {
        var s = new PFSpline();
        for (int k = 0; k < 8; k++) s.Push(new Vector2(r * MathF.Cos(k * MathF.PI / 4f), r * MathF.Sin(k * MathF.PI / 4f)));
        return s;
    }

    [Fact]
    public void ExtrudeOfAClosedOctagonSizesItsRowsForTheClosingRepeat()
    {
        using var log = new LogCapture();
        var mesh = new PFExtrudeGenerator().generate(Octagon(2), 3);
        Assert.True(log.Contains("edgeLoopVertCt 2 = 9"));
        Assert.Equal(18, mesh.vertexCount);
        Assert.Equal(8 * 6, mesh.triangles.Length);
        // The rows follow one another, bottom 0 to 8 and top 9 to 17, so index 9 is the first
        // corner lifted by the height 3.
        Assert.Equal(new Vector3(2, 3, 0), mesh.vertices[9]);
        Assert.Equal(mesh.vertices[0], mesh.vertices[8]);                 // the closing repeat
        // u runs along the perimeter: eight chords of 2 · 2 · sin(22.5°) ≈ 1.531 make 12.246, and
        // divided by 5 that is about 2.449. Vertex 0 has the same position, so only a separate
        // vertex can carry this end value.
        Assert.Equal(2f * 8 * 2 * MathF.Sin(MathF.PI / 8) / 5f, mesh.uv[8].x, 3);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, MeshChecks.Radial);
    }

    [Fact]
    public void ExtrudeWritesSharpCornersTwice()
    {
        var square = new PFExtrudeGenerator().generate(Poly(true, 0, 0, 1, 0, 1, 1, 0, 1), 2);
        Assert.Equal(2 * (4 + 3 + 1), square.vertexCount);              // corners 1..3 doubled, vertex 0 repeated
        Assert.Equal(4 * 6, square.triangles.Length);
        MeshChecks.Sound(square);
        // The square does not surround the origin, so outward is measured from its centre (0.5,
        // 0.5) instead of with Radial.
        MeshChecks.FacesOutward(square, p => new Vector3(p.x - 0.5f, 0, p.z - 0.5f));
        // Hard corners: each side's normals are its own face's.
        Assert.All(square.normals, n => Assert.True(MathF.Abs(n.x) > 0.999f || MathF.Abs(n.z) > 0.999f, n.ToString()));

        var open = new PFExtrudeGenerator().generate(Poly(false, 0, 0, 1, 0, 1, 1), 2);
        // Only the middle point is a corner: 1 + 2 + 1 = 4 vertices per row.
        Assert.Equal(2 * 4, open.vertexCount);
        Assert.Equal(2 * 6, open.triangles.Length);
        MeshChecks.Sound(open);
    }

    /// <summary>
    /// Nothing to extrude gives a mesh without vertices, not null: zero or NaN height, two
    /// coincident points, or a single point.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void ExtrudeWithoutHeightOrLengthIsEmpty(float height)
    {
        Assert.Equal(0, new PFExtrudeGenerator().generate(Octagon(1), height).vertexCount);
        Assert.Equal(0, new PFExtrudeGenerator().generate(Poly(true, 1, 1, 1, 1), 2).vertexCount);
        Assert.Equal(0, new PFExtrudeGenerator().generate(Poly(true, 1, 1), 2).vertexCount);
        Assert.Equal(5f, new PFExtrudeGenerator().getHeight(1, 2, 5f));
    }

    [Fact]
    public void FrustumCountsAndOrientation()
    {
        var f = new PFFrustrumGenerator { h = 2, R = 1, r = 0.5f, segs = 8 };
        var mesh = new Mesh();
        f.generate(mesh, new PFTexCoords());
        // Neighbouring segments share no vertices: 2 rows · 2 ends · 8 segments = 32. The bevel
        // below adds two rows, giving 4 · 2 · 8 = 64 and three bands of quads.
        Assert.Equal(2 * 2 * 8, mesh.vertexCount);
        Assert.Equal(8 * 1 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, MeshChecks.Radial);
        MeshChecks.NormalsOutward(mesh, MeshChecks.Radial);

        f.bevel = 0.2f;
        // Generating into a used mesh replaces its content; appending would give 32 + 64 = 96
        // vertices.
        f.generate(mesh, new PFTexCoords());
        Assert.Equal(2 * 4 * 8, mesh.vertexCount);
        Assert.Equal(8 * 3 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);

        var untouched = mesh.vertexCount;
        f.generate(mesh, null);
        Assert.Equal(untouched, mesh.vertexCount);
    }

    [Fact]
    public void BevelledFrustumWithEqualRadiiIsFinite()
    {
        using var log = new LogCapture();
        var f = new PFFrustrumGenerator { h = 2, R = 1, r = 1, bevel = 0.25f, segs = 6 };
        var mesh = new Mesh();
        f.generate(mesh, new PFTexCoords());
        MeshChecks.Sound(mesh);
        var v = mesh.vertices;
        // A vertical side: the chamfer's full bevel goes into its height.
        Assert.Equal(0.25f, v[1].y, 4);
        Assert.Equal(1f, MeshChecks.Radial(v[1]).magnitude, 4);
        // Row 0 is pulled in by the bevel, 1 - 0.25 = 0.75, while row 1 is back at the full
        // radius.
        Assert.Equal(0.75f, MeshChecks.Radial(v[0]).magnitude, 4);
        Assert.True(log.Contains("1, 0.25 :: 0.75"));

        new PFFrustrumGenerator { h = 0, R = 1, r = 1, segs = 6 }.generate(mesh, new PFTexCoords());
        Assert.Equal(0, mesh.vertexCount);
    }

    [Fact]
    public void LatheSmoothRingsAndTurnedEndNormals()
    {
        var section = Poly(false, 0, 0, 0, 1, 0, 2);
        var mesh = new PFLatheGenerator().generate(section, 1, 8);
        Assert.Equal(9 * 3, mesh.vertexCount);          // step 45 ≤ 60: nine shared rings
        Assert.Equal(8 * 2 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, MeshChecks.Radial);
        MeshChecks.NormalsOutward(mesh, MeshChecks.Radial);
        // The open ends shade like the middle: radial at their own angle.
        Near(new Vector3(1, 0, 0), mesh.normals[1]);
        Near(new Vector3(1, 0, 0), mesh.normals[8 * 3 + 1]);
        // Facets circumscribe the circle of radius 1.
        Assert.Equal(1f / MathF.Cos(MathF.PI / 8), MeshChecks.Radial(mesh.vertices[0]).magnitude, 4);
    }

    /// <summary>
    /// The two end rings stay single and the inner ones double. Four faces have five ring
    /// positions, 2 + 3 · 2 = 8 rings; three faces have four, 2 + 2 · 2 = 6. Each ring holds the
    /// section's two points.
    /// </summary>
    [Theory]
    [InlineData(4, 2 * 4, 4)]   // step 90 > 60: inner rings doubled
    [InlineData(2, 2 * 3, 3)]   // fewer than 4 segments build 3
    public void LatheFacetedRings(int segs, int rings, int faces)
    {
        var mesh = new PFLatheGenerator().generate(Poly(false, 0, 0, 0, 1), 1, segs);
        Assert.Equal(rings * 2, mesh.vertexCount);
        Assert.Equal(faces * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, MeshChecks.Radial);
    }

    [Fact]
    public void LatheEdgeCases()
    {
        var lathe = new PFLatheGenerator();
        // A radius of 0 is treated as 0.01, and the facets still circumscribe it: 0.01 /
        // cos(22.5°) ≈ 0.0108.
        var tiny = lathe.generate(Poly(false, 0, 0, 0, 1), 0, 8);
        Assert.Equal(0.01f / MathF.Cos(MathF.PI / 8), MeshChecks.Radial(tiny.vertices[0]).magnitude, 4);

        // Sweeping from 180 down to 0 must not turn the faces inside out.
        var backwards = lathe.generate(Poly(false, 0, 0, 0, 1), 1, 8, 180, 0);
        MeshChecks.Sound(backwards);
        MeshChecks.FacesOutward(backwards, MeshChecks.Radial);

        var ring = lathe.generate(Poly(true, 0.5f, 0, 0, 0.5f, -0.5f, 0, 0, -0.5f), 2, 8);
        Assert.Equal(9 * (4 + 3 + 1), ring.vertexCount);   // corners 1..3 doubled; vertex 0 split by the closing column
        MeshChecks.Sound(ring);

        Assert.Equal(0, lathe.generate(null, 1, 8).vertexCount);
        Assert.Equal(0, lathe.generate(Poly(false, float.NaN, 0, 1, 1), 1, 8).vertexCount);
        Assert.Equal(0, lathe.generate(Poly(false, 1, 1), 1, 8).vertexCount);
        Assert.Equal(0, lathe.generate(Poly(false, 0, 0, 0, 1), 1, 8, 90, 90).vertexCount);
    }

    [Fact]
    public void QuadFaces()
    {
        var quad = new PFQuadGenerator { width = 2, height = 4 };
        var mesh = new Mesh();
        quad.generate(mesh, 99, 99, null);
        Assert.Equal(new[] { new Vector3(-1, -2, 0), new Vector3(1, -2, 0), new Vector3(1, 2, 0), new Vector3(-1, 2, 0) }, mesh.vertices);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.triangles);
        // Without texture coordinates the UV is the distance from the lower-left corner times
        // 0.01; vertex 2 is (2, 4) away from it.
        Assert.Equal(new Vector2(0.02f, 0.04f), mesh.uv[2]);
        Assert.All(mesh.normals, n => Near(Vector3.back, n));

        quad.bottom = true;
        // Scale divides first and shift is added afterwards: u = 2 / 2 + 1 = 2 and v = 4 / 2 + 0 =
        // 2.
        quad.generate(mesh, 0, 0, new PFTexCoords { scale = new Vector2(2, 2), shift = new Vector2(1, 0) });
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        Assert.All(mesh.normals.Skip(4), n => Near(Vector3.forward, n));
        Assert.Equal(new Vector2(2, 2), mesh.uv[2]);
        MeshChecks.Sound(mesh);

        new PFQuadGenerator().generate(mesh, 1, 1, null);
        Assert.Equal(0, mesh.vertexCount);
    }

    private static Spline Plan(bool closed, params float[] xy)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) l.Add(new Vector2(xy[i], xy[i + 1]));
        return new Spline(l, closed);
    }

    [Fact]
    public void WallAlongASquareHasHardCornersAndFacesOut()
    {
        var wall = new PFWallExtrude();
        var mesh = wall.generate(Plan(true, 0, 0, 4, 0, 4, 4, 0, 4), 3, new PFTexCoords { scale = new Vector2(1, 1) }, LineType.Line);
        Assert.Equal(3f, wall.height);
        Assert.Equal(4 * 4, mesh.vertexCount);     // a pair at each end of each side
        Assert.Equal(4 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, p => new Vector3(p.x - 2, 0, p.z - 2));
        Near(new Vector3(0, 0, -1), mesh.normals[0]);
        // At scale 1 the last top vertex carries the whole perimeter, 4 · 4 = 16, and the height
        // 3.
        Assert.Equal(new Vector2(16, 3), mesh.uv[^1]);
    }

    [Fact]
    public void WallBlendsNormalsAtSmoothVertices()
    {
        var wall = new PFWallExtrude { height = 2 };
        var mesh = wall.generate(Plan(false, 0, 0, 4, 0, 8, 1), new PFTexCoords(), LineType.Line);
        Assert.Equal(3 * 2, mesh.vertexCount);     // the gentle bend shares its pair
        MeshChecks.Sound(mesh);
        // Up × direction gives the side the wall faces, (0, 0, -1) for the first stretch. The
        // shared middle pair takes the normalised sum of both sides; the ends keep their own
        // side's normal.
        var a = Vector3.Cross(Vector3.up, new Vector3(4, 0, 0)).normalized;
        var b = Vector3.Cross(Vector3.up, new Vector3(4, 0, 1)).normalized;
        Near((a + b).normalized, mesh.normals[2]);
        Near(a, mesh.normals[0]);
        Near(b, mesh.normals[5]);

        // rotateSidesTex swaps the axes: at the far top corner u is the height 2 and v the length
        // 4.
        var swapped = wall.generate(Plan(false, 0, 0, 4, 0), new PFTexCoords { scale = new Vector2(1, 1), rotateSidesTex = true }, LineType.Line);
        Assert.Equal(new Vector2(2, 4), swapped.uv[3]);
    }

    [Fact]
    public void WallTopFollowsTheElevationPlane()
    {
        var wall = new PFWallExtrude { height = 2 };
        Assert.Equal(2f, wall.getHeight(5, 5));
        wall.setElev(new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 2, 0));   // y = 1 + x
        Assert.True(wall.useElev);
        Assert.Equal(4f, wall.getHeight(3, 7), 4);
        Assert.Equal(2f, wall.getHeight(-3, 0), 4);   // met below the ground: the wall height

        // Odd indices are the top of each pair, so the plane gives 1 at x = 0 and 3 at x = 2.
        var mesh = wall.generate(Plan(false, 0, 0, 2, 0), new PFTexCoords(), LineType.Line);
        Assert.Equal(1f, mesh.vertices[1].y, 4);
        Assert.Equal(3f, mesh.vertices[3].y, 4);
        MeshChecks.Sound(mesh);

        Assert.Equal(0, new PFWallExtrude().generate(Plan(false, 0, 0, 2, 0), 0, null, LineType.Line).vertexCount);
        Assert.Equal(0, new PFWallExtrude().generate(null, 1, null, LineType.Line).vertexCount);
    }

    [Fact]
    public void FlattenOntoAPlane()
    {
        var box = PFBoxGenerator.GenerateMesh(new Vector3(0, 0, 0), new Vector3(1, 1, 1), PFBlockSides.All);
        var deformer = new PFPlaneDeformer();
        // A plane below the box changes nothing and the same instance comes back. This is compared
        // before the sloped plane is used, because flatten edits the box in place.
        var below = deformer.flatten(box, new Plane(Vector3.up, new Vector3(0, -1, 0)))!;
        Assert.Same(box, below);
        Assert.Equal(PFBoxGenerator.GenerateMesh(new Vector3(0, 0, 0), new Vector3(1, 1, 1), PFBlockSides.All).vertices, below.vertices);

        var sloped = new Plane(new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 2, 0));
        // The bottom vertices move onto the plane too, so the box collapses into a sheet.
        deformer.flatten(box, sloped);
        Assert.All(box.vertices, v => Assert.Equal(1f + v.x, v.y, 4));
        Assert.Null(deformer.flatten(null, sloped));
    }

    [Fact]
    public void EmptyShells()
    {
        Assert.Equal(0, new PolygonMeshGenerator().generateMesh(null, true).vertexCount);
        Assert.NotNull(new PFShapeGenerator());
        Assert.IsAssignableFrom<Behaviour>(new CityExtrude());
    }
}
