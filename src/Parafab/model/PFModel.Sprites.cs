using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public const string SpriteCameraName = "spriteCamera";
    public const string SpriteObjectName = "_SpriteGO";
    public const float SpritePixelsPerUnit = 60f;
    public const float SpriteCameraSize = 10f;

    public bool isSpriteGenerator;
    public Material? spritePreviewMaterial;
    [NotStored] public PFSpriteMesh? spritePreviewMesh;
    public PFSpriter? spriter;
    public GameObject? spriteCameraGO;
    public Camera? spriteCamera;

    /// <summary>Makes the spriter, the sprite camera, the preview material and the preview quad when missing.</summary>
    public void assertSpriteSupport()
    {
        isSpriteGenerator = true;
        if (spriter == null) initSprite();
        AssertChildCamera(SpriteCameraName, ref spriteCameraGO, ref spriteCamera);
        spriteCamera!.clearFlags = CameraClearFlags.Nothing;
        spriteCameraGO!.SetActive(true);
        if (!IsAlive(spritePreviewMaterial)) spritePreviewMaterial = new Material(Shader.Find("Sprites/Default")) { name = "PF Sprite Preview" };
        if (spritePreviewMesh?.mesh == null || !IsAlive(spritePreviewMesh.mesh) || spritePreviewMesh.mesh.vertexCount == 0)
        {
            spritePreviewMesh = new PFSpriteMesh();
            spritePreviewMesh.init(5f, 3f, 100f, 0f, 0f);
        }
    }

    public void initSprite()
    {
        spriter = new PFSpriter();
        spriter.init();
    }

    /// <summary>
    /// Points the sprite camera, orthographic and limited to the sprite layer, at the spriter's
    /// render texture (kept from pass to pass) and clears that texture to transparent.
    /// </summary>
    private RenderTexture StageSpriteCamera()
    {
        var rt = spriter!.assertRenderTexture();
        AssertChildCamera(SpriteCameraName, ref spriteCameraGO, ref spriteCamera);
        spriteCameraGO!.SetActive(true);
        var cam = spriteCamera!;
        cam.orthographic = true;
        cam.orthographicSize = SpriteCameraSize;
        cam.cullingMask = 1 << PFSpriter.spriteLayer;
        cam.targetTexture = rt;
        // A kept texture still holds the last pass: start from transparent, as a new one would.
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.clear;
        cam.Render();
        cam.clearFlags = CameraClearFlags.Nothing;
        return rt;
    }

    private void RenderSpriteObjects(bool logEach)
    {
        foreach (var po in parametricObjects.ToArray())
        {
            if (po == null || !po.isSpriteGenerator) continue;
            if (logEach) Log.Info("rendering to sprite: " + po.Name);
            spriter!.renderPO2Sprite(po, false);
        }
    }

    /// <summary>The sprite objects rendered again into the spriter's texture after a thumbnail pass.</summary>
    private void renderSpriteThumbnails()
    {
        StageSpriteCamera();
        RenderSpriteObjects(false);
    }

    /// <summary>
    /// The sprite of a build: the sprite objects rendered, read into a square texture and shown
    /// by a sprite on "_SpriteGO" under the generated child.
    /// </summary>
    private void makeSpriteOutput(GameObject gen)
    {
        var rt = StageSpriteCamera();
        RenderSpriteObjects(true);

        var go = new GameObject(SpriteObjectName);
        var sr = go.AddComponent<SpriteRenderer>();
        var tex = spriter!.newSpriteTexture();
        int side = spriter.squareSide;
        // The square fits the render texture even when the spriter is wider than high.
        var square = new Rect(0, 0, side, side);
        RenderTexture.active = rt;
        tex.ReadPixels(square, 0, 0);
        tex.Apply();
        RenderTexture.active = null;

        int done = 0;
        foreach (var p in tex.PixelsView)
            if (p.a > 0) done++;
        Log.Info("Done pixels: " + done);

        var sprite = Sprite.Create(tex, square, new Vector2(0.5f, 0.5f), SpritePixelsPerUnit);
        sr.sprite = sprite;
        Log.Info("yadda: " + sprite);
        go.transform.SetParent(gen.transform, true);
    }
}
