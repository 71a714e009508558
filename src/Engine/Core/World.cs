namespace Engine;

/// <summary>
/// The engine world: owns the clock, the life-cycle state of every component and the frame loop.
/// It is global, like the engine it stands in for: one world per process. Tests reset it through
/// the headless harness and must not run in parallel with each other.
/// </summary>
public static partial class World
{
    private const double TimeEps = 1e-6;

    // Clock (doubles, so that long runs and fixed-step sums stay exact enough).
    internal static double s_time, s_deltaTime, s_unscaledTime, s_unscaledDeltaTime, s_fixedTime, s_levelLoadTime;
    internal static double s_fixedDeltaTime = 1.0 / 60.0;
    internal static double s_maximumDeltaTime = 1.0 / 3.0;
    internal static float s_timeScale = 1f;
    internal static int s_frameCount;
    internal static bool s_inFixedStep;

    private static bool s_inStep;

    /// <summary>At most this many fixed steps run in one frame; a longer backlog is dropped.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Pointer events on colliders, raised first in each frame (the input layer subscribes).</summary>
    public static event Action? PointerPhase;

    /// <summary>The physics step, raised once per fixed step after FixedUpdate with the step length.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Trigger and collision enter/exit reporting, raised after each physics step.</summary>
    public static event Action? ContactPhase;

    /// <summary>Drawing, after LateUpdate (the backend subscribes).</summary>
    public static event Action? DrawPhase;

    /// <summary>Raised by <see cref="Reset"/> so that subsystems clear their global state too.</summary>
    public static event Action? Resetting;

    static World()
    {
        Object.DestroyHandler = ScheduleDestroy;
        Object.DestroyImmediateHandler = DestroyNow;
    }

    /// <summary>
    /// The handlers without those that belong to an engine object. A reset runs no OnDisable, so a
    /// static event that components join while enabled keeps them, and their whole scene, unless
    /// its owner drops them on <see cref="Resetting"/> with this.
    /// </summary>
    public static T? WithoutObjectHandlers<T>(T? handlers) where T : Delegate
    {
        if (handlers == null) return null;
        Delegate? kept = null;
        foreach (var d in handlers.GetInvocationList())
            if (d.Target is not Object) kept = Delegate.Combine(kept, d);
        return (T?)kept;
    }

    /// <summary>Makes sure the world's hooks are installed (touching any member does it).</summary>
    public static void EnsureInitialized() { }

    /// <summary>
    /// Forgets every object, routine, delayed call and timer, and starts over with an empty scene:
    /// no callbacks run for what is dropped. Subscribed phase hooks stay.
    /// </summary>
    public static void Reset()
    {
        SafeRaise(Resetting, "Reset");
        foreach (var go in AllObjects()) { foreach (var c in go.ComponentsInternal) c.MarkDestroyed(); go.MarkDestroyed(); }
        s_running.Clear();
        s_pendingStart.Clear();
        s_routines.Clear();
        s_invokes.Clear();
        s_pendingDestroy.Clear();
        s_deferDepth = 0;
        s_time = s_deltaTime = s_unscaledTime = s_unscaledDeltaTime = s_fixedTime = s_levelLoadTime = 0;
        s_fixedDeltaTime = 1.0 / 60.0;
        s_maximumDeltaTime = 1.0 / 3.0;
        s_timeScale = 1f;
        s_frameCount = 0;
        s_inFixedStep = false;
        maxFixedStepsPerFrame = 8;
        LayerMask.ResetNames();
        Application.ResetState();
        SceneManager.ResetState();
    }

    /// <summary>Where newly created objects go: the scene being loaded, else the active scene.</summary>
    internal static Scene TargetScene => SceneManager.TargetScene;

    /// <summary>Roots of the loaded scenes: the active one first, then the one that survives loads.</summary>
    internal static List<GameObject> AllRoots()
    {
        var list = new List<GameObject>();
        foreach (var s in SceneManager.LoadedScenesInternal)
            foreach (var r in s.RootsInternal)
                if (!r.isDestroyed) list.Add(r);
        return list;
    }

    /// <summary>Every object of the loaded scenes, depth first.</summary>
    internal static List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var r in AllRoots()) CollectTree(r, list);
        return list;
    }

    internal static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.ChildrenInternal) CollectTree(c.gameObject, into);
    }

    private static void SafeRaise(Action? hook, string what)
    {
        if (hook == null) return;
        foreach (var d in hook.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"The {what} hook {d.Method.DeclaringType?.Name}.{d.Method.Name} threw: {e}"); }
        }
    }
}
