namespace Engine;

/// <summary>
/// Drawing without a GPU: every camera render and interface draw is recorded, and render textures
/// (and, if <see cref="captureScreen"/> is set, the screen) are filled by a small software
/// rasteriser: depth-tested triangles in the material colour times vertex colour and texture,
/// lit per face by the sun and ambient light for lit shaders, with fog, alpha-blended in the
/// transparent queue. Good enough for tests and thumbnails; not meant to be fast. A render texture
/// is filled when its pixels are read, as a GPU would have them by then: renders nobody reads
/// (thumbnails of every drag frame) cost their capture only, and a render that repaints the
/// whole target drops the ones before it.
/// </summary>
public sealed class HeadlessRenderDevice : IRenderDevice
{
    private sealed class Target
    {
        public int Width, Height;
        public Color32[] Pixels = Array.Empty<Color32>();
        public float[] Depth = Array.Empty<float>();
        // Renders captured but not yet filled in, oldest first.
        public readonly List<SoftwareRaster.Job> Pending = new();

        public void Ensure(int w, int h)
        {
            if (Width == w && Height == h) return;
            Width = w; Height = h;
            Pixels = new Color32[w * h];
            Depth = new float[w * h];
            Array.Fill(Depth, float.PositiveInfinity);
            Pending.Clear();
        }

        public void Add(SoftwareRaster.Job job)
        {
            if (job.Covers(Width, Height)) Pending.Clear();
            Pending.Add(job);
            // Pixels of a texture can change in place, so a textured render is filled now; a
            // long run of partial renders is filled too, so the queue stays short.
            if (job.Textured || Pending.Count > MaxPending) Fill();
        }

        public void Fill()
        {
            foreach (var job in Pending)
            {
                try { SoftwareRaster.Render(job, Width, Height, Pixels, Depth); }
                catch (Exception e) { Log.Error($"Drawing camera '{job.CameraName}' failed: {e}"); }
            }
            Pending.Clear();
        }
    }

    private const int MaxPending = 16;

    // Weakly keyed: a render texture that its scene dropped without releasing takes its buffers with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, Target> m_Targets = new();
    private readonly Target m_Screen = new();
    private readonly List<RenderView> m_Renders = new();
    private List<UIDrawCommand> m_Overlay = new();

    /// <summary>Rasterise screen cameras too (off by default: it costs a full-screen buffer per frame).</summary>
    public bool captureScreen { get; set; }

    private int m_RecordedLoads;

    /// <summary>Every camera render since <see cref="ClearRecords"/> or the last scene load, in order.</summary>
    public IReadOnlyList<RenderView> renders => m_Renders;

    /// <summary>The interface commands of the last frame.</summary>
    public IReadOnlyList<UIDrawCommand> lastOverlay => m_Overlay;

    public void ClearRecords() => m_Renders.Clear();

    public void RenderCamera(RenderView view)
    {
        // A record holds the scene it drew: keeping it past a load would keep that scene.
        if (m_RecordedLoads != World.s_levelLoads)
        {
            m_Renders.Clear();
            m_RecordedLoads = World.s_levelLoads;
        }
        m_Renders.Add(view);
        if (m_Renders.Count > 64) m_Renders.RemoveRange(0, 32);
        Target t;
        if (view.target != null)
        {
            var rt = view.target;
            if (!m_Targets.TryGetValue(rt, out t!))
            {
                m_Targets.AddOrUpdate(rt, t = new Target());
                rt.releaseGpu = () => m_Targets.Remove(rt);
            }
            t.Ensure(rt.width, rt.height);
            t.Add(SoftwareRaster.Capture(view));
            return;
        }
        if (!captureScreen) return;
        t = m_Screen;
        t.Ensure(Screen.width, Screen.height);
        SoftwareRaster.Render(view, t.Width, t.Height, t.Pixels, t.Depth);
    }

    public void DrawOverlay(IReadOnlyList<UIDrawCommand> commands)
    {
        m_Overlay = commands.ToList();
        if (!captureScreen) return;
        m_Screen.Ensure(Screen.width, Screen.height);
        foreach (var c in commands)
            if (c.Kind is UIDrawKind.Fill or UIDrawKind.Texture)
                SoftwareRaster.FillRect(c.Rect, c.Color, m_Screen.Width, m_Screen.Height, m_Screen.Pixels);
    }

    public bool ReadPixels(RenderTexture source, out Color32[] pixels)
    {
        if (m_Targets.TryGetValue(source, out var t) && t.Width == source.width && t.Height == source.height)
        {
            t.Fill();
            pixels = (Color32[])t.Pixels.Clone();
            return true;
        }
        pixels = Array.Empty<Color32>();
        return false;
    }

    public bool ReadScreenPixels(out Color32[] pixels, out int width, out int height)
    {
        width = m_Screen.Width; height = m_Screen.Height;
        pixels = (Color32[])m_Screen.Pixels.Clone();
        return captureScreen && pixels.Length > 0;
    }
}
