namespace Engine;

/// <summary>Drives the world with a backend: one backend frame per world step.</summary>
public static class EngineLoop
{
    /// <summary>Enters play and loads the first scene at once (none: keep the empty start scene).</summary>
    public static bool Begin(string? firstScene)
    {
        World.EnsureInitialized();
        Application.isPlaying = true;
        return firstScene == null || SceneManager.LoadSceneImmediate(firstScene);
    }

    /// <summary>
    /// Runs frames until the backend closes, the application quits or maxFrames have been shown
    /// (negative: no limit). Returns the number of frames shown.
    /// </summary>
    public static int Run(IBackend backend, int maxFrames = -1)
    {
        int frames = 0;
        Action draw = backend.Draw;
        World.DrawPhase += draw;
        Application.isPlaying = true;
        try
        {
            while ((maxFrames < 0 || frames < maxFrames) && !backend.shouldClose && !Application.quitRequested)
            {
                RunFrame(backend);
                if (backend.lastFrameShown) frames++;
            }
        }
        finally { World.DrawPhase -= draw; }
        return frames;
    }

    /// <summary>One frame: begin, input, world step (its draw phase draws), end.</summary>
    internal static void RunFrame(IBackend backend)
    {
        backend.BeginFrame();
        backend.PollInput();
        World.Step(backend.NextDeltaTime());
        backend.EndFrame();
    }
}
