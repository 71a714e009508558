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
        // The backend waits for the next frame itself, polling input meanwhile (WaitForNextFrame);
        // the library's frame time still spans the whole frame, the wait included.
        if (m_AppliedFps == int.MinValue) RL.Raylib.SetTargetFPS(0);
        m_AppliedFps = fps;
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
        // With the last frame not presented yet its picture is still in the buffer: this frame starts
        // drawing once that is shown (PresentPending).
        if (!m_PresentPending) StartDrawing();
    }

    private static void StartDrawing()
    {
        RL.Raylib.BeginDrawing();
        RL.Rlgl.ClearColor(0, 0, 0, 255);
        NativeGl.Clear(color: true, depth: true);
    }

    private bool m_PresentPending;

    /// <summary>
    /// Presents the last frame if its present was put off (see EndFrame) and starts this frame's
    /// drawing; called before anything is drawn into the window.
    /// </summary>
    private void PresentPending()
    {
        if (!m_PresentPending) return;
        m_PresentPending = false;
        // Swaps and polls the events once more: what that poll saw counts for the next frame, as a
        // poll at the end of this one would.
        RL.Raylib.EndDrawing();
        RecordPoll();
        StartDrawing();
    }

    public float NextDeltaTime() => m_Script != null ? ScriptedFrameDelta : m_Frame <= 1 ? 1f / Math.Max(1, m_AppliedFps) : RL.Raylib.GetFrameTime();

    private readonly PolledInput m_Input = new();
    private static readonly RL.MouseButton[] s_Buttons = { RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle };

    public void PollInput()
    {
        if (m_Script != null)
        {
            Input.Feed(m_Script.Advance(m_Frame), ScriptedFrameDelta);
            return;
        }
        var mp = RL.Raylib.GetMousePosition();
        var s = m_Input.Take(new Vector2(mp.X, Screen.height - mp.Y),
            b => RL.Raylib.IsMouseButtonDown(s_Buttons[b]), k => RL.Raylib.IsKeyDown((RL.KeyboardKey)k), RaylibKeys.Map);
        Input.Feed(s, RL.Raylib.GetFrameTime());
    }

    public void Draw()
    {
        // The GPU copies are keyed by the meshes and textures: after a scene load they would keep
        // the old scene's alive. They are uploaded again on first use.
        if (m_UploadedLoads != World.s_levelLoads)
        {
            UnloadMeshesAndTextures();
            m_Batches.Forget();
            m_UploadedLoads = World.s_levelLoads;
        }
        RenderPipeline.DrawFrame();
    }

    private int m_UploadedLoads;

    /// <summary>Records what the last poll of the window's events saw, before the next poll forgets it.</summary>
    private void RecordPoll()
    {
        // A scripted run reads none of it; recording would only pile up.
        if (m_Script != null) return;
        // A button pressed and let go within one poll is still missed: the library's button callback
        // keeps only the last state, and its windowing layer is linked in without exported symbols,
        // so no callback of ours can listen beside it. Short polls leave only taps under a few ms.
        for (int b = 0; b < s_Buttons.Length; b++)
            if (RL.Raylib.IsMouseButtonPressed(s_Buttons[b])) m_Input.ButtonPressed(b);
        // Keys are queued by press, so one pressed and let go within a single poll is still here.
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) m_Input.KeyPressed(k);
        for (int cp = RL.Raylib.GetCharPressed(); cp != 0; cp = RL.Raylib.GetCharPressed()) m_Input.Typed(cp);
        var wheel = RL.Raylib.GetMouseWheelMoveV();
        m_Input.Scrolled(new Vector2(wheel.X, wheel.Y));
    }

    /// <summary>How often the events are polled while waiting for the next frame.</summary>
    public const double PollInterval = 0.002;

    private readonly System.Diagnostics.Stopwatch m_Clock = System.Diagnostics.Stopwatch.StartNew();
    private double m_PeriodStart;

    /// <summary>
    /// Holds the frame rate: instead of the library sleeping through the rest of the frame, wait in
    /// short steps and poll the events after each, so that a click shorter than a frame but longer
    /// than a step is seen down at one poll and counts.
    /// </summary>
    private void WaitForNextFrame()
    {
        double period = 1.0 / Math.Max(1, m_AppliedFps);
        double end = m_PeriodStart + period;
        double now = m_Clock.Elapsed.TotalSeconds;
        for (; now < end; now = m_Clock.Elapsed.TotalSeconds)
        {
            RL.Raylib.WaitTime(Math.Min(PollInterval, end - now));
            RL.Raylib.PollInputEvents();
            RecordPoll();
        }
        // The next frame is due one period after this one was, so that waking late does not add up
        // into a slower frame rate; a frame more than a period late starts the count again.
        m_PeriodStart = now - end < period ? end : now;
    }


    public void EndFrame()
    {
        // A frame that drew nothing still shows the last one first, then its own (cleared) picture.
        PresentPending();
        bool wasVisible = m_Visible;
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
        PresentOrFlush(wasVisible);
        m_LastStats = m_Stats;
        WaitForNextFrame();
    }

    /// <summary>
    /// Presents the frame and polls the events once (the library's own frame wait is off, see
    /// ApplyFrameRate). A frame that ends with no time left to wait is only flushed instead: the
    /// software rasteriser then draws it while the next frame updates and collects what it draws,
    /// and the present follows before that frame draws (PresentPending), about when the raster is
    /// done anyway. A frame with time to wait, and the first one shown, is presented at once.
    /// </summary>
    private void PresentOrFlush(bool wasVisible)
    {
        if (!wasVisible || m_Clock.Elapsed.TotalSeconds < m_PeriodStart + 1.0 / Math.Max(1, m_AppliedFps))
        {
            RL.Raylib.EndDrawing();
            RecordPoll();
            return;
        }
        RL.Rlgl.DrawRenderBatchActive();
        NativeGl.Flush();
        m_PresentPending = true;
        RL.Raylib.PollInputEvents();
        RecordPoll();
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
