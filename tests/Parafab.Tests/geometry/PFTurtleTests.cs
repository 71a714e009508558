/*
 * Drives PFTurtle with short drawing scripts and compares the integer points left in paths, and
 * the heading in rotation, with values worked out by hand. A verb starts from what the verbs
 * before it left behind (current path, last point, heading), so the order of calls in a script
 * matters. Whole coordinates are compared exactly; where sines or angles come in, Near, NearP and
 * Dist allow for truncation to integer units. The later tests call the static shape builders,
 * which return point lists and need no turtle.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

/// <summary>At the start precision of 1000: one world unit is 1000 integer units.</summary>
public class PFTurtleTests
{
    private static IntPoint P(long x, long y) => new(x, y);

    private static float Dist(IntPoint a, IntPoint b) => MathF.Sqrt(MathF.Pow(a.X - b.X, 2) + MathF.Pow(a.Y - b.Y, 2)) / 1000f;

    private static void Near(long expected, long actual, long tol) => Assert.InRange(actual, expected - tol, expected + tol);

    /// <summary>
    /// Three integer units are 0.003 world units, room for a few truncated steps in a row.
    /// </summary>
    private static void NearP(IntPoint expected, IntPoint actual) { Near(expected.X, actual.X, 3); Near(expected.Y, actual.Y, 3); }

    /// <summary>
    /// The remainder in C# keeps the sign of its left side, so −90 % 360 is −90; adding 360 and
    /// taking the remainder again gives 270.
    /// </summary>
    private static float Heading360(float h) => ((h % 360f) + 360f) % 360f;

    [Fact]
    public void NewTurtleDrawsItsFirstStepUpwards()
    {
        var t = new PFTurtle();
        Assert.Equal(0f, t.rotation);
        Assert.Empty(t.paths);
        // With no path yet, the step begins one at the origin and sets the heading to 90, although
        // rotation read 0 just before. Scripts that need another direction call mov and dir first.
        t.fwd(10, 0);
        Assert.Equal(new[] { P(0, 0), P(0, 10000) }, t.paths.Single());
        Assert.Equal(90f, t.rotation);
    }

    [Fact]
    public void SquareScriptGivesItsCorners()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.dir(0);
        for (int i = 0; i < 4; i++) { t.fwd(2, 0); t.turnl(90); }
        // The fourth step lands on the start and is kept as a fifth point; the polygon built from
        // it still has the plain area 2000 × 2000 = 4,000,000.
        Assert.Equal(new[] { P(0, 0), P(2000, 0), P(2000, 2000), P(0, 2000), P(0, 0) }, t.paths.Single());
        Assert.True(t.createBasePolyTreeFromDescription());
        var outer = Assert.Single(t.polytree.Childs);
        Assert.Equal(4000000.0, Math.Abs(Clipper.Area(outer.Contour)));
    }

    [Fact]
    public void MovReusesAPathOfOnePoint()
    {
        var t = new PFTurtle();
        t.mov(1, 1);
        t.mov(2, 2);
        Assert.Equal(new[] { P(2000, 2000) }, t.paths.Single());

        t.mov(0, 0);
        t.drw(1, 0);
        // The current path has two points by now, so it is kept and a new one begins; above, the
        // lone point was simply overwritten.
        t.mov(5, 5);
        Assert.Equal(2, t.paths.Count);
        Assert.Equal(new[] { P(5000, 5000) }, t.paths[1]);
    }

    [Fact]
    public void MovesThatGoNowhereAddNothing()
    {
        var t = new PFTurtle();
        t.mov(1, 1);
        t.drw(1, 1);
        t.rdrw(0, 0);
        t.fwd(0.0001f, 0);          // 0.1 integer units truncate to no movement
        // A step back of zero is ignored together with its sideways part, so the 5 has no effect.
        t.back(0, 5);
        Assert.Equal(new[] { P(1000, 1000) }, t.path);
    }

    [Fact]
    public void RelativeVerbsMoveFromTheLastPointAndTurnAlongTheSegment()
    {
        var t = new PFTurtle();
        t.mov(1, 1);
        t.rdrw(1, 1);
        // The heading follows the drawn segment (1, 1) to (2, 2), hence 45.
        Assert.Equal(45f, t.rotation, 3);
        t.rmov(0, 2);
        Assert.Equal(2, t.paths.Count);
        Assert.Equal(new[] { P(2000, 4000) }, t.path);
        // Opens a third path at the last point of the second, so drawing can go on from there
        // without a jump.
        t.newp();
        Assert.Equal(new[] { P(2000, 4000) }, t.paths[2]);
    }

    [Fact]
    public void SidewaysStepsKeepTheHeading()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.dir(0);
        // The step runs along a slant of about −53 degrees, but the heading must stay 0, or the
        // steps below would land elsewhere.
        t.fwd(3, 4);                // 3 ahead, 4 to the right (−Y at heading 0)
        NearP(P(3000, -4000), t.path![^1]);
        t.back(1, 1);               // 1 back, 1 right
        NearP(P(2000, -5000), t.path[^1]);
        t.left(2);
        NearP(P(2000, -3000), t.path[^1]);
        t.right(2);
        NearP(P(2000, -5000), t.path[^1]);
        Assert.Equal(0f, Heading360(t.rotation), 3);
    }

    [Fact]
    public void MovfwdStartsAPathOneStepAhead()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.drw(1, 0);
        t.dir(90);
        // At heading 90 the step leads from (1, 0) to (1, 1). That point begins a path of its own
        // and the first path stays as it was.
        t.movfwd(1);
        Assert.Equal(new[] { P(0, 0), P(1000, 0) }, t.paths[0]);
        Assert.Equal(new[] { P(1000, 1000) }, t.paths[1]);
        // Mind the sign when changing a script: the second argument of fwd and back moves to the
        // right.
        t.movfwd(1, 0.5f);          // the offset goes to the left of the heading
        Assert.Equal(new[] { P(500, 2000) }, t.paths[2]);
    }

    [Fact]
    public void ColliderPathsAreDiscarded()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.drw(1, 0);
        t.colllider();
        t.mov(5, 5);
        t.drw(6, 5);
        t.drw(6, 6);
        // The path drawn after colllider has three points but does not show up in paths, so only
        // the first one counts.
        Assert.Single(t.paths);
        t.mov(0, 3);                // ends the collider path
        Assert.Equal(2, t.paths.Count);
    }

    [Fact]
    public void ArcrDrawsChordsAndTurnsByItsSweep()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.dir(90);
        t.arcr(90, 1, 4);
        Assert.Equal(5, t.path!.Count);
        // Four chords share the quarter turn, 22.5 degrees each; a chord at radius 1 is twice the
        // sine of half that angle, about 0.39.
        float chord = 2f * MathF.Sin(11.25f * MathF.PI / 180f);
        for (int i = 1; i < 5; i++) Assert.Equal(chord, Dist(t.path[i - 1], t.path[i]), 2);
        Assert.Equal(0f, t.rotation, 3);
        // A quarter circle to the right from heading +Y ends one unit right and one up.
        Near(1000, t.path[^1].X, 3);
        Near(1000, t.path[^1].Y, 3);
    }

    /// <summary>
    /// The least number of chords grows with the sweep: one segment asked for becomes 2 chords at
    /// 200 degrees and 3 at 300. The path has one point more than it has chords, its start.
    /// </summary>
    [Theory]
    [InlineData(200f, 1, 2)]
    [InlineData(300f, 1, 3)]
    [InlineData(90f, 0, 1)]      // no segments still draws one chord
    [InlineData(90f, -3, 1)]
    public void ArcsDrawAtLeastTheMinimumChords(float degs, int segs, int chords)
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.arcl(degs, 2, segs);
        Assert.Equal(chords + 1, t.path!.Count);
        Assert.Equal(degs, t.rotation, 3);
    }

    [Fact]
    public void FullCircleClosesWithoutRepeatingItsStart()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.dir(0);
        t.arcl(360, 1, 8);
        Assert.Equal(8, t.path!.Count);               // 7 chords, the closing edge implied
        float chord = 2f * MathF.Sin(22.5f * MathF.PI / 180f);
        // A float as third argument is a tolerance, here 0.003 units, whereas the integer used in
        // the quarter-circle test means decimal places.
        for (int i = 1; i < 8; i++) Assert.Equal(chord, Dist(t.path[i - 1], t.path[i]), 0.003f);
        Assert.Equal(chord, Dist(t.path[7], t.path[0]), 0.003f);
        Assert.Equal(0f, Heading360(t.rotation), 2);

        // 360 ÷ (360 ÷ 7) rounds just below 7 in single precision; the count must still be 7.
        var u = new PFTurtle();
        u.mov(0, 0);
        u.arcl(360, 1, 7);
        Assert.Equal(7, u.path!.Count);
    }

    [Fact]
    public void ZeroRadiusArcUsesTheMinimumRadius()
    {
        var t = new PFTurtle();
        t.mov(0, 0);
        t.arcl(90, 0, 2);
        // Chords of 0.0001 units are a tenth of an integer unit: nothing lands.
        Assert.Single(t.path!);
        // The heading turns by the full sweep even though no point was added.
        Assert.Equal(90f, t.rotation, 3);
    }

    [Fact]
    public void BezierAppendsItsPointsAndFollowsTheLastLeg()
    {
        var t = new PFTurtle();
        t.bezier(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), 4);
        Assert.Equal(5, t.path!.Count);
        Assert.Equal(P(0, 0), t.path[0]);
        Assert.Equal(P(500, 750), t.path[2]);
        Assert.Equal(P(1000, 0), t.path[4]);
        // The heading comes from the last two control points, (1, 1) to (1, 0), straight down. The
        // last drawn chord leans slightly to the right and would not give 270.
        Assert.Equal(270f, t.rotation);
        t.bezier(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(2, 1), 1);
        Assert.Equal(45f, t.rotation, 3);
    }

    [Fact]
    public void MoldingProfiles()
    {
        // The heading of 12 is arbitrary; finding it unchanged afterwards shows that a molding,
        // unlike bezier, does not turn the turtle.
        List<IntPoint> Draw(string type, float tension, int segs = 4)
        {
            var t = new PFTurtle();
            t.mov(0, 0);
            t.dir(12);
            t.molding(type, new Vector2(0, 0), new Vector2(2, 1), segs, tension);
            Assert.Equal(12f, t.rotation);
            return t.path!;
        }

        var cove = Draw("cove", 0.5f);
        Assert.Equal(5, cove.Count);
        Assert.Equal(P(2000, 1000), cove[^1]);
        // t = 1/2 on (0,0),(0,0.5),(1,1),(2,1): x = (0 + 0 + 3 + 2) / 8, y = (0 + 1.5 + 3 + 1) / 8
        Assert.Equal(P(625, 687), cove[2]);
        Assert.Equal(cove, Draw("dome", 0.5f));
        // The tension has no influence on this profile.
        Assert.Equal(Draw("cymarecta", 0.3f), Draw("cymarecta", 0.9f));
        // Two curves of four segments share their middle point, so 4 + 4 + 1 = 9 points, with
        // index 4 halfway between the ends.
        Assert.Equal(9, Draw("cymareversa", 0.1f).Count);
        Assert.Equal(P(1000, 500), Draw("cymareversa", 0.1f)[4]);
        // One segment is raised to three for either piece: 3 + 3 + 1 = 7.
        Assert.Equal(7, Draw("onion", 0.3f, 1).Count);       // at least three per piece
        Assert.Equal(new[] { P(0, 0) }, Draw("bead", 0.3f));  // unknown: nothing drawn

        var fresh = new PFTurtle();
        fresh.molding("bead", new Vector2(1, 2), new Vector2(3, 3), 4, 0.3f);
        Assert.Equal(new[] { P(1000, 2000) }, fresh.path);   // but a path is ensured at a
    }

    [Fact]
    public void PolyTreeIsTheNonZeroUnionWithHoles()
    {
        var t = new PFTurtle();
        t.paths.Add(PFTurtle.Rectangle(10, 10, true));
        var hole = PFTurtle.Rectangle(4, 4, true);
        hole.Reverse();
        t.paths.Add(hole);
        // The winding number is 1 in the ring, 1 − 1 = 0 in the hole and 1 − 1 + 1 = 1 in this
        // square. It spans 0 to 2 and so touches the right and top sides of the hole, which makes
        // it part of the solid instead of an island: the hole loses a corner but remains one hole.
        t.paths.Add(PFTurtle.Rectangle(2, 2, false));        // inside the hole's area, but counter-wound paths cancel
        Assert.True(t.createBasePolyTreeFromDescription());
        var outer = Assert.Single(t.polytree.Childs);
        Assert.Single(outer.Childs);
        Assert.True(outer.Childs[0].IsHole);
    }

    [Fact]
    public void RectangleAndRoundedRectangle()
    {
        Assert.Equal(new[] { P(0, 0), P(3000, 0), P(3000, 2000), P(0, 2000) }, PFTurtle.Rectangle(3, 2, false));
        Assert.Equal(new[] { P(-1500, -1000), P(1500, -1000), P(1500, 1000), P(-1500, 1000) }, PFTurtle.Rectangle(3, 2, true));

        var rr = PFTurtle.RoundedRectangle(4, 2, 0.5f, 3, false);
        // The outline begins on the bottom side where the left corner ends: x = −4 / 2 + 0.5 =
        // −1.5.
        Assert.Equal(P(-1500, -1000), rr[0]);
        Assert.Equal(1 + 4 * (1 + 3), rr.Count);
        Assert.All(rr, p => Assert.True(Math.Abs(p.X) <= 2000 && Math.Abs(p.Y) <= 1000, p.ToString()));
    }

    [Fact]
    public void CircleAndArcPoints()
    {
        var c = PFTurtle.Circle(1, 2, false);
        // Two segments would enclose no area, so the count is raised to three.
        Assert.Equal(3, c.Count);
        Assert.Equal(P(1000, 0), c[0]);
        Assert.Equal(6, PFTurtle.Circle(1, 6, true).Count);

        var a = PFTurtle.Arc(2, 0, 90, 2);
        // The middle point is 2000 × cos 45° = 1414.2, truncated. Both ends belong to the arc, so
        // two segments give three points, and zero segments below still give one chord.
        Assert.Equal(new[] { P(2000, 0), P(1414, 1414), P(0, 2000) }, a.Select(p => new IntPoint(p.X, p.Y)));
        Assert.Equal(new[] { P(2000, 0), P(0, 2000) }, PFTurtle.Arc(2, 0, 90, 0));
    }

    [Fact]
    public void BiChamferSideRisesFromTheGroundToTheTop()
    {
        var p = PFTurtle.BiChamferSide(4, 1, 1, 2, true, 0, 0, 0, 0, 0, 1);
        Assert.Equal(0, p[0].Y);
        Near(4000, p.Max(q => q.Y), 5);
        Near(4000, p[^1].Y, 5);
        // A drop of up to 2 units is let through, so truncation on level stretches does not fail
        // the test.
        for (int i = 1; i < p.Count; i++) Assert.True(p[i].Y >= p[i - 1].Y - 2, $"falls at {i}");

        // With lips: the bottom lip edge starts above the ground and steps down to it; the top
        // lip edge turns left of the inward heading, down from the top.
        var q = PFTurtle.BiChamferSide(4, 0.5f, 1, 2, false, 1, 0.5f, 0.5f, 0.25f, 0.25f, 2);
        Near(250, q[0].Y, 1);
        Near(0, q[1].Y, 1);
        Near(4000, q.Max(v => v.Y), 5);
        Near(3750, q[^1].Y, 5);
    }

    [Theory]
    [InlineData(1f, 2f, 0.5f)]   // height below the radius difference
    [InlineData(1f, 0.5f, 0.5f)] // fillets meeting exactly
    [InlineData(0f, 0f, 0f)]     // nothing at all
    public void BiChamferSideStaysFiniteForDegenerateSizes(float h, float r2, float r1)
    {
        var p = PFTurtle.BiChamferSide(h, r2, r1, 3, true, 0, 0, 0, 0, 0, 1);
        Assert.NotEmpty(p);
        // The points are integers, so NaN or infinity cannot be looked for directly; a coordinate
        // of 100 world units or more is taken as the sign of a failed division.
        Assert.All(p, v => Assert.True(Math.Abs(v.X) < 100000 && Math.Abs(v.Y) < 100000, v.ToString()));
    }
}
