namespace Engine;

/// <summary>
/// Test harness for anything that needs the engine world: a fresh world on creation, frame
/// stepping on a fixed clock through a <see cref="HeadlessBackend"/>, and a full reset of the
/// world's global state (scenes, objects, time, layers, hooks it changed) on Dispose.
/// <para>
/// The world is global: test classes that use it must not run in parallel. In a test project put
/// <c>[assembly: CollectionBehavior(DisableTestParallelization = true)]</c> in one file, or put
/// the classes in one collection defined with <c>[CollectionDefinition("Engine", DisableParallelization = true)]</c>.
/// </para>
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    private readonly Func<string, Scene, bool>? m_SavedBuilder;
    private readonly Func<string, Transform?, GameObject?>? m_SavedTemplates;
    private readonly Action m_Draw;
    private readonly Action m_ForgetRenders;
    private bool m_Disposed;

    public HeadlessHarness(float frameDelta = 1f / 60f)
    {
        m_SavedBuilder = SceneManager.SceneBuilder;
        m_SavedTemplates = GameObject.TemplateInstantiator;
        World.Reset();
        SceneFiles.Install();
        Application.isPlaying = true;
        Backend = new HeadlessBackend(frameDelta);
        m_Draw = Backend.Draw;
        World.DrawPhase += m_Draw;
        // The recorded renders refer to the cameras and meshes of the world that a reset drops.
        m_ForgetRenders = Backend.renderDevice.ClearRecords;
        World.Resetting += m_ForgetRenders;
    }

    public HeadlessBackend Backend { get; }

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
        World.DrawPhase -= m_Draw;
        World.Resetting -= m_ForgetRenders;
        World.Reset();
        Backend.Dispose();
        SceneManager.SceneBuilder = m_SavedBuilder;
        GameObject.TemplateInstantiator = m_SavedTemplates;
    }
}
