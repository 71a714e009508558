using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// Renders a sprite model's sprite-generating objects with the model's sprite camera, on the layer
/// "PF2D_Sprite", into one render texture that the build reads into a sprite.
/// </summary>
public class PFSpriter
{
    public const string SpriteLayerName = "PF2D_Sprite";
    public static readonly Vector3 CameraPosition = new(0f, 0f, -20f);

    public PFSpriteCamera? cameraInfo;
    public float fov;
    [NotStored] public RenderTexture? spriteRenderTexture;
    [NotStored] public Texture2D? spriteTexture2D;
    public int tex_width = 1024;
    public int tex_height = 1024;

    public PFSpriter()
    {
        tex_width = 1024;
        tex_height = 1024;
    }

    public void init() => cameraInfo = new PFSpriteCamera { isOrthographic = true, orthographicSize = 5f, fieldOfView = 60f, relativePosition = Vector3.zero };

    /// <summary>The layer sprites are drawn on (named in a free slot when the project has none).</summary>
    public static int spriteLayer => LayerMask.EnsureLayer(SpriteLayerName);

    /// <summary>The side of the square read from the render texture: it must fit inside it.</summary>
    public int squareSide => Math.Max(1, Math.Min(tex_width, tex_height));

    /// <summary>
    /// The render texture of the spriter's size, created. One is kept while its size holds, so
    /// that passes every frame of a drag make none; one of another size is released.
    /// </summary>
    public RenderTexture assertRenderTexture()
    {
        var rt = spriteRenderTexture;
        if (Engine.Object.IsAlive(rt) && rt!.width == Math.Max(1, tex_width) && rt.height == Math.Max(1, tex_height))
        {
            if (!rt.IsCreated()) rt.Create();
            return rt;
        }
        ReleaseRenderTexture();
        rt = new RenderTexture(tex_width, tex_height, 24, RenderTextureFormat.ARGB32) { name = "PF Sprite RenderTexture" };
        rt.Create();
        spriteRenderTexture = rt;
        return rt;
    }

    public void ReleaseRenderTexture()
    {
        if (Engine.Object.IsAlive(spriteRenderTexture))
        {
            spriteRenderTexture!.Release();
            Engine.Object.DestroyImmediate(spriteRenderTexture);
        }
        spriteRenderTexture = null;
    }

    /// <summary>A new square texture for the next sprite; the one it replaces goes once this frame is drawn.</summary>
    public Texture2D newSpriteTexture()
    {
        if (Engine.Object.IsAlive(spriteTexture2D)) Engine.Object.Destroy(spriteTexture2D);
        int side = squareSide;
        spriteTexture2D = new Texture2D(side, side) { name = "PF Sprite" };
        return spriteTexture2D;
    }

    /// <summary>Draws the object's output meshes on the sprite layer for the sprite camera alone and renders it once.</summary>
    public void renderPO2Sprite(PFParametricObject? po, bool makeTexture)
    {
        if (po?.model is not PFModel model) return;
        Log.Info("render Sprite texture! " + (po.generator?.GetType().Name ?? ""));
        var camGo = model.spriteCameraGO;
        var cam = model.spriteCamera;
        if (!Engine.Object.IsAlive(camGo) || !Engine.Object.IsAlive(cam))
        {
            Log.Warning($"Model '{model.name}': no sprite camera to render '{po.Name}' with.");
            return;
        }
        camGo!.transform.position = CameraPosition;
        camGo.transform.LookAt(Vector3.zero);
        int layer = spriteLayer;
        Log.Info("PF2D_Srite_Layer=" + layer);
        if (po.getParameter("Output Mesh") is { } output)
        {
            if (output.meshes != null)
                foreach (var m in output.meshes)
                {
                    if (m == null || !Engine.Object.IsAlive(m.drawMesh)) continue;
                    Graphics.DrawMesh(m.drawMesh!, m.transMatrix, Thumbnail.Alive(m.mat) ?? Thumbnail.MaterialFor(po, model), layer, cam);
                }
            cam!.Render();
        }
        camGo.SetActive(false);
    }
}
