namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// The active scene and scene loading. A load replaces the active scene at the end of the frame:
/// the new scene is built first (activation held back), then every object of the old one that does
/// not survive loads gets OnDisable and OnDestroy, then the new objects wake in hierarchy order.
/// </summary>
public static class SceneManager
{
    private sealed class State
    {
        internal Scene active = NewLoaded("Untitled");
        internal Scene dontDestroy = NewLoaded("DontDestroyOnLoad");
        internal Scene? loading;
        internal string? pendingLoad;
        internal readonly Dictionary<string, Action<Scene>> codeScenes = new();
        internal Func<string, Scene, bool>? sceneBuilder;
        internal Action<Scene, LoadSceneMode>? sceneLoaded;
        internal Action<Scene>? sceneUnloaded;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();
    private static ref Scene s_active => ref S.active;
    private static ref Scene s_dontDestroy => ref S.dontDestroy;
    private static ref Scene? s_loading => ref S.loading;
    private static ref string? s_pendingLoad => ref S.pendingLoad;
    private static Dictionary<string, Action<Scene>> s_codeScenes => S.codeScenes;

    /// <summary>
    /// Builds the scene of the given name into the given (empty) scene, returning false when there
    /// is no such scene. The scene-file reader installs it; code-registered scenes are tried first.
    /// </summary>
    public static Func<string, Scene, bool>? SceneBuilder { get => S.sceneBuilder; set => S.sceneBuilder = value; }

    /// <summary>Raised after a load, once the new scene's objects are awake and enabled.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }

    /// <summary>Raised after a scene's objects were destroyed by a load.</summary>
    public static event Action<Scene>? sceneUnloaded { add => S.sceneUnloaded += value; remove => S.sceneUnloaded -= value; }

    private static Scene NewLoaded(string name) => new(name) { isLoaded = true };

    public static Scene GetActiveScene() => s_active;

    /// <summary>The scene that holds the objects kept across loads.</summary>
    internal static Scene DontDestroyScene => s_dontDestroy;

    internal static Scene TargetScene => s_loading ?? s_active;

    internal static Scene[] LoadedScenesInternal => new[] { s_active, s_dontDestroy };

    public static int sceneCount => 1;

    /// <summary>The name of a scene load requested for the end of this frame, if any.</summary>
    public static string? pendingLoad => s_pendingLoad;

    /// <summary>Registers a scene built by code (placeholders, tests); it shadows a file of the same name.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => s_codeScenes[name] = build;

    /// <summary>Asks for the named scene to replace the active one at the end of the frame.</summary>
    public static void LoadScene(string sceneName) => s_pendingLoad = sceneName;

    public static void LoadScene(string sceneName, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Additive) Log.Warning($"Additive loading is not supported; '{sceneName}' replaces the active scene");
        LoadScene(sceneName);
    }

    internal static void ProcessPendingLoad()
    {
        var name = s_pendingLoad;
        if (name == null) return;
        s_pendingLoad = null;
        LoadSceneImmediate(name);
    }

    /// <summary>
    /// Loads a scene at once (program start, tests); inside a frame use <see cref="LoadScene(string)"/>.
    /// Returns false, logs and keeps the current scene when it cannot be built.
    /// </summary>
    public static bool LoadSceneImmediate(string sceneName)
    {
        var scene = new Scene(sceneName);
        bool ok = false;
        var outer = s_loading;
        s_loading = scene;
        World.BeginDefer();
        try
        {
            if (s_codeScenes.TryGetValue(sceneName, out var build)) { build(scene); ok = true; }
            else if (SceneBuilder != null) ok = SceneBuilder(sceneName, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{sceneName}' failed: {e}");
            ok = false;
        }
        finally
        {
            s_loading = outer;
            World.EndDefer();
        }
        if (!ok)
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded");
            foreach (var r in scene.RootsInternal.ToArray()) World.DiscardSilently(r);
            return false;
        }

        var old = s_active;
        foreach (var r in old.RootsInternal.ToArray()) World.TeardownObject(r);
        old.isLoaded = false;
        RaiseUnloaded(old);

        s_active = scene;
        scene.isLoaded = true;
        World.MarkLevelLoaded();
        foreach (var r in World.AllRoots()) World.ReconcileTree(r);
        var handlers = S.sceneLoaded;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)d)(scene, LoadSceneMode.Single); }
                catch (Exception e) { Log.Error($"A sceneLoaded handler threw: {e}"); }
            }
        return true;
    }

    private static void RaiseUnloaded(Scene old)
    {
        var handlers = S.sceneUnloaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(old); }
            catch (Exception e) { Log.Error($"A sceneUnloaded handler threw: {e}"); }
        }
    }

    internal static void ResetState()
    {
        s_active = NewLoaded("Untitled");
        s_dontDestroy = NewLoaded("DontDestroyOnLoad");
        s_loading = null;
        s_pendingLoad = null;
        s_codeScenes.Clear();
        S.sceneLoaded = null;
        S.sceneUnloaded = null;
    }

    /// <summary>Starts the world over with an empty active scene of the given name (tests, program start).</summary>
    internal static void SetActiveEmpty(string name) => s_active = NewLoaded(name);
}
