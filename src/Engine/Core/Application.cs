namespace Engine;

/// <summary>Program-level state: whether the loop runs, the wished frame rate, a quit request.</summary>
public static class Application
{
    public static bool isPlaying { get; internal set; }

    /// <summary>Frames per second the windowed backend aims for; -1 means as fast as the display allows.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isEditor => false;
    public static bool isMobilePlatform => false;

    /// <summary>True once Quit was called; the loop ends after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static event Action? quitting;

    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        try { quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"A quitting handler threw: {e}"); }
    }

    internal static void ResetState()
    {
        isPlaying = false;
        targetFrameRate = -1;
        quitRequested = false;
        quitting = null;
    }
}
