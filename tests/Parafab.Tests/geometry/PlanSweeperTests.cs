/*
 * Sweeps small sections along square, polygonal and open plans with PlanSweeper, then checks the
 * mesh it fills and the cap splines it leaves on itself. Expected counts come from rings times
 * columns: a sharp plan corner has an incoming and an outgoing ring, a smooth one has a single
 * ring, and a closed plan adds a closing ring. Vertices are stored ring by ring, so an index is
 * ring × columns + column. Plan x and y become world x and z, and section y becomes height.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class PlanSweeperTests
{
    /// <summary>
    /// Takes x, y pairs in one flat list; an odd number of values runs past the end of the array
    /// and throws.
    /// </summary>
    private static Spline S(bool closed, params float[] xy)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) l.Add(new Vector2(xy[i], xy[i + 1]));
        return new Spline(l, closed);
    }

    private static Spline Square(float side) => S(true, 0, 0, side, 0, side, side, 0, side);

    /// <summary>
    /// Runs counter-clockwise from (r, 0) and doesn't repeat the first point, since the spline is
    /// marked closed.
    /// </summary>
    private static Spline Polygon(int n, float r)
    {
        var l = new List<Vector2>();
        for (int k = 0; k < n; k++) l.Add(new Vector2(r * MathF.Cos(2 * MathF.PI * k / n), r * MathF.Sin(2 * MathF.PI * k / n)));
        return new Spline(l, true);
    }

    private static Mesh Sweep(Spline plan, Spline section, PFTexCoords? tex = null)
    {
        var mesh = new Mesh();
        new PlanSweeper().generate(mesh, plan, section, tex ?? new PFTexCoords());
        return mesh;
    }

    /// <summary>
    /// Gives the horizontal direction away from a vertical axis through (cx, cz), used as the
    /// expected outward side; y is dropped because these walls are upright.
    /// </summary>
    private static Func<Vector3, Vector3> AwayFrom(float cx, float cz) => p => new Vector3(p.x - cx, 0, p.z - cz);

    [Fact]
    public void SquarePlanWithAnOpenTwoPointSection()
    {
        var sweeper = new PlanSweeper();
        Assert.True(sweeper.autoBevelOpenEnds);
        var mesh = new Mesh();
        sweeper.generate(mesh, Square(10), S(false, 0, 0, 0, 2), new PFTexCoords());
        // Four sharp corners give rings 0 to 7 of two columns each. The four sides are one quad
        // each, 4 × 6 = 24 indices.
        Assert.Equal(8 * 2, mesh.vertexCount);
        Assert.Equal(24, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, AwayFrom(5, 5));
        MeshChecks.NormalsOutward(mesh, AwayFrom(5, 5));
        // The closing ring repeats ring 0.
        Assert.Equal(mesh.vertices[0], mesh.vertices[14]);
        // Vertex 1 is ring 0, column 1: the section's upper point (0, 2) standing on the plan's
        // first corner.
        Assert.True((new Vector3(0, 2, 0) - mesh.vertices[1]).magnitude < 1e-4f);
        Assert.Equal(4, sweeper.botCapSpline.controlVertices.Count);
        Assert.True((new Vector2(10, 0) - sweeper.topCapSpline.controlVertices[1]).magnitude < 1e-4f);
    }

    [Fact]
    public void UnitSquareSectionAlongASquarePlanIsAClosedOutwardRing()
    {
        // Section x is outward from the plan, y up: a 1×1 square swept round a 10×10 plan.
        var mesh = Sweep(Square(10), Square(1));
        Assert.Equal(8 * 8, mesh.vertexCount);          // columns 0, 1, 1', 2, 2', 3, 3' and the closing one
        Assert.Equal(4 * 4 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        Assert.True(MeshChecks.SignedVolume(mesh) > 0f, $"volume {MeshChecks.SignedVolume(mesh)}");
        // A mitred frame: the tube's cross-section area times its centre-line length (11 × 4).
        Assert.Equal(44f, MeshChecks.SignedVolume(mesh), 1);
    }

    /// <summary>
    /// With runningU off, U starts again at 0 on each side. The section stands 1 outside the plan,
    /// so a 45° mitre lengthens the side by 1 at both ends: U ends at 10 + 1 = 11 and the next side
    /// starts at -1.
    /// </summary>
    [Fact]
    public void SharpCornerRingsCarryTheirOwnUs()
    {
        var tex = new PFTexCoords { scale = new Vector2(1, 1), runningU = false };
        var mesh = Sweep(Square(10), S(false, 1, 0, 1, 2), tex);
        var uv = mesh.uv;
        // Vertex 1's incoming ring (1) and outgoing ring (2), column 0 (x = 1, bevel 45).
        Assert.Equal(10f + 1f, uv[1 * 2].x, 3);
        Assert.Equal(0f - 1f, uv[2 * 2].x, 3);

        tex.runningU = true;
        // This section lies on the plan line itself, so no mitre offset enters and U is the plain
        // distance along the plan.
        var running = Sweep(Square(10), S(false, 0, 0, 0, 2), tex).uv;
        Assert.Equal(10f, running[2 * 2].x, 3);
        Assert.Equal(40f, running[7 * 2].x, 3);          // the closing ring: the whole perimeter
        Assert.Equal(2f, running[1].y, 3);               // V runs up the section
    }

    [Fact]
    public void RotatedSideTextureSwapsUAndV()
    {
        var tex = new PFTexCoords { scale = new Vector2(1, 1), rotateSidesTex = true };
        var uv = Sweep(Square(10), S(false, 0, 0, 0, 2), tex).uv;
        // Entry 1 is ring 0 at height 2, which would read (0, 2) without the swap.
        Assert.Equal(new Vector2(2, 0), uv[1]);
    }

    [Fact]
    public void SmoothClosedPlanGetsBlendedNormals()
    {
        var mesh = Sweep(Polygon(8, 5), S(false, 0, 0, 0, 1));
        Assert.Equal(9 * 2, mesh.vertexCount);            // 45° turns are smooth: no doubled rings
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, AwayFrom(0, 0));
        // Normals point straight out through each plan vertex, the seam at vertex 0 included.
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            var radial = MeshChecks.Radial(v[i]).normalized;
            // A dot product of 0.999 allows about 2.6°. An unblended face normal would be 22.5°
            // off the radial, with a dot product near 0.92, and fail.
            Assert.True(Vector3.Dot(n[i], radial) > 0.999f, $"normal {i} {n[i]} at {v[i]}");
        }
    }

    [Fact]
    public void OpenPlanSweep()
    {
        var sweeper = new PlanSweeper();
        var mesh = new Mesh();
        sweeper.generate(mesh, S(false, 0, 0, 10, 0, 10, 10), S(false, 0, 0, 0, 1), new PFTexCoords());
        // The middle corner is sharp and doubled, so three plan points give four rings; an open
        // plan gets no closing ring, and its two sides make two quads.
        Assert.Equal(4 * 2, mesh.vertexCount);
        Assert.Equal(2 * 6, mesh.triangles.Length);
        MeshChecks.Sound(mesh);
        // Section x points to the plan's right: outward of a counter-clockwise turn.
        MeshChecks.FacesOutward(mesh, p => p.x < 10f - 1e-3f ? new Vector3(0, 0, -1) : new Vector3(1, 0, 0));
        Assert.Equal(3, sweeper.topCapSpline.controlVertices.Count);
    }

    [Fact]
    public void OpenPlanWithSmoothingBreakAnglesGetsSoundNormals()
    {
        // The plan turns by about 11° and then 10°, under both of its angles, while the section's
        // 45° turn lies between its 30 and 60. The plan heads mainly along +X throughout, so its
        // right side faces -Z.
        var plan = new Spline(new List<Vector2> { new(0, 0), new(5, 0), new(10, 1), new(15, 3) }, false, 60, 80, true);
        var section = new Spline(new List<Vector2> { new(0, 0), new(0, 1), new(-0.5f, 1.5f) }, false, 30, 60, true);
        var mesh = Sweep(plan, section);
        MeshChecks.Sound(mesh);
        MeshChecks.FacesOutward(mesh, _ => new Vector3(0, 0, -1));
    }

    [Fact]
    public void MissingOrDegenerateInput()
    {
        // Starts from a filled mesh to tell two outcomes apart: a null argument or empty section
        // leaves the old 24 vertices, while a plan without length clears them.
        var mesh = PFBoxGenerator.GenerateMesh(Vector3.zero, Vector3.one, PFBlockSides.All);
        var sweeper = new PlanSweeper();
        sweeper.generate(mesh, null, Square(1), new PFTexCoords());
        sweeper.generate(mesh, Square(1), new Spline(), new PFTexCoords());
        sweeper.generate(mesh, Square(1), Square(1), null);
        Assert.Equal(24, mesh.vertexCount);              // untouched

        // In single precision 2.0000001f rounds to 2f, so the three points coincide.
        sweeper.generate(mesh, S(true, 2, 2, 2, 2, 2, 2.0000001f), Square(1), new PFTexCoords());
        Assert.Equal(0, mesh.vertexCount);               // a plan of no length
        var single = new Mesh();
        sweeper.generate(single, S(false, 3, 3), S(false, 0, 0, 0, 1), new PFTexCoords());
        Assert.Equal(0, single.vertexCount);
        // Here the plan is sound and the section has no length, its two points being equal.
        sweeper.generate(single, Square(3), S(false, 0, 1, 0, 1), new PFTexCoords());
        Assert.Equal(0, single.vertexCount);
    }
}
