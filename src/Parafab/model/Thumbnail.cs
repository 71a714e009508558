using Engine;
using PF.Generators;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// Renders objects' thumbnails with their model's thumbnail camera, away from the scene at
/// <see cref="PFParametricObject.ThumbnailSceneOffset"/>. A batch neutralises the scene's fog,
/// ambient light and directional lights so that every thumbnail is lit alike, and restores them.
/// </summary>
public static class Thumbnail
{
    public const int TextureSize = 256;

    // What a batch saved of the scene's lighting belongs to that scene's world.
    private sealed class State
    {
        internal bool prevFog;
        internal Color prevAmbientLight;
        internal float prevAmbientIntensity;
        internal Material? prevSkybox;
        internal int prevReflectionMode;
        internal List<Light> allLightsInTheScene = new();
        internal List<Light> lightsToTurnOn = new();
        internal Texture? defaultCubeMap;
        internal Color backgroundColor = new(0.318f, 0.31f, 0.376f, 1f);
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();

    public static bool _prevFog { get => S.prevFog; set => S.prevFog = value; }
    public static Color _prevAmbientLight { get => S.prevAmbientLight; set => S.prevAmbientLight = value; }
    public static float _prevAmbientIntensity { get => S.prevAmbientIntensity; set => S.prevAmbientIntensity = value; }
    public static Material? _prevSkybox { get => S.prevSkybox; set => S.prevSkybox = value; }
    public static int _prevReflectionMode { get => S.prevReflectionMode; set => S.prevReflectionMode = value; }
    public static List<Light> allLightsInTheScene { get => S.allLightsInTheScene; set => S.allLightsInTheScene = value; }
    public static List<Light> lightsToTurnOn { get => S.lightsToTurnOn; set => S.lightsToTurnOn = value; }
    public static Texture? defaultCubeMap { get => S.defaultCubeMap; set => S.defaultCubeMap = value; }
    public static Color backgroundColor { get => S.backgroundColor; set => S.backgroundColor = value; }

    public static readonly Color ThumbnailAmbient = new(1f, 0.9f, 0.95f, 1f);
    public const float ThumbnailAmbientIntensity = 0.5f;

    /// <summary>Saves the scene's lighting, then switches fog and the scene's directional lights off.</summary>
    public static void BeginRender()
    {
        _prevFog = RenderSettings.fog;
        _prevAmbientLight = RenderSettings.ambientLight;
        _prevAmbientIntensity = RenderSettings.ambientIntensity;
        RenderSettings.fog = false;
        RenderSettings.ambientLight = ThumbnailAmbient;
        RenderSettings.ambientIntensity = ThumbnailAmbientIntensity;
        lightsToTurnOn = new List<Light>();
        foreach (var l in getAllActiveLightsInTheScene())
        {
            if (l.type != LightType.Directional || !l.isActiveAndEnabled) continue;
            lightsToTurnOn.Add(l);
            l.gameObject.SetActive(false);
        }
    }

    /// <summary>Restores what <see cref="BeginRender"/> saved and turns its lights back on.</summary>
    public static void EndRender()
    {
        RenderSettings.fog = _prevFog;
        RenderSettings.ambientLight = _prevAmbientLight;
        RenderSettings.ambientIntensity = _prevAmbientIntensity;
        foreach (var l in lightsToTurnOn)
            if (Engine.Object.IsAlive(l)) l.gameObject.SetActive(true);
        lightsToTurnOn = new List<Light>();
    }

    /// <summary>The cached directional lights that still exist and shine now.</summary>
    public static List<Light> getAllActiveLightsInTheScene()
    {
        if (allLightsInTheScene.Count == 0 || !Engine.Object.IsAlive(allLightsInTheScene[0])) getAllLightsInTheScene();
        return allLightsInTheScene.Where(Shines).ToList();
    }

    /// <summary>Finds and caches the scene's directional lights that shine now.</summary>
    public static List<Light> getAllLightsInTheScene()
    {
        allLightsInTheScene = Engine.Object.FindObjectsOfType<Light>().Where(Shines).ToList();
        return allLightsInTheScene;
    }

    private static bool Shines(Light l) => Engine.Object.IsAlive(l) && l.type == LightType.Directional && l.isActiveAndEnabled;

    /// <summary>
    /// Renders the object's output (or, for a material tool, the sample sphere in its material)
    /// into its render texture with the model's thumbnail camera; with a texture wanted, copies
    /// the picture into its thumbnail.
    /// </summary>
    public static void renderThumbnail(PFParametricObject? po, bool makeTexture)
    {
        if (po?.model is not PFModel model) return;
        model.assertThumnailSupport();
        renderWithSupportOn(po, model, makeTexture);
        switchSupportOff(model);
    }

    /// <summary>
    /// The thumbnails of several objects of one model: the camera and light are readied once and
    /// switched off once, where a single render does both for every object.
    /// </summary>
    public static void renderThumbnails(PFModel model, IEnumerable<PFParametricObject?> pos, bool makeTexture)
    {
        bool on = false;
        foreach (var po in pos)
        {
            if (po == null) continue;
            if (!ReferenceEquals(po.model, model))
            {
                renderThumbnail(po, makeTexture);
                continue;
            }
            if (!on) model.assertThumnailSupport();
            else model.resetThumbnailCamera();
            on = true;
            renderWithSupportOn(po, model, makeTexture);
        }
        if (on) switchSupportOff(model);
    }

    private static void switchSupportOff(PFModel model)
    {
        model.thumbnailLightGO!.SetActive(false);
        model.thumbnailCameraGO!.SetActive(false);
    }

    private static void renderWithSupportOn(PFParametricObject po, PFModel model, bool makeTexture)
    {
        var cam = model.thumbnailCamera!;
        if (po.generator != null && makeTexture) cam.backgroundColor = po.generator.ThumbnailColor;

        po.renTex ??= new RenderTexture(TextureSize, TextureSize, 24);
        if (!po.renTex.IsCreated())
        {
            po.renTex.antiAliasing = 8;
            po.renTex.Create();
        }
        if (makeTexture) RenderTexture.active = po.renTex;
        cam.targetTexture = po.renTex;

        var camT = model.thumbnailCameraGO!.transform;
        camT.position = po.getThumbnailCameraPosition();
        camT.LookAt(po.getThumbnailCameraTarget());

        if (po.generator is MaterialTool)
        {
            if (Engine.Object.IsAlive(model.thumbnailMaterialMesh))
                Graphics.DrawMesh(model.thumbnailMaterialMesh!, model.remoteThumbnailLocation, MaterialFor(po, model), 0, cam);
            cam.Render();
        }
        else if (po.getParameter("Output Mesh") is { } output)
        {
            if (output.meshes != null)
                foreach (var m in output.meshes)
                {
                    if (m == null || !Engine.Object.IsAlive(m.drawMesh)) continue;
                    Graphics.DrawMesh(m.drawMesh!, model.remoteThumbnailLocation * m.transMatrix, Alive(m.mat) ?? MaterialFor(po, model), 0, cam);
                }
            cam.Render();
        }

        if (makeTexture)
        {
            if (!Engine.Object.IsAlive(po.thumbnail)) po.thumbnail = new Texture2D(TextureSize, TextureSize);
            po.thumbnail!.ReadPixels(new Rect(0, 0, po.renTex.width, po.renTex.height), 0, 0);
            po.thumbnail.Apply();
            RenderTexture.active = null;
        }
    }

    /// <summary>The object's material, else its grouper's, else its model's.</summary>
    public static Material? MaterialFor(PFParametricObject po, PFModel model) =>
        Alive(po.pfMat?.mat) ?? Alive(po.grouper?.pfMat?.mat) ?? Alive(model.pfMat?.mat);

    internal static Material? Alive(Material? m) => Engine.Object.IsAlive(m) ? m : null;
}
