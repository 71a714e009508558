namespace Engine;

/// <summary>The size of the window (or the headless backend's virtual screen) in pixels.</summary>
public static class Screen
{
    private sealed class State { internal int width = 1280, height = 720; internal bool fullScreen; }
    private static readonly WorldLocal<State> s_state = new(() => new State());

    public static int width { get => s_state.Get().width; private set => s_state.Get().width = value; }
    public static int height { get => s_state.Get().height; private set => s_state.Get().height = value; }
    public static float dpi => 96f;
    public static bool fullScreen { get => s_state.Get().fullScreen; set => s_state.Get().fullScreen = value; }

    /// <summary>Set by the backend when the window opens or is resized.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
