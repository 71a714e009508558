using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public const string ThumbnailCameraName = "thumbnailCamera";
    public const string ThumbnailLightName = "thumbnailLight";
    public const float ThumbnailLightIntensity = 1.66f;
    public static readonly Vector3 SceneLightRotation = new(38f, 50f, 0f);

    public GameObject? thumbnailLightGO;
    public GameObject? thumbnailCameraGO;
    public Camera? thumbnailCamera;
    public GameObject? thumbnailCameraTarget;
    public Mesh? thumbnailMaterialMesh;
    public Matrix4x4 remoteThumbnailLocation = RemoteLocation;

    private static Matrix4x4 RemoteLocation => Matrix4x4.TRS(PFParametricObject.ThumbnailSceneOffset, Quaternion.identity, Vector3.one);

    /// <summary>
    /// Thumbnails of the objects the last pass generated (all objects when it generated none),
    /// then, for a sprite model, its sprites. The scene's lighting is back as it was even when
    /// a render fails.
    /// </summary>
    public void renderThumbnails(string caller, bool makeTexture)
    {
        Thumbnail.BeginRender();
        try
        {
            var list = visitedPOs != null && visitedPOs.Count > 0 ? visitedPOs : parametricObjects;
            var shown = new List<PFParametricObject>(list.Count);
            foreach (var po in list)
                if (po != null && !po.is2D()) shown.Add(po);
            Thumbnail.renderThumbnails(this, shown, makeTexture);
        }
        finally { Thumbnail.EndRender(); }
        if (isSpriteGenerator && spriter != null) renderSpriteThumbnails();
    }

    /// <summary>Makes the thumbnail camera, light and sample sphere when missing, and readies the camera and light.</summary>
    public void assertThumnailSupport()
    {
        if (AssertChildCamera(ThumbnailCameraName, ref thumbnailCameraGO, ref thumbnailCamera))
            remoteThumbnailLocation = RemoteLocation;
        resetThumbnailCamera();
        thumbnailCameraGO!.SetActive(true);

        if (!IsAlive(thumbnailLightGO)) BindChild(ThumbnailLightName, ref thumbnailLightGO);
        if (!IsAlive(thumbnailLightGO))
        {
            thumbnailLightGO = new GameObject(ThumbnailLightName);
            thumbnailLightGO.transform.SetParent(transform, false);
        }
        if (thumbnailLightGO!.GetComponent<Light>() == null)
        {
            var light = addSceneDirectionalLight(thumbnailLightGO);
            light.color = Color.white;
            light.intensity = ThumbnailLightIntensity;
        }
        thumbnailLightGO.SetActive(true);

        if (!IsAlive(thumbnailMaterialMesh)) thumbnailMaterialMesh = MakeSampleSphere();
    }

    /// <summary>
    /// Binds the named child and its camera, making whichever is missing (a stored model can
    /// hold the child without the camera). True when the child itself was made.
    /// </summary>
    private bool AssertChildCamera(string childName, ref GameObject? go, ref Camera? cam)
    {
        if (!IsAlive(go)) BindChild(childName, ref go);
        bool made = false;
        if (!IsAlive(go))
        {
            go = new GameObject(childName);
            go.transform.SetParent(transform, false);
            made = true;
        }
        if (IsAlive(cam) && cam!.gameObject == go) return made;
        cam = go!.GetComponent<Camera>();
        if (cam == null)
        {
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.farClipPlane = 5000f;
        }
        return made;
    }

    /// <summary>The thumbnail camera's background and clearing as every render starts from.</summary>
    public void resetThumbnailCamera()
    {
        thumbnailCamera!.backgroundColor = Thumbnail.backgroundColor;
        thumbnailCamera.clearFlags = CameraClearFlags.SolidColor;
    }

    /// <summary>Turns the object to the scene light's angle and gives it a directional light with hard shadows.</summary>
    public Light addSceneDirectionalLight(GameObject go)
    {
        // A world angle, so that a turned model does not light its thumbnails from elsewhere.
        go.transform.rotation = Quaternion.Euler(SceneLightRotation);
        var light = go.AddComponent<Light>();
        light.intensity = 0.8f;
        light.type = LightType.Directional;
        light.shadows = LightShadows.Hard;
        light.shadowStrength = 1f;
        return light;
    }

    /// <summary>A sphere of radius 3: a half circle swept around a circle.</summary>
    private static Mesh MakeSampleSphere()
    {
        var plan = new Spline(PFTurtle.Circle(3f, 32, false), true, 60f, 60f, true, true);
        var arc = Utilities.transformPath(PFTurtle.Arc(3f, -90f, 90f, 32), Matrix4x4.Translate(new Vector3(-3f, 0f, 0f)))!;
        var section = new Spline(arc, false, 60f, 60f, true, true);
        var mesh = new Mesh { name = "PF Thumbnail Sphere" };
        new PlanSweeper().generate(mesh, plan, section, new PFTexCoords());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }
}
