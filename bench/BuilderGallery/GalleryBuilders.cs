/*
 * Pairs each builder's name with a delegate that makes a sample mesh and with a yaw. Creating the
 * table builds no mesh: a delegate runs when the gallery program calls it, inside a try, so a
 * builder that throws costs only its own cell. Builders that fill a mesh handed to them go through
 * Into; the others return one themselves. The path helpers turn flat x, y numbers or the turtle's
 * integer points into the list or spline a builder takes.
 */
using Engine;
using PF.Geometry;

/// <summary>
/// One small, typical mesh from each geometry builder, sections drawn by the turtle, with the turn
/// about Y (degrees) that shows its outer side to a viewer looking along +Z.
/// </summary>
internal static class GalleryBuilders
{
    /// <summary>
    /// An entry's index sets its cell and its layer (8 + index) in the gallery program. Layers end
    /// at 31, so there is room for 24 entries.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Mesh> Build, float Yaw)> All { get; } = new (string, Func<Mesh>, float)[]
    {
        ("PFBoxGenerator", () => Into(m => new PFBoxGenerator(1f, 1f, 1f).generate(m, new PFTexCoords())), 0f),
        ("PFPlaneGenerator", () => Into(m => new PFPlaneGenerator { side_x = 1.6f, side_z = 1.2f }.generate(m, new PFTexCoords())), 0f),
        // Its half turn runs through +Z: turned round, the outside faces the viewer.
        ("PFHalfRoundGenerator", () => PFHalfRoundGenerator.generate(Points(0.6f, 0f, 0.6f, 0.6f, 0.6f, 1.2f), 12, false, false), 180f),
        ("PFSplineExtrudeGenerator", () => new PFSplineExtrudeGenerator().generate(
            Poly(false, 0f, 0f, 1.5f, 0f, 1.5f, 1.2f), Shifted(PFTurtle.Circle(0.25f, 12, false), 0.3f, 0.3f))!, 0f),
        ("PathExtrudeMeshGenerator", () => PathExtrudeMeshGenerator.ExtrudePath(PFTurtle.Circle(0.8f, 6, false), 0.8f, 0f), 0f),
        ("PFSpriteMesh", () => { var s = new PFSpriteMesh(); s.init(1.6f, 1.1f, 100f, 0f, 0f); return s.mesh!; }, 0f),
        ("PFExtrudeGenerator", () => new PFExtrudeGenerator().generate(Pf(PFTurtle.RoundedRectangle(1.4f, 0.9f, 0.3f, 4, false), true), 0.8f), 0f),
        ("PFFrustrumGenerator", () => Into(m => new PFFrustrumGenerator { h = 1.2f, R = 0.7f, r = 0.35f, segs = 16, bevel = 0.1f }.generate(m, new PFTexCoords())), 0f),
        ("PFLatheGenerator", () => new PFLatheGenerator().generate(
            Pf(PFTurtle.BiChamferSide(1.2f, 0.2f, 0.3f, 4, true, -0.2f, 0f, 0f, 0f, 0f, 4), false), 0.4f, 16), 0f),
        ("PFQuadGenerator", () => Into(m => new PFQuadGenerator { width = 1.6f, height = 1.1f }.generate(m, 0, 0, null)), 0f),
        ("PFWallExtrude", () => new PFWallExtrude().generate(new Spline(PFTurtle.Circle(0.8f, 5, false), true), 0.9f, new PFTexCoords(), LineType.Line), 0f),
        ("PlanSweeper", () => Into(m => new PlanSweeper().generate(m, new Spline(PFTurtle.Rectangle(1.6f, 1.6f, true), true), Moulding(), new PFTexCoords())), 0f),
    };

    /// <summary>
    /// Lets a builder that writes into a given mesh serve as a Func&lt;Mesh&gt;; each call starts
    /// from a new mesh, so cells share none.
    /// </summary>
    private static Mesh Into(Action<Mesh> build)
    {
        var mesh = new Mesh();
        build(mesh);
        return mesh;
    }

    // A foot rising into an ovolo that curls back in: x outward from the plan, y up.
    private static Spline Moulding()
    {
        var t = new PFTurtle();
        t.mov(0.3f, 0f);
        t.drw(0.3f, 0.15f);
        // The first vector repeats the foot's end (0.3, 0.15), so foot and curve meet; change the
        // two together.
        t.molding("ovolo", new Vector2(0.3f, 0.15f), new Vector2(0f, 0.5f), 6, 0.55f);
        return new Spline(t.path!, false);
    }

    private static List<IntPoint> Points(params float[] xy)
    {
        var p = new List<IntPoint>();
        // Numbers are read in pairs: six give three points, and an odd count throws at xy[i + 1].
        for (int i = 0; i < xy.Length; i += 2) p.Add(Utilities.Vec2_2_IntPt(new Vector2(xy[i], xy[i + 1])));
        return p;
    }

    /// <summary>
    /// Pairs numbers as Points does, but pushes the floats straight in, with no trip through
    /// integer points.
    /// </summary>
    private static PFSpline Poly(bool closed, params float[] xy)
    {
        var s = new PFSpline { isClosed = closed };
        for (int i = 0; i < xy.Length; i += 2) s.Push(new Vector2(xy[i], xy[i + 1]));
        return s;
    }

    /// <summary>
    /// Converts the turtle's integer points back to floats; the caller says whether the outline
    /// closes, as the extruded rectangle does and the lathe profile does not.
    /// </summary>
    private static PFSpline Pf(List<IntPoint> path, bool closed)
    {
        var s = new PFSpline { isClosed = closed };
        foreach (var p in path) s.Push(Utilities.IntPt2Vec2(p));
        return s;
    }

    private static PFSpline Shifted(List<IntPoint> path, float dx, float dy)
    {
        var s = new PFSpline();
        // The shift is added after the conversion, so dx and dy are in mesh units, not integer
        // ones.
        foreach (var p in path) s.Push(Utilities.IntPt2Vec2(p) + new Vector2(dx, dy));
        return s;
    }
}
