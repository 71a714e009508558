/*
 * Checks how a drag becomes a throw: pixels turn into a sideways and a forward setting, these into
 * launch velocity and flight time, and the predicted arc into dot positions. The tests load a
 * PlayerRig, hold or release a drag on it and read the player's fields and the predictor's points,
 * while the Remap theory calls the function directly. Overrides of the screen size or the
 * predictor's limit must follow Load, since starting the player sets both.
 */
using Engine;

namespace Game.Tests;

/// <summary>
/// The expected numbers assume a window of 1280 by 720, gravity of 18 and full settings of 30
/// sideways and 75 forward; changing any of these means working them out again.
/// </summary>
public class PlayerAimingTests : GameWorldTest
{
    private const float W = 1280f, Hgt = 720f;

    [Fact]
    public void StartSetsGravityDotsHandBananaScreenAndPredictorLimit()
    {
        var rig = PlayerRig.Load(H, dots: 5);
        var p = rig.Player;

        Assert.Equal(new Vector3(0f, -18f, 0f), Physics.gravity);
        Assert.Equal(-18f, p.gravityCache);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Dot" + i), p.trajectoryTransforms.Select(t => t.name));
        Assert.Equal(PlayerRig.HandPos, p.handTransNeutralPos);
        Assert.True(p.gameOn);
        Assert.Equal(new Vector2(W, Hgt), p.screenRes);
        Assert.Equal(150, rig.Predictor.iterationLimit);

        // The banana sits in the banana hand at the template's own local placement.
        Assert.NotNull(p.bananaGOCache);
        Assert.Same(rig.BananaHand, p.bananaGOCache!.transform.parent);
        PlayerRig.Near(PlayerRig.BananaLocal, p.bananaGOCache.transform.localPosition);
        Assert.Same(p.bananaGOCache.GetComponent<Rigidbody>(), p.bananaRigidCache);
        Assert.False(rig.Dots.activeSelf);
    }

    [Fact]
    public void TapAimsStraightAheadAtTheMinimumDistanceAndThrows()
    {
        var rig = PlayerRig.Load(H);
        var banana = rig.Player.bananaGOCache!;

        rig.Press(640, 360);
        Assert.True(rig.Dots.activeSelf);
        Assert.Equal(new Vector2(640, 360), rig.Player.dragStartingPoint);
        Assert.Equal(0f, rig.Player.currentHorizontal);
        // A tap has no length, so it counts as the shortest drag, 80 pixels of 720: 80 × 75 / 720
        // = 8.33.
        Assert.Equal(80f * 75f / Hgt, rig.Player.currentDistance, 5);

        rig.Release();
        Assert.False(rig.Dots.activeSelf);
        Assert.True(rig.Player.sequenceOn);
        rig.FinishThrow();

        Assert.Null(banana.transform.parent);
        Assert.NotSame(banana, rig.Player.bananaGOCache);
        Assert.Equal(1, Haptics.Count(HapticType.MediumImpact));
    }

    [Theory]
    // Drags longer than the screen aim at the full sideways and forward settings.
    [InlineData(3 * 1280, 0, 30, 80 * 75 / 720f)]
    [InlineData(-3 * 1280, 0, -30, 80 * 75 / 720f)]
    [InlineData(0, 3 * 720, 0, 75)]
    // A downward drag and a short upward one count as 80 pixels up.
    [InlineData(0, -300, 0, 80 * 75 / 720f)]
    [InlineData(640, 40, 15, 80 * 75 / 720f)]
    [InlineData(-320, 360, -7.5, 37.5)]
    public void DragIsClampedIntoTheAim(float dx, float dy, float horizontal, float distance)
    {
        var rig = PlayerRig.Load(H);
        // Sideways is dx / 1280 × 30 and forward dy / 720 × 75, with dy first held between 80 and
        // 720: 640 across gives 15, 360 up gives 37.5.
        rig.DragAndHold(640, 200, 640 + dx, 200 + dy);
        Assert.Equal(horizontal, rig.Player.currentHorizontal, 4);
        Assert.Equal(distance, rig.Player.currentDistance, 4);
    }

    [Fact]
    public void HandPullsBackAndAwayFromTheAim()
    {
        var rig = PlayerRig.Load(H);
        rig.DragAndHold(640, 100, 640 + 640, 100 + 360);
        // Half width right (15 of 30), half height up (37.5 of 75): 1 unit left and 0.5 back.
        var expected = PlayerRig.HandPos - new Vector3(1f, 0f, 0.5f);
        PlayerRig.Near(expected, rig.Hand.position);
    }

    [Theory]
    // h = 5: rise √(10/18) = 0.7454 s. Ground 1.5 below the dots' parent: e = −3, fall √(16/18).
    [InlineData(true, -3f, 1.688165f)]
    // No ground within 25 units: e = −12, fall √(34/18): the flight is longer.
    [InlineData(false, -12f, 2.119725f)]
    public void ElevationAndTravelTimeFollowTheGroundBelowTheAim(bool ground, float elevation, float travel)
    {
        // The fall covers the apex less the elevation: 5 + 3 = 8 units take √(2 × 8 / 18) = 0.943
        // s, and 5 + 12 = 17 take 1.374 s. Added to the rise of 0.745 s they give the two travel
        // times.
        var rig = PlayerRig.Load(H, ground: ground, apex: 5f);
        rig.DragAndHold(640, 100, 640, 400);
        var p = rig.Player;

        Assert.Equal(elevation, p.ReturnElevation(), 4);
        Assert.Equal(travel, p.currentTravelTime, 4);
        Assert.Equal(MathF.Sqrt(2f * 18f * 5f), p.currentVerticalVelocity.y, 4);
        Assert.Equal(p.currentDistance / travel, p.currentHorizontalVelocity.z, 3);
        Assert.Equal(0f, p.currentHorizontalVelocity.y);
    }

    [Fact]
    public void DotsLieOnThePredictedArcWithTheLastOnTheHit()
    {
        var rig = PlayerRig.Load(H, dots: 8);
        rig.DragAndHold(640, 100, 800, 500);
        var points = rig.Predictor.predictionPoints;
        int n = 8, arc = points.Count;
        Assert.True(rig.Predictor.hasHit);

        // Dot k takes the point at k / 8 of the arc, rounded half to even: with 100 points dot 1
        // falls on 12.5 and takes point 12. The last dot is left out, as it goes to the hit
        // instead.
        for (int k = 0; k < n - 1; k++)
            PlayerRig.Near(points[(int)Math.Round((double)k / n * arc, MidpointRounding.ToEven)], rig.Player.trajectoryTransforms[k].position);
        PlayerRig.Near(rig.Predictor.hitPoint, rig.LastDot.position);
        Assert.Equal(0f, rig.LastDot.position.y, 3);
        // The arc starts where the banana will leave the hand.
        PlayerRig.Near(rig.Player.ReleasePoint(), points[0]);
    }

    [Fact]
    public void ShortArcKeepsEveryDotOnItsPoints()
    {
        // Three arc points for twelve dots: round(k / 12 × 3) reaches 3 at the last dots.
        var rig = PlayerRig.Load(H, dots: 12);
        rig.Predictor.iterationLimit = 3;
        rig.DragAndHold(640, 100, 640, 400);

        var points = rig.Predictor.predictionPoints;
        Assert.Equal(3, points.Count);
        Assert.False(rig.Predictor.hasHit);
        // Valid points are 0 to 2, but 11 / 12 × 3 = 2.75 rounds to 3 for the last dot, so the
        // index must be held to the last point.
        foreach (var dot in rig.Player.trajectoryTransforms) Assert.Contains(points, q => (q - dot.position).magnitude < 1e-4f);
        PlayerRig.Near(points[^1], rig.LastDot.position);
    }

    [Fact]
    public void EmptyArcLeavesTheDotsWhereTheyAre()
    {
        // A negative throw height has no real launch speed: the predictor refuses and yields no points.
        var rig = PlayerRig.Load(H, apex: -1f);
        // ToArray reads the positions now; a lazy query would read them after the drag and compare
        // each dot with itself.
        var before = rig.Player.trajectoryTransforms.Select(t => t.position).ToArray();
        rig.DragAndHold(640, 100, 700, 400);
        Assert.Empty(rig.Predictor.predictionPoints);
        for (int i = 0; i < before.Length; i++) PlayerRig.Near(before[i], rig.Player.trajectoryTransforms[i].position);
    }

    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(0f, 0f)]
    public void TinyOrUnreadScreenGivesFiniteAims(float w, float h)
    {
        var rig = PlayerRig.Load(H);
        // Replaces the size read at start. With 0 by 0 a plain division by the screen would give
        // NaN or infinity, which the checks below catch.
        rig.Player.screenRes = new Vector2(w, h);
        rig.DragAndHold(640, 100, 660, 110);
        var p = rig.Player;
        Assert.True(float.IsFinite(p.currentHorizontal) && float.IsFinite(p.currentDistance), $"{p.currentHorizontal}, {p.currentDistance}");
        Assert.True(float.IsFinite(p.currentHorizontalVelocity.x) && float.IsFinite(p.currentHorizontalVelocity.z));
        // The screen is lower than the minimum drag: the whole height counts, the full distance.
        Assert.Equal(75f, p.currentDistance, 4);
    }

    /// <summary>
    /// The share of the input range is carried over to the output range: 0 in −1 to 1 is half, so
    /// 15 in 10 to 20. An input of 3 in 0 to 1 gives 3, so a caller that needs a bound has to
    /// clamp. A reversed range such as 2 to 0 works too.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(0f, -1f, 1f, 10f, 20f, 15f)]
    [InlineData(3f, 0f, 1f, 0f, 1f, 3f)]
    [InlineData(1f, 2f, 0f, 0f, 4f, 2f)]
    public void RemapMapsLinearlyWithoutClamping(float from, float fromMin, float fromMax, float toMin, float toMax, float expected) =>
        Assert.Equal(expected, PlayerController.Remap(from, fromMin, fromMax, toMin, toMax), 5);
}
