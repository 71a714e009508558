using Engine;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The main scene's camera on every level, seen through its own projection: every throw the player
/// can make is on screen with its landing dot, its rising and falling halves apart, and the view
/// holds still while the player aims.
/// </summary>
public class AimFramingTests : GameWorldTest
{
    private readonly ITestOutputHelper m_Out;

    public AimFramingTests(ITestOutputHelper output)
    {
        m_Out = output;
        ContentPaths.Root = null;
        H.Backend.SetScreenSize(Program.WindowWidth, Program.WindowHeight);
    }

    /// <summary>Pixels that the halves of an arc keep between them, at the least.</summary>
    private const float HalvesApartPixels = 4f;

    private (GameManager gm, PlayerController player, Camera cam) LaunchLevel(int level)
    {
        Preferences.SetInt(GameManager.LevelKey, level);
        Assert.True(SceneManager.LoadSceneImmediate(Program.FirstScene));
        Assert.True(H.StepUntil(() => SceneManager.GetActiveScene().name == "Main" && GameManager.instance != null, 60));
        H.Step();
        H.Step();
        var gm = GameManager.instance!;
        var player = (PlayerController)gm.player!;
        return (gm, player, Camera.main!);
    }

    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5 };

    private static IEnumerable<Vector2> Drags(float w, float h)
    {
        foreach (var sx in new[] { -1f, -0.6f, -0.25f, 0f, 0.25f, 0.6f, 1f })
            foreach (var sy in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.75f, 1f })
                yield return new Vector2(sx * w, 80f + sy * (h - 80f));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryAllowedArcAndItsLandingDotAreOnScreenWithItsHalvesApart(int level)
    {
        var (gm, player, cam) = LaunchLevel(level);
        Assert.Equal(level, gm.LEVEL);
        float w = Screen.width, h = Screen.height;
        float worstSeparation = float.MaxValue;
        string worst = "";

        foreach (var drag in Drags(w, h))
        {
            var dots = player.DotsForDrag(drag);
            Assert.Equal(player.trajectoryTransforms.Count, dots.Count);
            var screen = dots.Select(d => cam.WorldToScreenPoint(d)).ToList();
            for (int k = 0; k < screen.Count; k++)
            {
                var s = screen[k];
                Assert.True(s.z > 0f && s.x >= 0f && s.x <= w && s.y >= 0f && s.y <= h,
                    $"level {level}, drag {drag}: {(k == screen.Count - 1 ? "the landing dot" : "dot " + k)} at {dots[k]} is at {s} on a {w}x{h} screen");
            }
            float apart = HalvesApart(dots, screen);
            if (apart < worstSeparation) { worstSeparation = apart; worst = drag.ToString(); }
        }
        foreach (var t in gm.camTargets)
        {
            var s = cam.WorldToScreenPoint(t.transform.position);
            Assert.True(s.x >= 0f && s.x <= w && s.y >= 0f && s.y <= h, $"level {level}: {t.name} is at {s}");
        }
        m_Out.WriteLine($"level {level}: halves at least {worstSeparation:0.0} px apart (drag {worst}); camera at {cam.transform.position}");
        Assert.True(worstSeparation >= HalvesApartPixels, $"level {level}: the halves of the arc of drag {worst} are only {worstSeparation:0.0} px apart");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void ThePlayerStaysPutOnScreenWhileTheButtonIsHeldAndReframesAfterwards(int level)
    {
        var (gm, player, cam) = LaunchLevel(level);
        var input = H.Backend.input;
        float h = Screen.height;
        // The framing first settles on its targets.
        H.Step(120);

        var from = new Vector2(Screen.width * 0.5f, h * 0.2f);
        input.Next.MouseTo(from).Press();
        H.Step();
        var before = cam.WorldToScreenPoint(player.transform.position);
        const int frames = 180;
        float worst = 0f;
        var last = before;
        for (int f = 1; f <= frames; f++)
        {
            // A drag that wanders, as a person aims, while the guards walk.
            input.Next.MouseTo(from + new Vector2(MathF.Sin(f * 0.05f) * 200f, 300f + 200f * MathF.Sin(f * 0.03f)));
            H.Step();
            var now = cam.WorldToScreenPoint(player.transform.position);
            worst = MathF.Max(worst, (new Vector2(now.x, now.y) - new Vector2(last.x, last.y)).magnitude * 60f);
            last = now;
        }
        var moved = new Vector2(last.x - before.x, last.y - before.y).magnitude;
        Assert.True(moved / h < 0.02f * frames / 60f, $"the player moved {moved:0.0} px in {frames / 60f} s while the button was held");
        Assert.True(worst / h < 0.02f, $"the player moved at {worst:0.0} px/s on screen while the button was held");

        // Let go, the camera frames its targets again: a new target far to the side is followed.
        input.Next.Release();
        H.Step();
        var camBefore = cam.transform.position;
        var far = new GameObject("FarTarget");
        far.transform.position = new Vector3(40f, 0f, 15f);
        gm.camMulit!.targets = gm.camMulit.targets.Append(far).ToArray();
        H.Step(90);
        var seen = cam.WorldToScreenPoint(far.transform.position);
        Assert.True((cam.transform.position - camBefore).magnitude > 1f, "the camera did not re-frame after the release");
        Assert.True(seen.x >= 0f && seen.x <= Screen.width && seen.y >= 0f && seen.y <= h, $"the new target is at {seen} after 1.5 s");
    }

    /// <summary>Where the pictures of aiming and of a fall are saved, to be looked at.</summary>
    public static string AimingShot => Path.Combine(Path.GetTempPath(), "game-level1-aiming.png");
    public static string FallShot => Path.Combine(Path.GetTempPath(), "game-level1-guard-falling.png");

    [Fact]
    public void PicturesOfAimingAndOfAGuardMidFallShowTheArcAndTheFigure()
    {
        var (gm, player, cam) = LaunchLevel(0);
        var scripted = new ScriptedPlayer(H);
        var guard = ScriptedPlayer.AliveGuards()[0];
        scripted.Aim(guard.transform.position + guard.transform.forward * 1.5f);
        // Only the frames pictured are drawn by the software rasteriser.
        H.Backend.renderDevice.captureScreen = true;
        H.Step();
        Assert.True(ScreenCapture.CaptureScreenshot(AimingShot));
        H.Backend.renderDevice.captureScreen = false;
        m_Out.WriteLine("aiming: " + AimingShot);
        var landing = cam.WorldToScreenPoint(player.trajectoryTransforms[^1].position);
        Assert.True(landing.x > 0 && landing.x < Screen.width && landing.y > 0 && landing.y < Screen.height, $"landing dot at {landing}");

        // The throws wait inside for their timing, so the fall is caught by its event and the
        // picture taken by the frame hook, a third of a second in, long before the level ends.
        int fellAt = -1, shotAt = -1;
        Vector3 guardAtShot = default, guardOnScreen = default;
        bool completeAtShot = false, saved = false;
        Action fell = () => { if (fellAt < 0) fellAt = H.Backend.framesRun; };
        Action<int> hook = frame =>
        {
            if (fellAt < 0 || shotAt >= 0) return;
            if (frame == fellAt + FallShotFrames) H.Backend.renderDevice.captureScreen = true;
            else if (frame > fellAt + FallShotFrames)
            {
                // Before this frame's step: what is read is the frame just drawn.
                shotAt = frame - 1;
                saved = ScreenCapture.CaptureScreenshot(FallShot);
                H.Backend.renderDevice.captureScreen = false;
                guardAtShot = guard.transform.position;
                guardOnScreen = cam.WorldToScreenPoint(guardAtShot + Vector3.up);
                completeAtShot = player.levelCompleteOBJs.Any(o => o != null && o.activeSelf);
            }
        };
        GuardBehaviour.guardFell += fell;
        H.Backend.inputScript += hook;
        try
        {
            scripted.Release();
            for (int f = 0; f < 60 * 30 && shotAt < 0; f++)
            {
                if (fellAt < 0 && !player.sequenceOn && !guard.isTrapped && f % 90 == 89) scripted.ThrowAt(guard, false);
                H.Step();
            }
        }
        finally
        {
            GuardBehaviour.guardFell -= fell;
            H.Backend.inputScript -= hook;
        }
        Assert.True(fellAt >= 0, "the guard did not fall");
        Assert.True(saved, "no picture of the fall");
        m_Out.WriteLine($"falling: {FallShot} ({shotAt - fellAt} frames into the fall, the guard at {guardAtShot}, {guardOnScreen} on screen)");
        Assert.False(completeAtShot, "the level was already complete when the fall was pictured");
        Assert.True(guardAtShot.y < -0.3f, $"the guard at {guardAtShot} had not left the ground");
        Assert.True(guardOnScreen.z > 0 && guardOnScreen.x > 0 && guardOnScreen.x < Screen.width && guardOnScreen.y > 0 && guardOnScreen.y < Screen.height,
            $"the falling guard is at {guardOnScreen}, off the screen");
    }

    /// <summary>Frames after the fall begins that its picture is taken: a third of a second.</summary>
    private const int FallShotFrames = 20;

    // How far the falling half of an arc (its dots above the release height, past the apex) lies on
    // screen from the rising half's line: an arc seen along its own plane gives 0.
    private static float HalvesApart(List<Vector3> world, List<Vector3> screen)
    {
        int apex = 0;
        for (int k = 1; k < world.Count; k++) if (world[k].y > world[apex].y) apex = k;
        float release = world[0].y, top = world[apex].y;
        float best = 0f;
        for (int k = apex + 1; k < world.Count; k++)
        {
            // Dots close under the apex are near the rising half by nature; look at the middle of the fall.
            if (world[k].y < release || world[k].y > top - 0.25f * (top - release)) continue;
            float d = float.MaxValue;
            for (int j = 0; j < apex; j++) d = MathF.Min(d, SegmentDistance(Flat(screen[k]), Flat(screen[j]), Flat(screen[j + 1])));
            best = MathF.Max(best, d);
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.x, v.y);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.sqrMagnitude > 1e-9f ? Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.sqrMagnitude) : 0f;
        return (p - (a + ab * t)).magnitude;
    }
}
