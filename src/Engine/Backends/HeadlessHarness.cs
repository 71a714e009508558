namespace Engine;

/// <summary>
/// Test harness for anything that needs the engine world: a world of its own, current on the
/// creating thread of execution (and the code it awaits) until Dispose, frame stepping on a fixed
/// clock through a <see cref="HeadlessBackend"/>, and the world disposed on Dispose.
/// <para>
/// Harnesses on different threads of execution run side by side. Tests that open a window share
/// the one window backend and must stay in one serial collection.
/// </para>
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    private readonly WorldState m_World;
    private readonly IDisposable m_Current;
    private readonly Action m_Draw;
    private readonly Action m_ForgetRenders;
    private bool m_Disposed;

    public HeadlessHarness(float frameDelta = 1f / 60f)
    {
        m_World = WorldState.Create();
        m_Current = m_World.MakeCurrent();
        World.Reset();
        SceneFiles.Install();
        Application.isPlaying = true;
        Backend = new HeadlessBackend(frameDelta);
        m_Draw = Backend.Draw;
        World.DrawPhase += m_Draw;
        // The recorded renders refer to the cameras and meshes of the world that a reset drops.
        // The reset hook is process-wide: only this world's resets concern this device.
        m_ForgetRenders = () => { if (World.Current == m_World) Backend.renderDevice.ClearRecords(); };
        World.Resetting += m_ForgetRenders;
    }

    public HeadlessBackend Backend { get; }

    /// <summary>The harness's world.</summary>
    public WorldState world => m_World;

    /// <summary>
    /// Whether the application counts as playing (default true). Off, destruction happens at once
    /// and code that behaves differently outside play can be tested; frames still step.
    /// </summary>
    public bool playing
    {
        get => Application.isPlaying;
        set => Application.isPlaying = value;
    }

    /// <summary>Seconds per stepped frame.</summary>
    public float frameDelta
    {
        get => Backend.frameDelta;
        set => Backend.frameDelta = value;
    }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        // Stepped from another thread of execution (a benchmark's runner), the harness's world still runs.
        using var _ = World.Current == m_World ? null : m_World.MakeCurrent();
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(Backend);
    }

    /// <summary>Runs frames until at least the given unscaled seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Backend.frameDelta - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when maxFrames ran out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A new root object in the active scene with one component.</summary>
    public T Add<T>(string objectName) where T : Component => new GameObject(objectName).AddComponent<T>();

    /// <summary>Registers a scene built by code and loads it at once.</summary>
    public bool LoadScene(string sceneName, Action<Scene> build)
    {
        SceneManager.RegisterScene(sceneName, build);
        return SceneManager.LoadSceneImmediate(sceneName);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        using (m_World.MakeCurrent())
        {
            World.DrawPhase -= m_Draw;
            World.Resetting -= m_ForgetRenders;
            Backend.Dispose();
        }
        m_World.Dispose();
        m_Current.Dispose();
    }
}
