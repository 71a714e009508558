/*
 * Builds boxes, planes, half-rounds, spline and path extrusions and a sprite quad, and compares
 * their vertex counts, winding, normals and texture coordinates with values worked out by hand.
 * Small helpers turn flat number lists into the splines or integer paths the generators take, and
 * MeshChecks judges soundness, outward faces and signed volume. Several tests pass one mesh
 * through a series of calls, so a later count can depend on what the call before left in it.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class PrimitiveBuilderTests
{
    /// <summary>
    /// With a scale of 1 and no shift, texture coordinates equal lengths in model units, so they
    /// can be read off the box sizes.
    /// </summary>
    private static PFTexCoords Unit() => new() { scale = new Vector2(1, 1) };

    /// <summary>
    /// Compares by distance, not per component. A NaN makes the comparison false and so fails the
    /// assertion.
    /// </summary>
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True((e - a).magnitude < tol, $"expected {e} got {a}");
    private static void Near(Vector2 e, Vector2 a, float tol = 1e-4f) => Assert.True((e - a).magnitude < tol, $"expected {e} got {a}");

    [Fact]
    public void BoxIsClosedAndOutward()
    {
        var mesh = new Mesh();
        new PFBoxGenerator(2, 3, 4).generate(mesh, new PFTexCoords());
        // Six faces have four corners of their own, so that edges stay hard: 24 vertices and 6 × 6
        // = 36 indices.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(36, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        Assert.Equal(24f, MeshChecks.SignedVolume(mesh), 3);
        MeshChecks.FacesOutward(mesh, p => p - new Vector3(0, 1.5f, 0));
        // The box is centred on x and z but stands on y = 0, which is why the inner point used
        // above is at height 1.5.
        Near(new Vector3(-1, 0, -2), mesh.bounds.min);
        Near(new Vector3(1, 3, 2), mesh.bounds.max);
    }

    /// <summary>
    /// Front is -Z and right is +X. With the other faces switched off, the four vertices left must
    /// all carry the normal of the named face.
    /// </summary>
    [Theory]
    [InlineData("front", 0f, 0f, -1f)]
    [InlineData("right", 1f, 0f, 0f)]
    [InlineData("back", 0f, 0f, 1f)]
    [InlineData("left", -1f, 0f, 0f)]
    [InlineData("top", 0f, 1f, 0f)]
    [InlineData("bottom", 0f, -1f, 0f)]
    public void BoxFaceSwitches(string face, float nx, float ny, float nz)
    {
        var box = new PFBoxGenerator(2, 3, 4) { front = false, back = false, left = false, right = false, top = false, bottom = false };
        // Finds the public field by its name in the test row. If a field is renamed, GetField
        // returns null and the test throws, so the rows must follow the field names.
        typeof(PFBoxGenerator).GetField(face)!.SetValue(box, true);
        var mesh = new Mesh();
        box.generate(mesh, Unit());
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(6, mesh.triangles.Length);
        Assert.All(mesh.normals, n => Near(new Vector3(nx, ny, nz), n));
    }

    [Fact]
    public void BoxTextureStripAndMapping()
    {
        var box = new PFBoxGenerator(2, 3, 4) { front = false, back = false, left = false, right = false, bottom = false };
        var mesh = new Mesh();
        box.generate(mesh, Unit());
        // The top face continues above the sides in the texture: V starts at the height 3 and ends
        // at 3 + depth 4 = 7, while U spans the width 2.
        Near(new Vector2(0, 3), mesh.uv[0]);
        Near(new Vector2(2, 7), mesh.uv[2]);

        box.generate(mesh, new PFTexCoords { scale = new Vector2(5, 2), shift = new Vector2(1, -1) });
        // Coordinates are divided by the scale and then shifted: (0, 3) becomes (0 / 5 + 1, 3 / 2
        // - 1) = (1, 0.5). Shifting first would give (0.2, 1).
        Near(new Vector2(1, 0.5f), mesh.uv[0]);

        var all = new Mesh();
        new PFBoxGenerator(2, 3, 4).generate(all, Unit());
        // The first 16 entries belong to the four side faces, which share one strip along U. It
        // runs from -4, the depth of the left face, to 2 + 4 + 2 = 8.
        var us = all.uv.Take(16).Select(uv => uv.x).ToArray();
        Assert.Equal(-4f, us.Min(), 4);      // left face starts the strip
        Assert.Equal(8f, us.Max(), 4);       // back face ends it at 2sx + sz
    }

    [Fact]
    public void BoxDegenerateSizesAndMissingTexture()
    {
        var mesh = new Mesh();
        // The parameterless box has no size, so none of its faces has area.
        new PFBoxGenerator().generate(mesh, Unit());
        Assert.Equal(0, mesh.vertexCount);

        new PFBoxGenerator(2, 0, 4).generate(mesh, Unit());
        Assert.Equal(8, mesh.vertexCount);   // only top and bottom have area
        MeshChecks.Sound(mesh);

        // A missing texture setting stops the call before the mesh is touched, so the 8 vertices
        // of the flat box above remain.
        new PFBoxGenerator(1, 1, 1).generate(mesh, null);
        Assert.Equal(8, mesh.vertexCount);   // untouched
    }

    [Fact]
    public void BlockBuilders()
    {
        // Here p0 is the minimum corner, not the middle of the base, and U is kept within 0 to 1
        // instead of following the sizes.
        var p0 = new Vector3(1, 2, 3);
        var size = new Vector3(2, 3, 4);
        var block = PFBoxGenerator.GenerateMesh(p0, size, PFBlockSides.All);
        Assert.Equal(24, block.vertexCount);
        MeshChecks.Sound(block);
        Assert.Equal(24f, MeshChecks.SignedVolume(block), 2);
        Near(p0, block.bounds.min);
        Assert.All(block.uv, uv => Assert.InRange(uv.x, 0f, 1f));

        // Faces that are switched off take no room, so the second face present always starts at
        // vertex 4; the normals at 0 and 4 therefore show the order of the faces.
        var some = PFBoxGenerator.GenerateMesh(p0, size, new PFBlockSides(front: false, back: true, left: false, right: true, top: false, bottom: false));
        Assert.Equal(8, some.vertexCount);
        Near(new Vector3(0, 0, 1), some.normals[0]);   // back comes before right
        Near(new Vector3(1, 0, 0), some.normals[4]);

        var carton = PFBoxGenerator.GenerateCarton(p0, size, PFBlockSides.All);
        // The offset from the origin doesn't matter here: the signed volume of a closed mesh is
        // the same wherever it stands.
        Assert.Equal(24f, MeshChecks.SignedVolume(carton), 2);
        MeshChecks.Sound(carton);
        Near(new Vector3(1, 0, 0), carton.normals[4]);  // front, then right
    }

    [Fact]
    public void PlaneFaces()
    {
        var plane = new PFPlaneGenerator { side_x = 2, side_y = 1, side_z = 4 };
        var mesh = new Mesh();
        plane.generate(mesh, Unit());
        Assert.Equal(4, mesh.vertexCount);
        Assert.All(mesh.normals, n => Near(Vector3.up, n));
        // V starts at side_y, 1, and runs over side_z to 5, as on the top of a box of that height.
        Near(new Vector2(0, 1), mesh.uv[0]);
        Near(new Vector2(2, 5), mesh.uv[2]);

        plane.bottom = true;
        // The underside adds four vertices of its own after the upper four, since the two sides
        // need opposite normals.
        plane.generate(mesh, Unit());
        Assert.Equal(8, mesh.vertexCount);
        Assert.All(mesh.normals.Skip(4), n => Near(Vector3.down, n));
        MeshChecks.Sound(mesh);

        // Without side_z the plane has no area, and the mesh is emptied, not left as it was.
        new PFPlaneGenerator { side_x = 2 }.generate(mesh, Unit());
        Assert.Equal(0, mesh.vertexCount);
        // The plane still has both faces, so a call that ran would give 8 vertices; staying at 0
        // shows that a null texture setting does nothing.
        plane.generate(mesh, null);
        Assert.Equal(0, mesh.vertexCount);
    }

    /// <summary>
    /// Scales by a fixed 1000, the factor IntPointPrecision starts at. Under another factor the
    /// paths, and with them the expected sizes, would no longer match. The cast drops fractions
    /// toward zero.
    /// </summary>
    private static List<IntPoint> Path(params float[] xy)
    {
        var p = new List<IntPoint>();
        for (int i = 0; i < xy.Length; i += 2) p.Add(new IntPoint((long)(xy[i] * 1000), (long)(xy[i + 1] * 1000)));
        return p;
    }

    /// <summary>
    /// Fewer than three segments are raised to three. Ring 0 lies at 0° and ring r, from 1 to s +
    /// 1, at (2r - 1) × a / 2, with U as the angle over 180. For s = 3, a is 45°, so ring 1 is at
    /// 22.5° with U 0.125 and ring 4 at 157.5° with U 0.875.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    public void HalfRoundRings(int segs, int s)
    {
        var mesh = PFHalfRoundGenerator.generate(Path(1, 0, 1, 1, 1, 2), segs, false, false);
        // The three section points give three vertices per ring, and two quads per strip between
        // neighbouring rings.
        Assert.Equal((s + 4) * 3, mesh.vertexCount);
        Assert.Equal((s + 2) * 2 * 6, mesh.triangles.Length);
        float a = 180f / (s + 1);
        var u = Enumerable.Range(0, s + 4).Select(r => mesh.uv[r * 3].x).ToArray();
        Assert.Equal(0f, u[0]);
        Assert.Equal(a / 360f, u[1], 4);
        Assert.Equal(3 * a / 360f, u[2], 4);
        Assert.Equal(1f - a / 360f, u[s + 1], 4);
        Assert.Equal(1f, u[s + 2], 4);
        Assert.Equal(1f + a / 180f, u[s + 3], 4);
    }

    [Fact]
    public void HalfRoundIsOutwardWithFlatEndNormals()
    {
        const int s = 8;
        var mesh = PFHalfRoundGenerator.generate(Path(1, 0, 1, 1, 1, 2), s, false, false);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, MeshChecks.Radial);
        // Covers rings 0 to s + 2, up to the 180° end; the last ring is left out.
        MeshChecks.NormalsOutward(mesh, MeshChecks.Radial, Enumerable.Range(0, (s + 3) * 3));
        var n = mesh.normals;
        for (int j = 0; j < 3; j++)
        {
            Near(new Vector3(1, 0, 0), n[j]);                 // the 0° end
            Near(new Vector3(-1, 0, 0), n[(s + 2) * 3 + j]);  // the 180° end
        }
        // Flats touch the section's radius at their middles: corners lie outside it.
        Assert.Equal(1f / MathF.Cos(10f * MathF.PI / 180f), MeshChecks.Radial(mesh.vertices[3]).magnitude, 4);
    }

    /// <summary>
    /// A null path, a single point and two equal points give an empty mesh, not null.
    /// </summary>
    [Fact]
    public void HalfRoundWithoutASectionIsEmpty()
    {
        Assert.Equal(0, PFHalfRoundGenerator.generate(null, 8, false, false).vertexCount);
        Assert.Equal(0, PFHalfRoundGenerator.generate(Path(1, 1), 8, false, false).vertexCount);
        Assert.Equal(0, PFHalfRoundGenerator.generate(Path(1, 1, 1, 1), 8, false, false).vertexCount);
    }

    private static PFSpline Poly(bool closed, params float[] xy)
    {
        var s = new PFSpline { isClosed = closed };
        for (int i = 0; i < xy.Length; i += 2) s.Push(new Vector2(xy[i], xy[i + 1]));
        return s;
    }

    /// <summary>
    /// Leaves isClosed at its default, and the extrusion tests count on that being closed: eight
    /// points give eight faces. The first point isn't repeated at the end.
    /// </summary>
    private static PFSpline Octagon(float r, float cx, float cy)
    {
        var s = new PFSpline();
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            s.Push(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return s;
    }

    [Fact]
    public void SplineExtrudeOfASquareSection()
    {
        var plan = Poly(false, 0, 0, 10, 0);
        var mesh = new PFSplineExtrudeGenerator().generate(plan, Poly(true, 0, 0, 1, 0, 1, 1, 0, 1))!;
        // The four sharp section corners are doubled, giving columns 0, 1, 1', 2, 2', 3, 3' and a
        // closing one for each of the two plan points.
        Assert.Equal(2 * 8, mesh.vertexCount);
        Assert.Equal(4 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        // Section x points to the plan's right (−Z here), section y up.
        MeshChecks.FacesOutward(mesh, p => new Vector3(0, p.y - 0.5f, p.z + 0.5f));
        var t = mesh.triangles;
        Assert.Equal(6, t[18]);       // the last face leaves column 3'…
        Assert.Equal(7, t[22]);       // …for the closing column, vertex 0 being sharp
        // The generator must not alter the plan it was handed.
        Assert.False(plan.isClosed);
    }

    [Fact]
    public void SplineExtrudeRowsHoldEveryColumnOfAClosedSection()
    {
        var mesh = new PFSplineExtrudeGenerator().generate(Poly(false, 0, 0, 10, 0), Octagon(1, 2, 2))!;
        Assert.Equal(2 * 9, mesh.vertexCount);   // 8 columns and the closing one
        Assert.Equal(8 * 6, mesh.triangles.Length);
        var t = mesh.triangles;
        // Index 9 is the first vertex of the second row. A row length of 8, without the closing
        // column, would send this face to the wrong vertex.
        Assert.Equal(9, t[7 * 6 + 1]);             // the last face joins back to column 0
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, p => new Vector3(0, p.y - 2f, p.z + 2f));
    }

    [Fact]
    public void SplineExtrudeMitresSharpPlanCornersAndDropsARepeatedEnd()
    {
        var gen = new PFSplineExtrudeGenerator();
        var mesh = gen.generate(Poly(false, 0, 0, 10, 0, 10, 10), Poly(true, 0, 0, 1, 0, 1, 1, 0, 1))!;
        Assert.Equal(4 * 8, mesh.vertexCount);   // the corner's ring doubled
        Assert.Equal(2 * 4 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        // The mitred corner ring lies on the diagonal through (10, 0), stretched by √2.
        Near(new Vector3(10 + 1, 0, -1), mesh.vertices[8 + 2]);

        // The last point repeats the first and is dropped although the plan is open, which leaves
        // one stretch and two rings.
        var looped = gen.generate(Poly(false, 0, 0, 10, 0, 0, 0), Poly(true, 0, 0, 1, 0, 1, 1, 0, 1))!;
        Assert.Equal(2 * 8, looped.vertexCount);
    }

    [Fact]
    public void SplineExtrudeNeverTurnsASectionUpsideDown()
    {
        // Heading −Y, the section's outward axis must turn to −X: opposite to +X.
        var mesh = new PFSplineExtrudeGenerator().generate(Poly(false, 0, 0, 0, -10), Poly(true, 0, 0, 1, 0, 1, 1, 0, 1))!;
        // A half turn about the wrong axis would also bring x to -1 to 0 but put y between -1 and
        // 0, so both ranges are needed.
        Assert.All(mesh.vertices, v => Assert.InRange(v.y, -1e-4f, 1.0001f));
        Assert.All(mesh.vertices, v => Assert.InRange(v.x, -1.0001f, 1e-4f));
        MeshChecks.FacesOutward(mesh, p => new Vector3(p.x + 0.5f, p.y - 0.5f, 0));
    }

    [Fact]
    public void SplineExtrudeDegenerateInput()
    {
        var gen = new PFSplineExtrudeGenerator();
        // A missing section or a plan without points returns null, while input whose points are
        // there but span no length returns an empty mesh. Callers must handle both.
        Assert.Null(gen.generate(Poly(false, 0, 0, 1, 0), null));
        Assert.Null(gen.generate(new PFSpline(), Octagon(1, 0, 0)));
        Assert.Equal(0, gen.generate(Poly(false, 0, 0, 1, 0), Poly(true, 1, 1, 1, 1, 1, 1))!.vertexCount);
        Assert.Equal(0, gen.generate(Poly(false, 2, 2), Octagon(1, 0, 0))!.vertexCount);
        gen.generate(Poly(false, 0, 0, 1, 0), Octagon(1, 0, 0), 0.5f, 0f);
        // The two numbers passed to generate stay readable on the generator afterwards.
        Assert.Equal(0.5f, gen.uShift);
        Assert.Equal(0f, gen.vShift);
    }

    [Fact]
    public void PathWallsFaceOutward()
    {
        var square = Path(0, 0, 10, 0, 10, 10, 0, 10);
        var mesh = PathExtrudeMeshGenerator.ExtrudePath(square, 3, 1);
        // Neighbouring walls share their corner vertices: the four lower ones come first, then the
        // four upper. The arguments are the top height and then the bottom height.
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(24, mesh.triangles.Length);
        Assert.Equal(new Vector3(0, 1, 0), mesh.vertices[0]);
        Assert.Equal(new Vector3(0, 3, 0), mesh.vertices[4]);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, p => new Vector3(p.x - 5, 0, p.z - 5));

        // Repeating the first point at the end must give the same mesh, not an extra wall of no
        // width.
        var repeated = Path(0, 0, 10, 0, 10, 10, 0, 10, 0, 0);
        Assert.Equal(mesh.vertices, PathExtrudeMeshGenerator.ExtrudePath(repeated, 3, 1).vertices);
        Assert.Equal(mesh.triangles, PathExtrudeMeshGenerator.ExtrudePath(repeated, 3, 1).triangles);
        Assert.Equal(5, repeated.Count);          // the caller's path is not changed
    }

    [Fact]
    public void PathWallsDegenerateInputAndSets()
    {
        Assert.Equal(0, PathExtrudeMeshGenerator.ExtrudePath(new List<IntPoint>(), 1, 0).vertexCount);
        Assert.Equal(0, PathExtrudeMeshGenerator.ExtrudePath(Path(1, 1), 1, 0).vertexCount);
        // Equal top and bottom heights leave walls without area, so nothing is built.
        Assert.Equal(0, PathExtrudeMeshGenerator.ExtrudePath(Path(0, 0, 1, 0, 1, 1), 2, 2).vertexCount);

        // The square gives 8 vertices and 24 indices, the triangle 6 and 18; the single point is
        // skipped without spoiling the others.
        var set = new List<List<IntPoint>> { Path(0, 0, 10, 0, 10, 10, 0, 10), Path(20, 0, 21, 0, 21, 1), Path(5, 5) };
        var walls = PathExtrudeMeshGenerator.generateSidesMesh(set, null, 2, 0);
        Assert.Equal(8 + 6, walls.vertexCount);
        Assert.Equal(24 + 18, walls.triangles.Length);

        var tree = PathExtrudeMeshGenerator.difference(
            new List<List<IntPoint>> { Path(0, 0, 10, 0, 10, 10, 0, 10) },
            new List<List<IntPoint>> { Path(2, 2, 8, 2, 8, 8, 2, 8) });
        // The cut lies wholly inside the square, so the tree holds one outer contour with the hole
        // as its child.
        var outer = Assert.Single(tree.Childs);
        Assert.True(Assert.Single(outer.Childs).IsHole);
    }

    [Fact]
    public void SpriteQuad()
    {
        var sprite = new PFSpriteMesh();
        sprite.init(2, 4, 100, 0.1f, 0.2f);
        var m = sprite.mesh!;
        Assert.Equal(new[] { new Vector3(-1, -2, 0), new Vector3(1, -2, 0), new Vector3(1, 2, 0), new Vector3(-1, 2, 0) }, m.vertices);
        // This winding turns the quad toward -Z, in line with the normals checked below.
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, m.triangles);
        // The far corner is the offset plus the size over 100: 0.1 + 2 / 100 = 0.12 and 0.2 + 4 /
        // 100 = 0.24.
        Near(new Vector2(0.12f, 0.24f), m.uv[2]);
        MeshChecks.Sound(m);
        Assert.All(m.normals, n => Near(Vector3.back, n));

        var uv = m.uv;
        // Resizing changes the mesh already handed out, so m sees the new corners and bounds; the
        // texture coordinates stay as init made them.
        sprite.resize(4, 4);
        Assert.Equal(new Vector3(2, 2, 0), m.vertices[2]);
        Assert.Equal(uv, m.uv);
        Assert.Equal(2f, m.bounds.max.x, 4);
    }
}
