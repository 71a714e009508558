/*
 * Exercises the path from scene objects and queued draws, through RenderPipeline.Collect and
 * Camera.Render, to pixels in a render texture. TextureCamera and Shape set up a small scene,
 * cam.Render draws it, and Read copies the result into a texture whose pixels are compared. Tests
 * about selection or order look at Collect's list and need no pixels. Expected colours are worked
 * out on a scale of 255, with narrow ranges where a blend has to be rounded.
 */
namespace Engine.Tests.Rendering;

/// <summary>Drawing through the headless device: what cameras collect, and pixels read back from render textures.</summary>
public class RenderTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    /// <summary>
    /// Blue, a colour none of the shapes uses, so an undrawn pixel cannot be taken for a drawn one.
    /// </summary>
    private static readonly Color Background = new(0f, 0f, 1f, 1f);

    public void Dispose() => H.Dispose();

    /// <summary>
    /// By default the camera stands 5 units in front of the origin and looks along +z, so a shape
    /// at the origin fills the middle of the square picture.
    /// </summary>
    private static Camera TextureCamera(int size = 64, Vector3? position = null)
    {
        var go = new GameObject("RT Cam");
        go.transform.position = position ?? new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(size, size, 24);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        return cam;
    }

    /// <summary>
    /// Each shape gets a material of its own, so changing one in a test leaves the others alone.
    /// </summary>
    private static GameObject Shape(Mesh mesh, Color color, Vector3 position, string shader = "Unlit/Color", int layer = 0)
    {
        var go = new GameObject("Shape") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(shader)) { color = color };
        return go;
    }

    /// <summary>
    /// ReadPixels takes its source from RenderTexture.active, so the target is set just before the
    /// copy and cleared after it, which keeps a later read from picking up this one.
    /// </summary>
    private static Texture2D Read(RenderTexture rt)
    {
        var tex = new Texture2D(rt.width, rt.height);
        RenderTexture.active = rt;
        tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        tex.Apply();
        RenderTexture.active = null;
        return tex;
    }

    [Fact]
    public void RenderTextureReadBackHasMeshWhereCameraProjectsIt()
    {
        var cam = TextureCamera();
        var cubePos = new Vector3(1f, 0.5f, 0f);
        Shape(PrimitiveMeshes.Cube(0.6f), Color.red, cubePos);
        cam.Render();
        var tex = Read(cam.targetTexture!);

        // At distance 5 the half view is 5 * 0.577 = 2.89 units for 32 pixels, which puts the cube
        // near (43, 37).
        var at = cam.WorldToScreenPoint(cubePos);
        Assert.True(at.x > 40 && at.y > 32, $"the cube projects right of and above the centre, not at {at}");
        Assert.Equal((Color32)Color.red, (Color32)tex.GetPixel((int)at.x, (int)at.y));
        Assert.Equal((Color32)Background, (Color32)tex.GetPixel(5, 5));
        // The mirror image of that pixel about the vertical centre line must be empty, which
        // catches a picture flipped left to right.
        Assert.Equal((Color32)Background, (Color32)tex.GetPixel(64 - (int)at.x, (int)at.y));
    }

    [Fact]
    public void ReadBackRowsRunBottomUpLikeTextures()
    {
        // With size 1 the view spans y from -1 to 1, and the quad covers 0 to 1. Row 60 of 64 is
        // therefore green and row 3 background; a top-down read would swap them.
        var cam = TextureCamera();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        // A quad covering only the upper half of the view.
        Shape(PrimitiveMeshes.Quad(2f, 1f), Color.green, new Vector3(0, 0.5f, 0));
        cam.Render();
        var tex = Read(cam.targetTexture!);
        Assert.Equal((Color32)Color.green, (Color32)tex.GetPixel(32, 60));
        Assert.Equal((Color32)Background, (Color32)tex.GetPixel(32, 3));
    }

    [Fact]
    public void BackFacesAreNotDrawn()
    {
        var cam = TextureCamera();
        var quad = Shape(PrimitiveMeshes.Quad(2f, 2f), Color.green, Vector3.zero);
        cam.Render();
        Assert.Equal((Color32)Color.green, (Color32)Read(cam.targetTexture!).GetPixel(32, 32));
        // The quad's front looks towards -z, at the camera. After a half turn only its back is in
        // view, and the second render must also clear away the first picture.
        quad.transform.rotation = Quaternion.Euler(0, 180, 0);
        cam.Render();
        Assert.Equal((Color32)Background, (Color32)Read(cam.targetTexture!).GetPixel(32, 32));
    }

    [Fact]
    public void LitShaderUsesSunAndAmbientUnlitIgnoresThem()
    {
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.5f;
        sun.transform.rotation = Quaternion.identity; // shines along +z, onto faces that look at -z
        var cam = TextureCamera();
        var quad = Shape(PrimitiveMeshes.Quad(4f, 4f), Color.white, Vector3.zero, "Standard");
        cam.Render();
        Color32 lit = Read(cam.targetTexture!).GetPixel(32, 32);
        // 0.7 * 255 = 178.5, with a little room for rounding.
        Assert.InRange(lit.r, 176, 180); // 0.2 + 0.5 = 0.7 of white

        sun.enabled = false;
        cam.Render();
        Color32 ambientOnly = Read(cam.targetTexture!).GetPixel(32, 32);
        // Without the sun only the ambient share remains: 0.2 * 255 = 51.
        Assert.InRange(ambientOnly.r, 50, 52);

        // Same quad and same dim light, but the unlit material must come out full white.
        quad.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.white };
        cam.Render();
        Assert.Equal(255, ((Color32)Read(cam.targetTexture!).GetPixel(32, 32)).r);
    }

    [Fact]
    public void FogBlendsTowardFogColourWithDistance()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 10f;
        RenderSettings.fogColor = Color.black;
        var cam = TextureCamera();
        Shape(PrimitiveMeshes.Quad(8f, 8f), Color.white, Vector3.zero);
        cam.Render();
        Color32 c = Read(cam.targetTexture!).GetPixel(32, 32);
        // White mixed half and half with black fog gives 127.5.
        Assert.InRange(c.r, 125, 130); // half way: 5 of 10 units
    }

    [Fact]
    public void CullingMaskLayersAndDisabledRenderersDecideWhatIsDrawn()
    {
        var cam = TextureCamera();
        var a = Shape(PrimitiveMeshes.Quad(), Color.red, Vector3.zero, layer: 0);
        var b = Shape(PrimitiveMeshes.Quad(), Color.red, Vector3.zero, layer: 8);
        // The mask holds one bit for each layer: 1 << 8 admits only b, and -1 sets all the bits,
        // so both shapes pass.
        cam.cullingMask = 1 << 8;
        Assert.Single(RenderPipeline.Collect(cam));
        cam.cullingMask = -1;
        Assert.Equal(2, RenderPipeline.Collect(cam).Count);
        // Two different ways to hide a shape, a disabled renderer and an inactive object, must
        // both keep it out of the list.
        b.GetComponent<MeshRenderer>()!.enabled = false;
        a.SetActive(false);
        Assert.Empty(RenderPipeline.Collect(cam));
    }

    [Fact]
    public void QueuedDrawsReachOnlyTheirCameraAndLastOneFrame()
    {
        var main = TextureCamera();
        var other = TextureCamera();
        var mesh = PrimitiveMeshes.Quad(2f, 2f);
        var mat = new Material(Shader.Find("Unlit/Color")) { color = Color.green };
        // The first draw names a camera and goes to that one alone; the second names none and goes
        // to both. So main collects 1 and other collects 2.
        Graphics.DrawMesh(mesh, Matrix4x4.identity, mat, 0, other);
        Graphics.DrawMesh(mesh, Matrix4x4.Translate(new Vector3(0, 0, 1)), mat, 3);

        Assert.Single(RenderPipeline.Collect(main));
        Assert.Equal(2, RenderPipeline.Collect(other).Count);
        other.Render();
        Assert.Equal((Color32)Color.green, (Color32)Read(other.targetTexture!).GetPixel(32, 32));
        // A draw for one camera ends with its manual render: a second render of it does not repeat it.
        Assert.Single(RenderPipeline.Collect(other));
        // The draw without a camera outlives the manual render and stays queued for both cameras
        // until the frame ends.
        Assert.Single(RenderPipeline.Collect(main));

        // Stepping a frame empties the whole queue, including draws that name no camera.
        H.Step();
        Assert.Equal(0, Graphics.queuedCount);
        Assert.Empty(RenderPipeline.Collect(other));
        // The frame drew both enabled cameras.
        Assert.Contains(H.Backend.renderDevice.renders, r => r.camera == main);
    }

    [Fact]
    public void TransparentItemsDrawAfterOpaqueFarthestFirst()
    {
        // With the camera at the origin looking along +z, an item's z is also its distance.
        var cam = TextureCamera(position: Vector3.zero);
        var glass = new Material(Shader.Find("Sprites/Default"));
        var solid = new Material(Shader.Find("Unlit/Color"));
        var mesh = PrimitiveMeshes.Quad();
        Graphics.DrawMesh(mesh, Matrix4x4.Translate(new Vector3(0, 0, 2)), glass, 0);
        Graphics.DrawMesh(mesh, Matrix4x4.Translate(new Vector3(0, 0, 9)), glass, 0);
        Graphics.DrawMesh(mesh, Matrix4x4.Translate(new Vector3(0, 0, 5)), solid, 0);
        var order = RenderPipeline.Collect(cam).Select(i => i.Matrix.GetPosition().z).ToArray();
        // The solid item comes first although it was queued last and lies between the others; then
        // the glass runs from 9 to 2, so nearer panes blend over farther ones.
        Assert.Equal(new[] { 5f, 9f, 2f }, order);
    }

    [Fact]
    public void SpriteDrawsTintedWithAlpha()
    {
        var tex = new Texture2D(4, 4);
        tex.SetPixels(Enumerable.Repeat(Color.white, 16).ToArray());
        tex.Apply();
        var cam = TextureCamera();
        cam.backgroundColor = Color.black;
        var sr = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // Four pixels at 2 per unit make a sprite 2 units wide, centred on the origin and so
        // covering the middle pixel.
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 2f);
        sr.color = new Color(1f, 0f, 0f, 0.5f);
        cam.Render();
        Color32 c = Read(cam.targetTexture!).GetPixel(32, 32);
        // Half-transparent red over black leaves 0.5 * 255 = 127.5.
        Assert.InRange(c.r, 126, 129);
        Assert.Equal(0, c.g);
    }

    [Fact]
    public void ReadPixelsWithNothingDrawnLogsAndKeepsTheTexture()
    {
        using var log = new LogCapture();
        // No camera ever renders into this texture, so there is nothing to copy, and the red pixel
        // set below must survive the failed read.
        var rt = new RenderTexture(8, 8, 0);
        var tex = new Texture2D(8, 8);
        tex.SetPixel(1, 1, Color.red);
        RenderTexture.active = rt;
        tex.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        RenderTexture.active = null;
        Assert.Equal((Color32)Color.red, (Color32)tex.GetPixel(1, 1));
        Assert.True(log.Contains("ReadPixels found nothing drawn"));
    }

    [Fact]
    public void DestroyingARenderTextureReleasesTheDeviceCopy()
    {
        // The count is static, so the test compares against its starting value instead of assuming
        // zero.
        int live = RenderTexture.liveCount;
        var cam = TextureCamera();
        var rt = cam.targetTexture!;
        cam.Render();
        Assert.Equal(live + 1, RenderTexture.liveCount);
        rt.Release();
        Assert.Equal(live, RenderTexture.liveCount);
        rt.Create();
        // Creating a texture that already exists must not count a second time.
        rt.Create();
        Assert.Equal(live + 1, RenderTexture.liveCount);
        // Renders again so the device holds a picture; only then does the failed read after the
        // destroy prove that it was dropped.
        cam.Render();
        Assert.True(H.Backend.renderDevice.ReadPixels(rt, out _));
        Assert.True(rt.IsCreated());
        Object.DestroyImmediate(rt);
        Assert.False(H.Backend.renderDevice.ReadPixels(rt, out _));
        // The camera must not go on handing out a destroyed target.
        Assert.Null(cam.targetTexture);
        Assert.Equal(live, RenderTexture.liveCount);
    }

    [Fact]
    public void TextureSamplesUprightWithScaleAndOffset()
    {
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        // Pixels run from the bottom row up, so red and green are at the bottom and white is on
        // top. Point filtering keeps the texels from blending.
        tex.SetPixels(new[] { Color.red, Color.green, Color.white, Color.white });
        tex.Apply();
        var cam = TextureCamera();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        var quad = Shape(PrimitiveMeshes.Quad(2f, 2f), Color.white, Vector3.zero, "Unlit/Texture");
        var mat = quad.GetComponent<MeshRenderer>()!.sharedMaterial!;
        mat.mainTexture = tex;
        cam.Render();
        var read = Read(cam.targetTexture!);
        Assert.Equal((Color32)Color.red, (Color32)read.GetPixel(8, 8));
        Assert.Equal((Color32)Color.green, (Color32)read.GetPixel(56, 8));
        Assert.Equal((Color32)Color.white, (Color32)read.GetPixel(8, 56));
        // The quad fills the view, so pixel 8 samples u = 0.13, the red texel. An offset of 0.5
        // moves that to 0.63, in the green one.
        mat.mainTextureOffset = new Vector2(0.5f, 0f);
        cam.Render();
        Assert.Equal((Color32)Color.green, (Color32)Read(cam.targetTexture!).GetPixel(8, 8));
    }
}
