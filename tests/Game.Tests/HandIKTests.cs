/*
 * Checks an arm solver on a built figure: given a target, it turns the upper arm and forearm so
 * that the hand lands on it. MakePlayer puts figure, target and solver under one player, and each
 * test steps whole frames and then reads the bones' world positions. The cases cover targets
 * within reach, one too far away, and a solver that is switched off, weighted to zero or left
 * without its target.
 */
using Engine;
using Engine.Tests.Core;

namespace Game.Tests;

public class HandIKTests : WorldTest
{
    /// <summary>
    /// Moves the target in Update, so the hand can match it in the same frame only if the arm is
    /// solved afterwards.
    /// </summary>
    private sealed class TargetMover : Behaviour
    {
        public Vector3 step;
        public override void Update() => transform.position += step;
    }

    private (HandIK ik, Transform figure, Transform target) MakePlayer(Vector3 targetPosition)
    {
        var go = new GameObject("Player");
        var figure = Figure.Build(go.transform);
        var target = new GameObject("HandTarget").transform;
        target.SetParent(go.transform, false);
        target.position = targetPosition;
        var ik = go.AddComponent<HandIK>();
        Figure.BindArm(ik, figure);
        ik.target = target;
        return (ik, figure, target);
    }

    [Theory]
    [InlineData(0.4f, 1.4f, 0.3f)]    // in front of the chest
    [InlineData(0.6f, 1.8f, 0.1f)]    // raised beside the head
    [InlineData(0.25f, 1.3f, -0.2f)]  // pulled back behind the shoulder
    public void HandReachesATargetWithinReachAndBonesKeepTheirLengths(float x, float y, float z)
    {
        var (_, figure, target) = MakePlayer(new Vector3(x, y, z));
        var shoulder = figure.Find(Figure.ArmR)!;
        var elbow = figure.Find(Figure.ForearmR)!;
        var hand = figure.Find(Figure.HandR)!;
        H.Step();
        Assert.True(Vector3.Distance(hand.position, target.position) < 1e-3f, $"hand at {hand.position}");
        Assert.Equal(0.3f, Vector3.Distance(shoulder.position, elbow.position), 4);
        Assert.Equal(0.28f, Vector3.Distance(elbow.position, hand.position), 4);
        // The elbow bends downwards and back from the shoulder-hand line.
        var mid = (shoulder.position + hand.position) * 0.5f;
        Assert.True(Vector3.Dot(elbow.position - mid, new Vector3(0f, -1f, -1f)) > 0f);
    }

    [Fact]
    public void OutOfReachStretchesTowardsTheTargetAndFollowsItInLateUpdate()
    {
        var (_, figure, target) = MakePlayer(new Vector3(2.25f, 1.55f, 0f));
        var shoulder = figure.Find(Figure.ArmR)!;
        var hand = figure.Find(Figure.HandR)!;
        H.Step();
        var dir = (target.position - shoulder.position).normalized;
        // The bones are 0.3 and 0.28 long, so a straight arm reaches 0.58 from the shoulder along
        // the line to the target.
        Assert.True(Vector3.Distance(hand.position, shoulder.position + dir * 0.58f) < 1e-3f);

        target.position = new Vector3(0.4f, 1.4f, 0.3f);
        var mover = target.gameObject.AddComponent<TargetMover>();
        mover.step = new Vector3(0f, 0.01f, 0f);
        H.Step(3);
        // The target moves 0.01 a frame; a hand solved before that move would miss by 0.01, ten
        // times the 0.001 allowed.
        Assert.True(Vector3.Distance(hand.position, target.position) < 1e-3f, "the hand sees the target's move of this frame");
    }

    [Fact]
    public void DisabledOrIncompleteLeavesTheArmAlone()
    {
        var (ik, figure, target) = MakePlayer(new Vector3(0.4f, 1.4f, 0.3f));
        var hand = figure.Find(Figure.HandR)!;
        var rest = hand.position;
        ik.enabled = false;
        H.Step(2);
        Assert.Equal(rest, hand.position);

        ik.enabled = true;
        ik.weight = 0f;
        H.Step();
        Assert.Equal(rest, hand.position);

        ik.weight = 1f;
        Engine.Object.Destroy(target.gameObject);
        H.Step();                  // destroyed at the end of this frame
        // During the step above the target still existed, so the arm was bent towards it.
        // Resetting the bones puts the hand back at rest, and the next step then shows that a
        // destroyed target moves nothing.
        foreach (var path in new[] { Figure.ArmR, Figure.ForearmR }) figure.Find(path)!.localRotation = Quaternion.identity;
        H.Step();
        Assert.Equal(rest, hand.position);
        Assert.False(ik.Solve());
    }
}
