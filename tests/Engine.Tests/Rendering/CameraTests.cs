/*
 * Pins how a camera maps between world space and screen pixels, and which camera counts as the
 * main one. The tests build cameras through MakeCamera on a new game object and compare projected
 * points and rays with hand-worked values or with each other. Without a target texture the
 * expected numbers rest on a 1280 by 720 screen, whose centre is (640, 360) and whose y grows
 * upwards. The harness has to exist before a camera is made and is disposed after the test.
 */
using CsCheck;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// Not read by the tests: xUnit builds a new instance of the class for each test case, so the
    /// constructor and Dispose bracket that case.
    /// </summary>
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool ortho = false)
    {
        var go = new GameObject("Cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// 0.57735027 is tan 30°, half of a 60° vertical field of view. For (1, 0, 10) the slope 0.1
    /// gives 0.1 / 0.577 / 1.778 * 640 = 62.35 pixels, so x is 702.35.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(1f, 0f, 10f, 640f + 0.1f / 0.57735027f / (1280f / 720f) * 640f, 360f)]
    [InlineData(0f, -2f, 10f, 640f, 360f - 0.2f / 0.57735027f * 360f)]
    [InlineData(3f, 2f, 5f, 640f + 0.6f / 0.57735027f / (1280f / 720f) * 640f, 360f + 0.4f / 0.57735027f * 360f)]
    public void PerspectiveProjectsWithYUpAndZForward(float x, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.x, 2);
        Assert.Equal(sy, p.y, 2);
        Assert.Equal(z, p.z, 4);
    }

    [Fact]
    public void OrthographicMapsSizeToHalfHeight()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.identity, ortho: true);
        cam.orthographicSize = 5f;
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(720f, top.y, 2);
        Assert.Equal(10f, top.z, 4);
        var ray = cam.ScreenPointToRay(new Vector3(1280, 0, 0));
        Assert.Equal(Vector3.forward, ray.direction);
        // The bottom right pixel lies half a width, 5 * 1280 / 720 = 8.89 units, to the right and
        // 5 units down; the ray starts on the near plane, not at the camera's position.
        Assert.Equal(new Vector3(5f * 1280f / 720f, -5f, -10f + cam.nearClipPlane), ray.origin);
    }

    [Fact]
    public void ScreenAndWorldPointsRoundTripForTurnedCameras()
    {
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        // One camera is changed by every sample, hence a single thread.
        Gen.Select(Gen.Float[-80f, 80f], Gen.Float[-180f, 180f], Gen.Float[0f, 1280f], Gen.Float[0f, 720f], Gen.Float[1f, 50f], Gen.Bool)
            .Sample((pitch, yaw, sx, sy, depth, ortho) =>
            {
                cam.transform.position = new Vector3(1, 2, 3);
                cam.transform.rotation = Quaternion.Euler(pitch, yaw, 0);
                cam.orthographic = ortho;
                var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
                var back = cam.WorldToScreenPoint(world);
                var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0));
                // The ray passes through the point, in front of the camera.
                var toPoint = world - ray.origin;
                return MathF.Abs(back.x - sx) < 0.05f && MathF.Abs(back.y - sy) < 0.05f && MathF.Abs(back.z - depth) < 1e-3f
                    && Vector3.Cross(toPoint.normalized, ray.direction).magnitude < 1e-3f && Vector3.Dot(toPoint, ray.direction) > 0f;
            }, iter: 300, threads: 1);
    }

    [Fact]
    public void PointBehindCameraHasNegativeDepth()
    {
        // A half turn about Y makes the camera look along -z, so z = 5 lies 5 units behind it.
        var cam = MakeCamera(Vector3.zero, Quaternion.Euler(0, 180, 0));
        Assert.Equal(-5f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).z, 4);
        Assert.Equal(5f, cam.WorldToScreenPoint(new Vector3(0, 0, -5)).z, 4);
    }

    [Fact]
    public void MainPrefersTaggedCameraThenLowestDepth()
    {
        var a = MakeCamera(Vector3.zero, Quaternion.identity); a.depth = 5;
        var b = MakeCamera(Vector3.zero, Quaternion.identity); b.depth = -1;
        Assert.Same(b, Camera.main);
        // The tag outranks depth: a wins with depth 5 against -1, until disabling it takes it out
        // of both main and allCameras.
        a.gameObject.tag = "MainCamera";
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        Assert.Equal(new[] { b }, Camera.allCameras);
    }

    [Fact]
    public void TargetTextureSetsPixelSizeAndAspect()
    {
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        cam.targetTexture = new RenderTexture(256, 128, 24);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect);
        // The centre is now half of 256 by 128, no longer half of the screen.
        Assert.Equal(new Vector3(128, 64, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
    }
}
