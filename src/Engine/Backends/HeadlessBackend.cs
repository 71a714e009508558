namespace Engine;

/// <summary>
/// No window, no GPU: a fixed clock and scripted input. Used by every test and by --headless.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float frameDelta = 1f / 60f)
    {
        this.frameDelta = frameDelta > 0f && float.IsFinite(frameDelta) ? frameDelta : 1f / 60f;
        EngineServices.EnsureInstalled();
        input = new InputScript(() => framesRun);
        Screen.SetSize(1280, 720);
        RenderPipeline.device = renderDevice;
        AudioOutput.device = audio;
    }

    /// <summary>Scripted mouse, keyboard and touch input, replayed frame by frame.</summary>
    public InputScript input { get; }

    /// <summary>Records every camera render; fills render textures in software.</summary>
    public HeadlessRenderDevice renderDevice { get; } = new();

    /// <summary>Records every sound played.</summary>
    public RecordingAudioDevice audio { get; } = new();

    /// <summary>The virtual screen's size in pixels (1280 by 720 at the start).</summary>
    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public string name => "headless";

    /// <summary>The fixed seconds every frame stands for.</summary>
    public float frameDelta { get; set; }

    /// <summary>Frames begun so far.</summary>
    public int framesRun { get; private set; }

    /// <summary>Times the draw phase ran.</summary>
    public int drawCount { get; private set; }

    public bool shouldClose { get; set; }

    /// <summary>
    /// Scripted input: called with the number of the frame about to run, before the world steps.
    /// The input layer feeds its simulated devices from here.
    /// </summary>
    public event Action<int>? inputScript;

    /// <summary>Called in each draw phase (tests may hook a check on what would be drawn).</summary>
    public event Action? drawing;

    public void BeginFrame() => framesRun++;

    public float NextDeltaTime() => frameDelta;

    public void PollInput()
    {
        try { inputScript?.Invoke(framesRun); }
        catch (Exception e) { Log.Error($"The input script threw: {e}"); }
        Input.Feed(input.Advance(framesRun), frameDelta);
    }

    public void Draw()
    {
        drawCount++;
        drawing?.Invoke();
        RenderPipeline.DrawFrame();
    }

    public void EndFrame() { }

    public void Dispose()
    {
        if (RenderPipeline.device == renderDevice) RenderPipeline.device = null;
        if (AudioOutput.device == audio) AudioOutput.device = null;
    }
}
