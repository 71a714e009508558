/*
 * Drives an Animator over a jointed figure, advancing the world with H.Step, and checks clip
 * weights, joint transforms and log lines. MakeGuard supplies a figure carrying the FigureClips;
 * the last two tests build their own objects, one without joints and one with rendered bodies. The
 * expected numbers rest on 60 frames per second, so 15 frames are 0.25 s and a 0.5 s fade takes
 * 30. Changing the step length or a clip's curve therefore shifts the expected values.
 */
using Engine;
using Engine.Tests.Core;

namespace Game.Tests;

public class AnimatorTests : WorldTest
{
    private Animator MakeGuard(out Transform figure)
    {
        var go = new GameObject("Guard");
        figure = Figure.Build(go.transform);
        var anim = go.AddComponent<Animator>();
        // Curves address joints by path from the figure, which is a child of the guard here, so
        // the root has to be pointed at it.
        anim.root = figure;
        FigureClips.AddTo(anim);
        return anim;
    }

    // Walk has played 10 frames; teeter is faded in over 0.5 s (30 frames).
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(6, 0.8f, 0.2f)]
    [InlineData(15, 0.5f, 0.5f)]
    [InlineData(24, 0.2f, 0.8f)]
    [InlineData(30, 0f, 1f)]
    [InlineData(45, 0f, 1f)]
    public void CrossFadeMovesTheWeightsOverHalfASecond(int frames, float walk, float teeter)
    {
        var anim = MakeGuard(out _);
        anim.Play(FigureClips.Walk);
        H.Step(10);
        anim.CrossFade(FigureClips.Teeter, 0.5f);
        H.Step(frames);
        // The weights are linear in time and sum to 1: after 6 frames teeter has 6/30 = 0.2 and
        // walk 0.8, and past frame 30 both stay clamped.
        Assert.Equal(walk, anim.GetWeight(FigureClips.Walk), 3);
        Assert.Equal(teeter, anim.GetWeight(FigureClips.Teeter), 3);
        // Once its weight reaches 0 the outgoing state leaves the list, yet GetWeight still
        // answers 0 for it. The incoming clip is the current state from frame 0, before it has any
        // weight.
        Assert.Equal(frames >= 30 ? 1 : 2, anim.states.Count);
        Assert.Equal(FigureClips.Teeter, anim.currentState!.name);
    }

    // Halfway through a fade to teeter the guard fades back to walk over 0.5 s: at fixed speed
    // the walk weight (0.5) is back in 0.25 s; at fixed duration it takes the whole 0.5 s.
    [Theory]
    [InlineData(FadeMode.FixedSpeed, 15, 1f)]
    [InlineData(FadeMode.FixedSpeed, 6, 0.7f)]
    [InlineData(FadeMode.FixedDuration, 15, 0.75f)]
    [InlineData(FadeMode.FixedDuration, 30, 1f)]
    public void InterruptedFadeFollowsItsMode(FadeMode mode, int frames, float walk)
    {
        var anim = MakeGuard(out _);
        anim.Play(FigureClips.Walk);
        anim.CrossFade(FigureClips.Teeter, 0.5f, mode);
        H.Step(15);
        float walkTime = anim.GetState(FigureClips.Walk)!.time;
        anim.CrossFade(FigureClips.Walk, 0.5f, mode);
        Assert.Equal(walkTime, anim.GetState(FigureClips.Walk)!.time);   // picks up where it is
        H.Step(frames);
        // Fixed speed gains 1/30 a frame, so 6 frames give 0.5 + 0.2 = 0.7. Fixed duration spreads
        // the missing 0.5 over 30 frames, so 15 give 0.75.
        Assert.Equal(walk, anim.GetWeight(FigureClips.Walk), 3);
    }

    [Fact]
    public void PoseBlendsClipsAndRestByWeight()
    {
        var anim = MakeGuard(out var figure);
        var leg = figure.Find(Figure.LegL)!;
        var walk = anim.GetClip(FigureClips.Walk)!;
        anim.Play(FigureClips.Walk);
        H.Step(15);   // 0.25 s: the left leg is at the peak of its swing
        float full = walk.GetCurve(Figure.LegL, "localEulerAngles.x")!.Evaluate(0.25f);
        Assert.Equal(25f, full, 2);
        // The leg turns about x alone, so its angle from identity equals the curve's value in
        // degrees.
        Assert.Equal(full, Quaternion.Angle(Quaternion.identity, leg.localRotation), 2);

        // Idle leaves the legs alone: halfway through the fade the leg is halfway back to rest.
        anim.CrossFade(FigureClips.Idle, 0.5f);
        H.Step(15);
        // State time is wrapped into the clip before the curve is read. The measured angle has no
        // sign while a swing may be negative, hence the absolute value below.
        float walkNow = walk.GetCurve(Figure.LegL, "localEulerAngles.x")!.Evaluate(walk.WrapTime(anim.GetState(FigureClips.Walk)!.time));
        Assert.Equal(MathF.Abs(walkNow) / 2f, Quaternion.Angle(Quaternion.identity, leg.localRotation), 2);
        H.Step(15);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, leg.localRotation), 2);
        // Rest means the joint's built offset, not zero: the leg keeps its place beside the hips.
        Assert.Equal(new Vector3(-0.12f, 0f, 0f), leg.localPosition);
    }

    [Fact]
    public void LoopingClipsRepeatAndOneShotClipsHoldTheirLastPose()
    {
        var walk = FigureClips.CreateWalk();
        Assert.Equal(0.25f, walk.WrapTime(1.25f), 4);
        var hips = walk.GetCurve(Figure.Hips, "localPosition.y")!;
        Assert.Equal(hips.Evaluate(0.1f), hips.Evaluate(0.6f), 4);   // hips bob twice per stride

        var anim = MakeGuard(out var figure);
        var arm = figure.Find(Figure.ArmR)!;
        anim.Play(FigureClips.Throw);
        H.Step(15);
        Assert.True(Quaternion.Angle(Quaternion.identity, arm.localRotation) > 90f, "arm wound up");
        // 75 frames, 1.25 s in all, run past the end of the throw, whose last pose has the arm
        // back at rest.
        H.Step(60);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, arm.localRotation), 2);
    }

    [Fact]
    public void TriggersTransitionsAndMissingNames()
    {
        var anim = MakeGuard(out _);
        // The entry maps a trigger name to a differently named clip with its own fade: 0.1 s, the
        // 6 frames stepped after it fires.
        anim.triggers.Add(new AnimatorTrigger("Wave", FigureClips.Idle, 0.1f));
        anim.Play(new ClipTransition(FigureClips.Walk, 0.25f));
        H.Step(15);
        Assert.Equal(1f, anim.GetWeight(FigureClips.Walk));

        anim.SetTrigger("Celebrate");          // no trigger entry: the clip of that name
        Assert.True(anim.IsPlaying(FigureClips.Celebrate));
        H.Step(15);
        Assert.Equal(1f, anim.GetWeight(FigureClips.Celebrate));

        anim.SetTrigger("Wave");
        H.Step(6);
        Assert.Equal(1f, anim.GetWeight(FigureClips.Idle));

        // An unknown clip or trigger only logs a line, and Idle plays on.
        Assert.Null(anim.CrossFade("run", 0.5f));
        anim.SetTrigger("Jump");
        Assert.Contains(LogLines.Lines, l => l.Contains("no clip named 'run'"));
        Assert.Contains(LogLines.Lines, l => l.Contains("no trigger 'Jump'"));
        Assert.True(anim.IsPlaying(FigureClips.Idle));
    }

    [Fact]
    public void DefaultClipStartsAndMissingJointsAreLoggedOnce()
    {
        var go = new GameObject("Bare");
        var anim = go.AddComponent<Animator>();
        anim.AddClip(FigureClips.CreateIdle());
        anim.defaultClip = FigureClips.Idle;
        // Three frames pass so that a warning repeated per frame would be counted three times.
        H.Step(3);
        Assert.True(anim.IsPlaying(FigureClips.Idle));
        Assert.Equal(1, LogLines.Lines.Count(l => l.Contains("no joint 'Hips/Spine/Chest'")));
    }

    [Fact]
    public void FigureBodiesFollowTheJoints()
    {
        var figure = Figure.Build(null, "Guard");
        var material = new Material((Shader?)null);
        var renderers = Figure.AddBodies(figure, material);
        Assert.Equal(Figure.jointPaths.Count(), renderers.Count);
        Assert.All(renderers, r => Assert.Same(material, r.sharedMaterial));
        float top = renderers.Max(r => r.bounds.max.y), bottom = renderers.Min(r => r.bounds.min.y);
        // The feet stand at y = 0 and the figure is about 2 units tall, the baseline for the hop
        // below.
        Assert.Equal(0f, bottom, 2);
        Assert.InRange(top, 1.9f, 2.1f);

        var anim = figure.gameObject.AddComponent<Animator>();
        FigureClips.AddTo(anim);
        anim.Play(FigureClips.Celebrate);
        H.Step(18);                                 // arms up, mid-hop
        Assert.True(renderers.Max(r => r.bounds.max.y) > top + 0.3f);
        Assert.NotNull(figure.Find(Figure.HandR + "/Body"));
    }
}
