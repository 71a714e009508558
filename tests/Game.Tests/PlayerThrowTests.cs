/*
 * Drives the player's throw from pointer press to landing, in the arena that PlayerRig builds. A
 * drag aims and moves the predicted dots, and the release starts a routine that winds the hand up,
 * lets the banana go, recovers the hand and puts a new banana in it. The player's sequenceOn is
 * true for as long as that routine runs, so the tests step frames until it clears. References to
 * the banana in hand are taken before it leaves, because bananaGOCache points to the new one
 * afterwards.
 */
using Engine;

namespace Game.Tests;

public class PlayerThrowTests : GameWorldTest
{
    [Fact]
    public void ThrownBananaLandsOnTheLastPredictedDot()
    {
        var rig = PlayerRig.Load(H, dots: 10, apex: 5f);
        var banana = rig.Player.bananaGOCache!;
        var body = banana.GetComponent<Rigidbody>()!;
        // Drag would bend the flight away from the predicted path, so the comparison below depends
        // on it being zero.
        Assert.Equal(0f, body.drag);

        rig.DragAndHold(640, 100, 820, 420, steps: 10);
        // Read while the drag is still held, so it is the prediction for exactly the throw that
        // follows.
        var lastDot = rig.LastDot.position;
        Assert.True(rig.Predictor.hasHit);
        rig.Release();

        // Lands when its centre comes down to its radius above the ground.
        Assert.True(H.StepUntil(() => banana.transform.parent == null && body.position.y <= PlayerRig.BananaRadius + 0.05f, 600));
        var landed = body.position;
        Assert.True((landed - lastDot).magnitude < 0.5f, $"landed at {landed}, last dot at {lastDot}");
        Assert.True(lastDot.z > 20f, $"the throw went {lastDot.z} forward");
    }

    [Fact]
    public void ThrowWindsUpUnclampedReleasesAndRecoversClamped()
    {
        var throwSound = AudioClip.Create("throw", 441, 1, 44100)!;
        var rig = PlayerRig.Load(H, extra: r =>
        {
            r.Player.audioSource = r.Player.gameObject.AddComponent<AudioSource>();
            r.Player.throwSound = throwSound;
            // Overshoots its end at mid wind-up, and dips below 0 and above 1 in the recovery.
            r.Player.throwCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.6f), new Keyframe(1f, 1f));
            // The keys at -0.5 and 1.5 would carry the hand past both ends if the recovery did not
            // clamp its share.
            r.Player.recoveryCurve = new AnimationCurve(new Keyframe(0f, -0.5f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        });
        var p = rig.Player;
        var banana = p.bananaGOCache!;
        rig.DragAndHold(640, 100, 700, 400);
        rig.Release();

        // Both points are set when the throw starts, so they are read after the release and before
        // the loop moves the hand.
        var start = p.handTransThrowStartPos;
        var end = p.handTransThrowEndPos;
        PlayerRig.Near(rig.Hand.position, start);
        PlayerRig.Near(p.ReleasePoint(), end);

        // Share of the way from start to end (wind-up) and from end to rest (recovery), frame by frame.
        var windUp = new List<float>();
        var recovery = new List<float>();
        var neutral = p.handTransNeutralPos;
        bool thrown = false;
        Vector3 releasedAt = default;
        while (p.sequenceOn)
        {
            H.Step();
            // The frame in which the banana leaves the hand counts for neither phase; only the
            // place of release is kept from it.
            if (!thrown && banana.transform.parent == null) { thrown = true; releasedAt = banana.transform.position; continue; }
            var hand = rig.Hand.position;
            // Projects the hand onto the line from start to end: 0 at the start, 1 at the end, and
            // 1.6 when the hand is 60% past the end. The recovery line below does the same from
            // the end to the rest position.
            if (!thrown) windUp.Add(Vector3.Dot(hand - start, end - start) / (end - start).sqrMagnitude);
            else recovery.Add(Vector3.Dot(hand - end, neutral - end) / (neutral - end).sqrMagnitude);
        }

        Assert.InRange(windUp.Count, 14, 17);
        // The curve peaks at 1.6, but a frame need not fall exactly on the peak, so the bound is a
        // little lower.
        Assert.True(windUp.Max() > 1.5f, $"wind-up peaked at {windUp.Max()}");
        Assert.InRange(recovery.Count, 29, 33);
        // The curve itself leaves the range 0 to 1, so staying inside it shows the clamp; 1e-4
        // allows for rounding.
        Assert.All(recovery, s => Assert.InRange(s, -1e-4f, 1f + 1e-4f));
        PlayerRig.Near(end, releasedAt);
        PlayerRig.Near(neutral, rig.Hand.position);

        var body = banana.GetComponent<Rigidbody>()!;
        Assert.True(body.useGravity && body.freezeRotation);
        Assert.Contains(H.Backend.audio.played, s => s.Clip == throwSound);
        // A refill has happened by the time the routine ends: another banana, parented to the
        // banana hand.
        Assert.NotSame(banana, p.bananaGOCache);
        Assert.Same(rig.BananaHand, p.bananaGOCache!.transform.parent);
        Assert.Equal(1, Haptics.Count(HapticType.MediumImpact));
    }

    [Fact]
    public void PressDuringAThrowIsNotSeenAndAimingResumesWhenItEnds()
    {
        var rig = PlayerRig.Load(H);
        var p = rig.Player;
        rig.DragAndHold(640, 100, 700, 400);
        rig.Release();
        // Still the banana about to be thrown, as the wind-up has only begun.
        var first = p.bananaGOCache!;

        // Pressed again mid-throw, elsewhere, and held.
        H.Step(5);
        rig.Press(200, 50);
        Assert.Equal(new Vector2(640, 100), p.dragStartingPoint);
        Assert.False(rig.Dots.activeSelf);
        rig.MoveTo(200, 50 + 360);
        rig.FinishThrow();
        var second = p.bananaGOCache!;
        Assert.NotSame(first, second);

        // Held past the routine's end: aiming resumes from the first press, the dots still hidden.
        H.Step();
        Assert.Equal(new Vector2(640, 100), p.dragStartingPoint);
        // The pointer is held at y = 410 and the first press was at y = 100, so the drag is 310
        // pixels, written as 360 - 50, and 310 * 75 / 720 is about 32.3. Counted from the second
        // press at y = 50 it would be 360 pixels and 37.5.
        Assert.Equal((360f - 50f) * 75f / 720f, p.currentDistance, 3);
        Assert.False(rig.Dots.activeSelf);

        // The release throws the second banana although its press came during the first throw.
        rig.Release();
        Assert.True(p.sequenceOn);
        rig.FinishThrow();
        Assert.Null(second.transform.parent);
        Assert.Equal(2, Haptics.Count(HapticType.MediumImpact));
    }

    [Fact]
    public void MissingTemplateAndHandAreLoggedAndNothingBreaks()
    {
        // The extra step runs while the scene is built, before the player's first frame, so
        // start-up already finds both links empty.
        var rig = PlayerRig.Load(H, extra: r => { r.Player.bananaPrefab = null; r.Player.handIKTrans = null; });
        Assert.Contains(LogLines.Lines, l => l.Contains("no banana template"));
        Assert.Contains(LogLines.Lines, l => l.Contains("no hand target"));
        rig.DragAndHold(640, 100, 700, 400);
        rig.Release();
        // The routine must reach its end with neither hand nor banana, or this would time out and
        // fail.
        rig.FinishThrow();
        Assert.Contains(LogLines.Lines, l => l.Contains("no banana in hand"));
        Assert.True(rig.Player.gameOn);
    }
}
