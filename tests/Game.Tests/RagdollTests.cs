/*
 * Checks how the ragdoll's pin and muscle weights bend a figure away from its pose. MakeGuard
 * builds a guard without an animator, so angles are measured against the rest pose, and
 * SwayWhileSliding turns a sudden change of speed into one number that can be compared between
 * weights. The remaining tests check the steady droop of a low pin, the clamping of weights, and
 * that the offsets are added to an animated pose.
 */
using Engine;
using Engine.Tests.Core;

namespace Game.Tests;

public class RagdollTests : WorldTest
{
    /// <summary>
    /// Moves at a constant velocity, so a test that sets a new velocity gives the body a sudden
    /// jolt.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 velocity;
        public override void Update() => transform.position += velocity * Time.deltaTime;
    }

    /// <summary>
    /// The weights are set before the first frame, so the figure never runs at any others until a
    /// test changes them.
    /// </summary>
    private (Ragdoll ragdoll, Mover mover, Transform figure) MakeGuard(float pin, float muscle)
    {
        var go = new GameObject("Guard");
        var figure = Figure.Build(go.transform);
        var mover = go.AddComponent<Mover>();
        var ragdoll = go.AddComponent<Ragdoll>();
        ragdoll.root = figure;
        ragdoll.SetJoints(Figure.RagdollShares);
        ragdoll.SetWeights(pin, muscle);
        return (ragdoll, mover, figure);
    }

    // Largest angle of the spine away from its rest pose while the guard walks and then slides.
    private float SwayWhileSliding(float pin, float muscle)
    {
        var (_, mover, figure) = MakeGuard(pin, muscle);
        var spine = figure.Find(Figure.Spine)!;
        mover.velocity = new Vector3(0f, 0f, 3f);
        H.Step(20);
        // Twenty frames let the jolt of setting off die down. Measuring from this pose leaves the
        // steady droop of a low pin out of the result, so only the reaction to the slide counts.
        var settled = spine.localRotation;
        mover.velocity = new Vector3(0f, 0f, 7f);      // starts sliding
        float max = 0f;
        for (int i = 0; i < 40; i++)
        {
            H.Step();
            max = MathF.Max(max, Quaternion.Angle(settled, spine.localRotation));
        }
        // The step lets the destruction take effect, so the next call in the same world starts
        // without this guard.
        Engine.Object.Destroy(mover.gameObject);
        H.Step();
        return max;
    }

    [Fact]
    public void LowerWeightsFollowTheBodyMoreLoosely()
    {
        float full = SwayWhileSliding(1f, 1f);
        float wallStop = SwayWhileSliding(0.8f, 0.8f);
        float sliding = SwayWhileSliding(0.65f, 0.65f);
        float falling = SwayWhileSliding(0.4f, 0.4f);
        // Exactly zero, with no tolerance: at full weight the slide must not turn the spine at
        // all.
        Assert.Equal(0f, full);
        Assert.True(wallStop > 2f, $"sway {wallStop}");
        Assert.True(sliding > wallStop && falling > sliding, $"{wallStop} < {sliding} < {falling}");
    }

    [Fact]
    public void LowPinDroopsTheTrunkWithoutAccumulatingAndWeightsAreClamped()
    {
        var (ragdoll, _, figure) = MakeGuard(0.4f, 1f);
        var spine = figure.Find(Figure.Spine)!;
        var head = figure.Find(Figure.Head)!;
        H.Step(5);
        // The 0.6 is 1 - 0.4, the share of the pin that is missing, and 0.6 * 50 * 0.5 gives 15
        // degrees.
        Assert.Equal(0.6f * 50f * 0.5f, Quaternion.Angle(Quaternion.identity, spine.localRotation), 2);
        // Bent forwards: the head moves towards +Z.
        Assert.True(head.position.z > 0.2f, $"head at {head.position}");
        // After 30 more frames the angle is still 15; an offset added to the previous frame's
        // result would have kept growing.
        H.Step(30);
        Assert.Equal(15f, Quaternion.Angle(Quaternion.identity, spine.localRotation), 2);

        // Values outside 0 to 1 are cut to the nearer end, so 2 becomes 1 and -1 becomes 0.
        ragdoll.SetWeights(2f, -1f);
        Assert.Equal((1f, 0f), (ragdoll.pinWeight, ragdoll.muscleWeight));
        ragdoll.SetWeights(1f, 1f);
        // One frame at full weight is enough to bring the spine back to rest.
        H.Step();
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, spine.localRotation), 3);
    }

    [Fact]
    public void OffsetsSitOnTopOfTheAnimatedPose()
    {
        var (ragdoll, _, figure) = MakeGuard(0.4f, 1f);
        // Goes on the guard object above the figure, where the ragdoll already is, so the offset
        // must land on top of the pose although the animator was added later.
        var anim = figure.parent!.gameObject.AddComponent<Animator>();
        anim.root = figure;
        FigureClips.AddTo(anim);
        anim.Play(FigureClips.Teeter);
        var spine = figure.Find(Figure.Spine)!;
        H.Step(10);
        var drooped = spine.localRotation;
        ragdoll.SetWeights(1f, 1f);
        H.Step();
        var clip = anim.GetClip(FigureClips.Teeter)!;
        // Works out the expected angle from the clip itself, at the state's time wrapped into the
        // clip. The comparison with the whole spine rotation holds only while the clip turns the
        // spine about z alone.
        float z = clip.GetCurve(Figure.Spine, "localEulerAngles.z")!.Evaluate(clip.WrapTime(anim.GetState(FigureClips.Teeter)!.time));
        Assert.Equal(MathF.Abs(z), Quaternion.Angle(Quaternion.identity, spine.localRotation), 2);
        // Guards against a pass in which the low pin never had an effect.
        Assert.True(Quaternion.Angle(drooped, spine.localRotation) > 5f);
    }
}
