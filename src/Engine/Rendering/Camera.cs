namespace Engine;

/// <summary>
/// A view into the world: perspective or orthographic, drawn every frame into the screen or its
/// target render texture (in order of depth), or on demand through <see cref="Render"/>.
/// Screen coordinates are pixels from the bottom-left corner; z of a screen point is the
/// distance in front of the camera in world units.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 0f);
    public int cullingMask = -1;
    /// <summary>The normalised part of the target this camera draws into (0..1 on both axes).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    private RenderTexture? m_TargetTexture;
    private float m_Aspect = -1f;

    public RenderTexture? targetTexture
    {
        get => IsAlive(m_TargetTexture) ? m_TargetTexture : null;
        set => m_TargetTexture = value;
    }

    /// <summary>Width over height; follows the target unless set (set a negative value to follow again).</summary>
    public float aspect
    {
        get => m_Aspect > 0f ? m_Aspect : pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
        set => m_Aspect = value;
    }

    public void ResetAspect() => m_Aspect = -1f;

    private int TargetWidth => targetTexture?.width ?? Screen.width;
    private int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Where this camera draws in its target, in pixels.</summary>
    public Rect pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, rect.width * TargetWidth, rect.height * TargetHeight);
    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * TargetWidth));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * TargetHeight));

    /// <summary>The enabled camera tagged "MainCamera" (or, with none tagged, the enabled screen camera of lowest depth).</summary>
    public static Camera? main
    {
        get
        {
            var all = RenderRegistry.cameras.Snapshot();
            var tagged = all.FirstOrDefault(c => c.CompareTag("MainCamera"));
            if (tagged != null) return tagged;
            return all.Where(c => c.targetTexture == null).OrderBy(c => c.depth).FirstOrDefault();
        }
    }

    /// <summary>Every enabled camera on an active object, in order of depth.</summary>
    public static Camera[] allCameras => RenderRegistry.cameras.Snapshot().OrderBy(c => c.depth).ToArray();
    public static int allCamerasCount => RenderRegistry.cameras.Snapshot().Count;

    /// <summary>
    /// Draws this camera once, now, into its target (whether or not it is enabled), lit as the
    /// scene is at this moment. Meshes queued for this camera alone are drawn by this render only.
    /// </summary>
    public void Render()
    {
        RenderPipeline.RenderCamera(this);
        Graphics.DropQueuedFor(this);
    }

    internal override void EngineOnEnable() { RenderRegistry.cameras.Add(this); base.EngineOnEnable(); }
    internal override void EngineOnDisable() { RenderRegistry.cameras.Remove(this); base.EngineOnDisable(); }
}
