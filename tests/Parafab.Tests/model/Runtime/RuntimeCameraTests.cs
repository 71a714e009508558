/*
 * Drives the two orbit cameras through the headless harness with input scripted per frame, then
 * compares angles, distances and positions with values worked out by hand. Input for the coming
 * frame is queued with Next and for later ones with After, and H.Step plays the frames, so a
 * script must be written before the step that consumes it. The cameras keep target values that
 * input changes at once, and current values that ease toward them; tests check one or the other.
 * Dispose resets the static handle flag shared between tests.
 */
using Engine;
using PF.Model;
using Input = Engine.Input;

namespace Parafab.Tests.Model.Runtime;

/// <summary>The orbit cameras driven by scripted pointer, touch and key input on a 1280 × 720 screen.</summary>
public class RuntimeCameraTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    private readonly Transform Target = new GameObject("Target").transform;

    public RuntimeCameraTests() => H.Backend.SetScreenSize(1280, 720);

    public void Dispose()
    {
        // The flag is static and would otherwise stay set for later tests and block their drags.
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
        H.Dispose();
    }

    private PFRuntimeCameraOrbit Orbit()
    {
        var cam = H.Add<PFRuntimeCameraOrbit>("OrbitCam");
        cam.target = Target;
        return cam;
    }

    private InputScript In => H.Backend.input;

    /// <summary>
    /// On a screen 720 high, y = 182 still counts as the bottom band and 655 already as the top
    /// one; 400 lies between them.
    /// </summary>
    [Theory]
    [InlineData(400f, false, true)]
    [InlineData(100f, false, false)]   // the bottom band
    [InlineData(182f, false, false)]
    [InlineData(700f, false, false)]   // the top band
    [InlineData(655f, false, false)]
    [InlineData(400f, true, false)]    // a runtime handle is held
    public void A_press_starts_an_orbit_drag_only_between_the_bands_and_with_no_handle_held(float y, bool handleHeld, bool drags)
    {
        var cam = Orbit();
        PFRuntimeControllerBase.runtimeHandleIsDown = handleHeld;
        // The press and the move fall in separate frames, so the move is measured from a drag that
        // has already begun.
        In.Next.MouseTo(600, y).Press();
        In.After(1).MouseTo(620, y + 10);
        H.Step(2);
        Assert.Equal(drags, cam.isDraggingView);
        Assert.Equal(drags ? 10f : 0f, cam.alphaTarget, 3);   // 20 px × 0.1 × 5
        Assert.Equal(drags ? -10f : 0f, cam.betaTarget, 3);   // 10 px × 0.1 × −10
        // The drag also switches the damping from its starting value to the rotation value; a
        // refused press leaves it alone.
        Assert.Equal(drags ? cam.rotationDamping : cam.rotationDampingStart, cam.damping);
        In.Next.Release();
        H.Step();
        Assert.False(cam.isDraggingView);
    }

    [Fact]
    public void The_camera_eases_toward_its_angles_and_looks_at_the_target_from_its_distance()
    {
        var cam = Orbit();
        Target.position = new Vector3(1, 2, 3);
        cam.alphaTarget = 30f;
        cam.betaTarget = 20f;
        H.Step();
        // Both angles start at 0, so after one frame they have covered the fraction t of the way
        // to their targets.
        float t = cam.damping * H.frameDelta;
        Assert.Equal(30f * t, cam.alpha, 3);
        Assert.Equal(20f * t, cam.beta, 3);
        // The camera stands behind the target along its own view direction, at the current
        // distance and not at the target distance.
        var expected = Target.position - Quaternion.Euler(cam.beta, cam.alpha, 0f) * Vector3.forward * cam.distance;
        Assert.True((cam.transform.position - expected).magnitude < 1e-4f);
        Assert.True((cam.transform.forward - (Target.position - expected).normalized).magnitude < 1e-4f);
        // At distance 10 this comes to about 0.00463; the density falls as the distance grows.
        Assert.Equal(MathF.Sqrt(10f) / -8500f + 0.005f, RenderSettings.fogDensity, 6);
    }

    [Fact]
    public void Scrolling_sets_the_distance_the_camera_settles_at()
    {
        var cam = Orbit();
        In.Next.Scroll(10f);   // one notch reads 0.1 on the axis: −3 units
        H.Step();
        Assert.Equal(7f, cam.distanceTarget, 4);
        // The target distance changes at once, 10 - 3 = 7, while the actual distance needs many
        // frames to settle there.
        H.Step(2000);
        Assert.Equal(7f, cam.distance, 2);
        Assert.True((cam.transform.position - Target.position).magnitude > 6.9f);
    }

    [Fact]
    public void Zooming_in_hard_never_passes_through_the_target_or_spoils_the_fog()
    {
        var cam = Orbit();
        // Ten frames of scrolling, each ten times the notch used above, ask for far more than the
        // starting distance of 10.
        for (int i = 0; i < 10; i++) In.After(i).Scroll(100f);
        for (int i = 0; i < 600; i++)
        {
            H.Step();
            Assert.True(cam.distance >= PFRuntimeCameraOrbit.MinDistance - 1e-4f, $"distance {cam.distance} at frame {i}");
            // The fog formula takes the square root of the distance, so a negative distance would
            // give NaN, which IsFinite catches.
            Assert.True(float.IsFinite(RenderSettings.fogDensity) && RenderSettings.fogDensity >= 0.0007f);
        }
        Assert.Equal(PFRuntimeCameraOrbit.MinDistance, cam.distanceTarget);
    }

    [Fact]
    public void A_stored_distance_target_that_was_never_set_follows_the_current_distance()
    {
        var cam = Orbit();
        // Nothing has set the target here, so it must match the distance; otherwise the camera
        // would drift off during the 600 frames.
        Assert.Equal(cam.distance, cam.distanceTarget);
        H.Step(600);
        Assert.Equal(10f, cam.distance, 4);
    }

    [Fact]
    public void Two_fingers_pinch_only_beyond_five_pixels_and_stop_at_five_units()
    {
        var cam = Orbit();
        cam.distanceTarget = 30f;
        In.Next.MouseTo(640, 400).Press().Touch(0, new Vector2(500, 400)).Touch(1, new Vector2(700, 400));
        In.After(1).Touch(0, new Vector2(501, 400));   // sets the pinch distance: 199
        In.After(2).Touch(0, new Vector2(505, 400));   // 195: 4 pixels, nothing
        H.Step(3);
        Assert.True(cam.isDraggingView);
        Assert.Equal(30f, cam.distanceTarget);
        Assert.Equal(5f, cam.height);
        // The stored pinch distance moves on even when the change was too small to act on, so the
        // next frame measures 195 - 185 = 10 and not 14.
        Assert.Equal(195f, cam.prevTouchPinchDistance, 3);

        In.Next.Touch(0, new Vector2(515, 400));   // 185: in by 10, c = −5
        H.Step();
        // Half of the 10 pixels goes to both values: distance 30 + 5 = 35 and height 5 + 5 = 10.
        Assert.Equal(35f, cam.distanceTarget, 3);
        Assert.Equal(10f, cam.height, 3);

        // The fingers are now 600 apart; half of 415 is 207.5, far more than the 35 left, so the
        // lower limit takes over.
        In.Next.Touch(0, new Vector2(300, 400)).Touch(1, new Vector2(900, 400));   // out by 415
        H.Step();
        Assert.Equal(PFRuntimeCameraOrbit.MinPinchDistance, cam.distanceTarget);
    }

    [Fact]
    public void One_finger_turns_the_target_and_changes_the_height()
    {
        var cam = Orbit();
        In.Next.MouseTo(640, 400).Press().Touch(0, new Vector2(640, 400));
        In.After(1).Touch(0, new Vector2(680, 416));
        H.Step(2);
        // 40 pixels sideways turn the target by 10 degrees, and 16 pixels up lower the height from
        // 5 to 3.
        Assert.Equal(10f, Target.eulerAngles.y, 3);
        Assert.Equal(3f, cam.height, 4);
        Assert.Equal(0f, cam.alphaTarget);   // fingers do not turn the view itself
    }

    /// <summary>
    /// The rate is the distance squared over 20: 40 gives 80 and 10 gives 5. A result above 100
    /// jumps to 200 instead of being capped at 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f)]   // 125 is past 100: 200, not 100
    [InlineData(40f, 80f)]
    [InlineData(10f, 5f)]
    public void The_dolly_rate_grows_with_the_square_of_the_distance(float distance, float rate) =>
        Assert.Equal(rate, PFRuntimeCameraOrbit.DollyRate(distance), 4);

    [Fact]
    public void Alt_with_the_vertical_keys_dollies_and_scales_the_height()
    {
        var cam = Orbit();
        // Distance and target are set together so that no easing is under way when the keys act.
        cam.distance = cam.distanceTarget = 50f;
        In.Next.KeyDown(KeyCode.LeftAlt).KeyDown(KeyCode.W);
        H.Step();
        // Read after the step, this is the axis value of the frame just played; 200 below is the
        // dolly rate at distance 50.
        float v = Input.GetAxis("Vertical") * Time.deltaTime;
        Assert.True(v > 0f);
        float now = 50f - v * 200f;
        Assert.Equal(now, cam.distanceTarget, 3);
        // The height keeps its proportion to the distance: 5 scaled by new over old.
        Assert.Equal(5f * now / 50f, cam.height, 3);

        // W stays down, so only the missing Alt can account for the unchanged distance.
        In.Next.KeyUp(KeyCode.LeftAlt);
        H.Step();
        Assert.Equal(now, cam.distanceTarget, 3);   // without Alt the keys do not dolly
    }

    /// <summary>
    /// A width of 6000 must give about 0.83, where whole-number division would give 0 and stop the
    /// turning. A width of 0 gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(1080, 5000f / 1080f)]
    [InlineData(6000, 5000f / 6000f)]   // a wide screen still turns
    [InlineData(0, 0f)]
    public void CamOrbiter_turns_by_5000_over_the_screen_width(int width, float speed) =>
        Assert.Equal(speed, CamOrbiter.TurnSpeed(width), 5);

    [Fact]
    public void CamOrbiter_turns_while_dragged_and_eases_around_its_target_at_each_physics_step()
    {
        H.Backend.SetScreenSize(6000, 720);
        var orb = H.Add<CamOrbiter>("Orbiter");
        orb.cameraTargetTransform = Target;
        Target.position = new Vector3(0, 1, 0);
        // Only the middle frame turns the camera. Its 60 and -30 pixels read as 6 and -3, and at
        // 5/6 per unit they take the angles from 15 to 20 and 17.5.
        In.Next.MouseTo(100, 100).Press();
        In.After(1).MouseTo(160, 70);    // 6 and −3 on the mouse axes
        In.After(2).MouseTo(220, 40).Release();   // the release frame does not turn
        H.Step(3);
        float s = 5000f / 6000f;
        Assert.Equal(15f + 6f * s, orb.desiredAlpha, 3);
        Assert.Equal(15f + 3f * s, orb.desiredBeta, 3);
        Assert.False(orb.isDraggingView);
        Assert.Equal(1f, orb.lerpFactorDolly);
        // The position is checked against the eased angles and radius, not the desired ones, which
        // it has not reached yet.
        var expected = Target.position - Quaternion.Euler(orb.beta, orb.alpha, 0f) * Vector3.forward * orb.radiusFromTarget;
        Assert.True((orb.transform.position - expected).magnitude < 1e-3f);
        Assert.True(orb.radiusFromTarget < 100f && orb.radiusFromTarget > 80f);
    }

    [Fact]
    public void CamOrbiter_keeps_its_elevation_short_of_the_poles()
    {
        var orb = H.Add<CamOrbiter>("Orbiter");
        In.Next.MouseTo(100, 600).Press();
        // 600 pixels down read as 60 on the axis, which at 5000 / 1280 per unit would add about
        // 234 degrees. The elevation stops at 89, short of looking straight down.
        In.After(1).MouseTo(100, 0);
        H.Step(2);
        Assert.Equal(89f, orb.desiredBeta);
    }
}
