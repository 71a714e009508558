using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop window: opens it, runs frames at the target frame rate, reads mouse and keyboard,
/// draws every camera and the user interface, plays sounds and can save a screenshot. The window
/// library crashes the process without a display, so check <see cref="HasDisplay"/> first.
/// </summary>
public sealed partial class RaylibBackend : IBackend, IRenderDevice, IAudioDevice
{
    private bool m_Disposed;
    private readonly List<(int frame, string path)> m_Screenshots = new();
    private int m_Frame;
    private InputScript? m_Script;

    /// <summary>True when an X or Wayland display can be reached to open a window on.</summary>
    public static bool HasDisplay() => DisplayProbe.Available(out _);

    /// <summary>What to tell the user when there is no display (and why there is none).</summary>
    public static string NoDisplayMessage
    {
        get
        {
            DisplayProbe.Available(out var why);
            return $"No display to open the window on ({(why.Length > 0 ? why : "none found")}). " +
                "Run under a virtual display, for example: xvfb-run -a ./play";
        }
    }

    /// <summary>
    /// Opens the window. Multisampling is off unless asked for: on software drawing it costs more
    /// than the rest of a frame, while a GPU does it almost for free.
    /// </summary>
    public RaylibBackend(string title, int width, int height, bool audio = true, bool msaa = false)
    {
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        EngineServices.EnsureInstalled();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // Hidden until a frame draws the scene, so that the first frame anyone sees is not black.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HiddenWindow;
        if (msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), title ?? "");
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        ApplyFrameRate();
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        LoadDrawing();
        if (audio) OpenAudio();
        Application.urlOpener = DesktopUrlOpener.Open;
        RenderPipeline.device = this;
        AudioOutput.device = this;
    }

    public string name => "raylib";

    public bool shouldClose => m_Disposed || RL.Raylib.WindowShouldClose();

    /// <summary>Frames begun so far.</summary>
    public int framesRun => m_Frame;

    /// <summary>
    /// Frames before one draws a camera or the interface (a scene still loading) are not shown; after
    /// this many the window shows whatever is drawn.
    /// </summary>
    public const int MaxHiddenFrames = 300;

    private bool m_Visible, m_DrewScene, m_LastShown;
    private int m_ShownFrames;

    /// <inheritdoc />
    public bool lastFrameShown => m_LastShown;

    /// <summary>Frames shown so far.</summary>
    public int framesShown => m_ShownFrames;


    /// <summary>Saves the screen as a PNG at the end of the given shown frame (counted from 1); several may wait.</summary>
    public void RequestScreenshot(string path, int atFrame) => m_Screenshots.Add((atFrame, path));

    /// <summary>Called with the path of each requested screenshot once it is saved.</summary>
    public event Action<string>? screenshotSaved;

    /// <summary>
    /// Replaces the real mouse and keyboard by a script (as the headless backend's) and makes every
    /// frame stand for a fixed 1/60 s, so that a scripted run plays the same however fast the
    /// machine draws. For tests that drive the real window.
    /// </summary>
    public InputScript UseScriptedInput() => m_Script ??= new InputScript(() => m_Frame);

    /// <summary>Seconds a frame stands for under scripted input.</summary>
    public const float ScriptedFrameDelta = 1f / 60f;

    private int m_AppliedFps = int.MinValue;

    private void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (fps == m_AppliedFps) return;
        m_AppliedFps = fps;
        RL.Raylib.SetTargetFPS(fps);
    }

    private FrameStats m_Stats, m_LastStats;

    /// <summary>What the last finished frame drew.</summary>
    public FrameStats frameStats => m_LastStats;

    public void BeginFrame()
    {
        m_Frame++;
        m_Stats = default;
        m_DrewScene = false;
        ApplyFrameRate();
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
    }

    public float NextDeltaTime() => m_Script != null ? ScriptedFrameDelta : m_Frame <= 1 ? 1f / Math.Max(1, m_AppliedFps) : RL.Raylib.GetFrameTime();

    private readonly TapLatch<int> m_Keys = new();

    public void PollInput()
    {
        if (m_Script != null)
        {
            Input.Feed(m_Script.Advance(m_Frame), ScriptedFrameDelta);
            return;
        }
        var s = new InputState();
        var mp = RL.Raylib.GetMousePosition();
        s.mousePosition = new Vector2(mp.X, Screen.height - mp.Y);
        // Buttons: the library keeps only whether each is held at a poll, and its event callbacks are
        // not reachable from here, so a click shorter than a frame is not seen.
        s.mouseButtons[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        s.mouseButtons[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        s.mouseButtons[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        var wheel = RL.Raylib.GetMouseWheelMoveV();
        s.scrollDelta = new Vector2(wheel.X, wheel.Y);
        // The library queues every key press of the last poll, even one already released again.
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) m_Keys.Press(k);
        foreach (var (key, native) in RaylibKeys.Map)
            if (m_Keys.Held(native, RL.Raylib.IsKeyDown((RL.KeyboardKey)native))) s.keysHeld.Add(key);
        m_Keys.Clear();
        var typed = new System.Text.StringBuilder();
        for (int cp = RL.Raylib.GetCharPressed(); cp != 0; cp = RL.Raylib.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        s.typed = typed.ToString();
        Input.Feed(s, RL.Raylib.GetFrameTime());
    }

    public void Draw()
    {
        // The GPU copies are keyed by the meshes and textures: after a scene load they would keep
        // the old scene's alive. They are uploaded again on first use.
        if (m_UploadedLoads != World.s_levelLoads)
        {
            UnloadMeshesAndTextures();
            m_UploadedLoads = World.s_levelLoads;
        }
        RenderPipeline.DrawFrame();
    }

    private int m_UploadedLoads;

    public void EndFrame()
    {
        if (!m_Visible && (m_DrewScene || m_Frame >= MaxHiddenFrames))
        {
            RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
            m_Visible = true;
        }
        m_LastShown = m_Visible;
        if (m_Visible) m_ShownFrames++;
        for (int i = 0; m_Visible && i < m_Screenshots.Count; i++)
        {
            var (frame, path) = m_Screenshots[i];
            if (frame != m_ShownFrames) continue;
            m_Screenshots.RemoveAt(i--);
            if (SaveScreenshot(path)) screenshotSaved?.Invoke(path);
        }
        RL.Raylib.EndDrawing();
        m_LastStats = m_Stats;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG (through a temporary file).</summary>
    public bool SaveScreenshot(string path) =>
        ReadScreenPixels(out var px, out int w, out int h) && ScreenCapture.SavePng(path, px, w, h);

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (RenderPipeline.device == this) RenderPipeline.device = null;
        if (AudioOutput.device == this) AudioOutput.device = null;
        if (Application.urlOpener == DesktopUrlOpener.Open) Application.urlOpener = null;
        UnloadAudio();
        UnloadDrawing();
        RL.Raylib.CloseWindow();
    }
}
