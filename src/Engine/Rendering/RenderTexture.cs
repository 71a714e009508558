namespace Engine;

/// <summary>
/// A texture that cameras draw into. Its pixels live with the drawing device; read them back with
/// <see cref="Texture2D.ReadPixels(Rect, int, int)"/> while it is <see cref="active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int m_Width, m_Height;
    private bool m_Created;

    public RenderTexture(int width, int height, int depth) : this(width, height, depth, RenderTextureFormat.Default) { }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        this.depth = depth;
        this.format = format;
        name = $"RenderTexture {m_Width}x{m_Height}";
    }

    public override int width { get => m_Width; set => Resize(value, m_Height); }
    public override int height { get => m_Height; set => Resize(m_Width, value); }

    /// <summary>Depth-buffer bits (0, 16, 24 or 32).</summary>
    public int depth { get; set; }
    public RenderTextureFormat format { get; }

    /// <summary>Samples per pixel for antialiasing (1, 2, 4 or 8); kept as a hint.</summary>
    public int antiAliasing { get; set; } = 1;

    /// <summary>The render texture that pixel reads come from (null: the screen).</summary>
    public static RenderTexture? active
    {
        get => IsAlive(s_Active) ? s_Active : null;
        set => s_Active = value;
    }
    private sealed class State { internal RenderTexture? active; internal int liveCount; }
    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static ref RenderTexture? s_Active => ref s_state.Get().active;

    /// <summary>Render textures created on the device and neither released nor destroyed (for leak checks).</summary>
    public static int liveCount => s_LiveCount;
    private static ref int s_LiveCount => ref s_state.Get().liveCount;

    public bool Create() { MarkCreated(); return true; }
    public bool IsCreated() => m_Created && !isDestroyed;

    /// <summary>Frees the device copy; the texture is made again when next drawn into.</summary>
    public void Release()
    {
        SetCreated(false);
        releaseGpu?.Invoke();
        releaseGpu = null;
        version++;
    }

    public void DiscardContents() { }

    internal void MarkCreated()
    {
        if (!isDestroyed) SetCreated(true);
    }

    private void SetCreated(bool created)
    {
        if (created == m_Created) return;
        m_Created = created;
        Interlocked.Add(ref s_LiveCount, created ? 1 : -1);
    }

    private void Resize(int w, int h)
    {
        if (w < 1 || h < 1 || (w == m_Width && h == m_Height)) return;
        m_Width = w;
        m_Height = h;
        Release();
    }

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0) => new(width, height, depthBuffer);
    public static void ReleaseTemporary(RenderTexture temp) => DestroyImmediate(temp);

    protected override void OnObjectDestroyed()
    {
        if (s_Active == this) s_Active = null;
        SetCreated(false);
        base.OnObjectDestroyed();
    }
}
