namespace Engine;

/// <summary>Program-level state: whether the loop runs, the wished frame rate, a quit request.</summary>
public static class Application
{
    private sealed class State
    {
        internal bool isPlaying, quitRequested;
        internal int targetFrameRate = -1;
        internal Action? quitting;
        internal Action<string>? urlOpener;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();

    public static bool isPlaying { get => S.isPlaying; internal set => S.isPlaying = value; }

    /// <summary>Frames per second the windowed backend aims for; -1 means as fast as the display allows.</summary>
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }

    public static bool isEditor => false;
    public static bool isMobilePlatform => false;

    /// <summary>True once Quit was called; the loop ends after the current frame.</summary>
    public static bool quitRequested { get => S.quitRequested; private set => S.quitRequested = value; }

    public static event Action? quitting { add => S.quitting += value; remove => S.quitting -= value; }

    /// <summary>
    /// Hands a web address to the platform's browser. The windowed backend installs its opener;
    /// without one (headless runs, tests) the address is only logged.
    /// </summary>
    public static Action<string>? urlOpener { get => S.urlOpener; set => S.urlOpener = value; }

    /// <summary>
    /// Opens an absolute http or https address; anything else is refused with a log line, so
    /// that no file path or other scheme reaches the desktop's opener.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"OpenURL: \"{url}\" is not an http or https address; nothing is opened");
            return false;
        }
        var opener = urlOpener;
        if (opener == null)
        {
            Log.Info("OpenURL (no browser in this run): " + url);
            return true;
        }
        try
        {
            opener(url!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"OpenURL: the browser could not be started for {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && !url!.Any(char.IsControl);

    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        try { S.quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"A quitting handler threw: {e}"); }
    }

    internal static void ResetState()
    {
        isPlaying = false;
        targetFrameRate = -1;
        quitRequested = false;
        S.quitting = null;
    }
}
