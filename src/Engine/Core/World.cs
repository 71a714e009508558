namespace Engine;

/// <summary>
/// The engine world: owns the clock, the life-cycle state of every component and the frame loop.
/// Its static surface acts on <see cref="Current"/>, the world of the calling thread of execution
/// (see <see cref="WorldState"/>); tests give each harness a world of its own.
/// </summary>
public static partial class World
{
    private const double TimeEps = 1e-6;

    /// <summary>What one world holds of the frame loop: the clock, the life-cycle queues, routines and delayed calls.</summary>
    internal sealed class State
    {
        // Clock (doubles, so that long runs and fixed-step sums stay exact enough).
        internal double time, deltaTime, unscaledTime, unscaledDeltaTime, fixedTime, levelLoadTime;
        internal double fixedDeltaTime = 1.0 / 60.0;
        internal double maximumDeltaTime = 1.0 / 3.0;
        internal float timeScale = 1f;
        internal int frameCount;
        internal bool inFixedStep;
        internal bool inStep;
        internal int maxFixedStepsPerFrame = 8;
        internal int levelLoads;
        internal Action? drawPhase;

        // Running script components in the order they were enabled: the per-frame call order.
        internal readonly List<Behaviour> running = new();
        internal readonly List<Behaviour> pendingStart = new();
        internal readonly List<PendingDestroy> pendingDestroy = new();
        internal int deferDepth;
        internal Behaviour[] iterBuffer = new Behaviour[64];

        internal readonly List<Coroutine> routines = new();
        internal readonly List<InvokeEntry> invokes = new();
    }

    [ThreadStatic] private static WorldState? t_current;
    // The current world flows with async code; the thread-static copy keeps reading it cheap.
    private static readonly AsyncLocal<WorldState?> s_flowCurrent = new(static e => t_current = e.CurrentValue);
    private static readonly WorldState s_default = new();

    /// <summary>The world of the calling thread of execution: the one made current there, else the process's default world.</summary>
    public static WorldState Current => t_current ?? s_default;

    internal static WorldState? CurrentOrNull => t_current;

    internal static void SetCurrent(WorldState? world) => s_flowCurrent.Value = world;

    /// <summary>
    /// Makes a world current on this thread without touching the flow (physics worker threads call
    /// back into the engine for a world that runs elsewhere).
    /// </summary>
    internal static void EnterOnThisThread(WorldState world) => t_current = world;

    private static State C => Current.core;

    internal static ref double s_time => ref C.time;
    internal static ref double s_deltaTime => ref C.deltaTime;
    internal static ref double s_unscaledTime => ref C.unscaledTime;
    internal static ref double s_unscaledDeltaTime => ref C.unscaledDeltaTime;
    internal static ref double s_fixedTime => ref C.fixedTime;
    internal static ref double s_levelLoadTime => ref C.levelLoadTime;
    internal static ref double s_fixedDeltaTime => ref C.fixedDeltaTime;
    internal static ref double s_maximumDeltaTime => ref C.maximumDeltaTime;
    internal static ref float s_timeScale => ref C.timeScale;
    internal static ref int s_frameCount => ref C.frameCount;
    internal static ref bool s_inFixedStep => ref C.inFixedStep;

    private static ref bool s_inStep => ref C.inStep;

    /// <summary>At most this many fixed steps run in one frame; a longer backlog is dropped.</summary>
    public static int maxFixedStepsPerFrame { get => C.maxFixedStepsPerFrame; set => C.maxFixedStepsPerFrame = value; }

    /// <summary>Pointer events on colliders, raised first in each frame (the input layer subscribes).</summary>
    public static event Action? PointerPhase;

    /// <summary>The physics step, raised once per fixed step after FixedUpdate with the step length.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Trigger and collision enter/exit reporting, raised after each physics step.</summary>
    public static event Action? ContactPhase;

    /// <summary>Drawing, after LateUpdate (the backend subscribes); each world has its own subscribers.</summary>
    public static event Action? DrawPhase { add => C.drawPhase += value; remove => C.drawPhase -= value; }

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
        Current.DropResetSlots();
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
