namespace Engine;

/// <summary>
/// The draw pass: collects what each camera sees (running renderers on layers of its culling mask
/// plus queued <see cref="Graphics"/> draws), sorts opaque before transparent and hands it to the
/// current device. Backends call <see cref="DrawFrame"/> in the world's draw phase.
/// </summary>
public static class RenderPipeline
{
    /// <summary>The device cameras draw with; null draws nothing (collection still happens).</summary>
    public static IRenderDevice? device { get => S.device; set => S.device = value; }

    private sealed class State
    {
        internal IRenderDevice? device;
        internal Material? defaultMaterial;
        // How many items the last camera collected: a list started that large mostly grows in no steps.
        internal int collectedBefore;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();

    /// <summary>The transparent queue starts here: such items draw after opaque ones, far to near.</summary>
    public const int TransparentQueue = 2500;

    /// <summary>Fallback for items without a material, so that nothing silently vanishes.</summary>
    public static Material defaultMaterial => s_Default ??= new Material(Shader.Find("Standard")) { name = "Default-Material" };
    private static ref Material? s_Default => ref S.defaultMaterial;

    /// <summary>
    /// Draws every enabled camera (those with a target texture first, so the screen can show what
    /// they drew, then by depth), then the user interface; clears the draw queue.
    /// </summary>
    public static void DrawFrame()
    {
        try
        {
            foreach (var cam in Camera.allCameras.OrderBy(c => c.targetTexture == null)) RenderCamera(cam);
            device?.DrawOverlay(UISystem.BuildDrawList());
        }
        finally { Graphics.ClearQueue(); }
    }

    internal static void RenderCamera(Camera cam)
    {
        if (!Object.IsAlive(cam)) return;
        var target = cam.targetTexture;
        target?.MarkCreated();
        var view = new RenderView
        {
            camera = cam,
            view = cam.worldToCameraMatrix,
            projection = cam.projectionMatrix,
            cameraPosition = cam.transform.position,
            target = target,
            viewport = cam.pixelRect,
            clearFlags = cam.clearFlags,
            background = cam.backgroundColor,
            lighting = CurrentLighting(),
            items = Collect(cam),
        };
        try { device?.RenderCamera(view); }
        catch (Exception e) { Log.Error($"Drawing camera '{cam.name}' failed: {e}"); }
    }

    /// <summary>What the camera would draw now, in draw order.</summary>
    public static List<DrawItem> Collect(Camera cam)
    {
        var s = S;
        // A new list each time: what was drawn may be held (a device's records of its renders).
        var items = new List<DrawItem>(s.collectedBefore);
        int mask = cam.cullingMask;
        // Collecting only adds draw items (no renderer starts or stops meanwhile): no copy of the list.
        foreach (var r in RenderRegistry.renderers.Live())
            if ((mask & (1 << r.gameObject.layer)) != 0) r.Collect(items);
        foreach (var (item, only) in Graphics.s_Queue)
            if ((only == null || only == cam) && Object.IsAlive(item.Mesh) && (mask & (1 << item.Layer)) != 0) items.Add(item);

        for (int i = 0; i < items.Count; i++)
            if (!Object.IsAlive(items[i].Material)) items[i] = items[i] with { Material = defaultMaterial };

        // Mostly every item is opaque and in one queue, already in order: nothing to sort then.
        bool inOrder = true;
        for (int i = 0; i < items.Count && inOrder; i++)
        {
            int q = items[i].Material!.renderQueue;
            inOrder = q < TransparentQueue && (i == 0 || items[i - 1].Material!.renderQueue <= q);
        }
        s.collectedBefore = items.Count;
        if (inOrder) return items;

        var camPos = cam.transform.position;
        var opaque = items.Where(i => i.Material!.renderQueue < TransparentQueue).OrderBy(i => i.Material!.renderQueue).ToList();
        var transparent = items.Where(i => i.Material!.renderQueue >= TransparentQueue)
            .OrderBy(i => i.Material!.renderQueue).ThenBy(i => i.SortingOrder)
            .ThenByDescending(i => (i.Matrix.GetPosition() - camPos).sqrMagnitude);
        opaque.AddRange(transparent);
        return opaque;
    }

    /// <summary>The brightest enabled directional light, the ambient light and the fog.</summary>
    public static SceneLighting CurrentLighting()
    {
        // The first of the brightest, as a stable sort by intensity would pick it.
        Light? sun = null;
        foreach (var l in RenderRegistry.lights.Live())
            if (l.type == LightType.Directional && (sun == null || l.intensity.CompareTo(sun.intensity) > 0)) sun = l;
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        amb.a = 1f;
        return new SceneLighting(
            sun != null, sun != null ? sun.transform.forward : Vector3.down,
            sun != null ? sun.color * sun.intensity : Color.black, amb,
            RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogDensity, RenderSettings.fogMode,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
    }

    internal static void ResetState()
    {
        Graphics.ClearQueue();
        RenderRegistry.Clear();
        RenderTexture.active = null;
        RenderSettings.ResetState();
    }
}
