namespace Engine;

/// <summary>The size of the window (or the headless backend's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi => 96f;
    public static bool fullScreen { get; set; }

    /// <summary>Set by the backend when the window opens or is resized.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
