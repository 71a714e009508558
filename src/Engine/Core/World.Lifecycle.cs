namespace Engine;

public static partial class World
{
    internal enum Callback { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    private static List<Behaviour> s_running => C.running;
    private static List<Behaviour> s_pendingStart => C.pendingStart;
    private static List<PendingDestroy> s_pendingDestroy => C.pendingDestroy;
    private static ref int s_deferDepth => ref C.deferDepth;

    internal readonly record struct PendingDestroy(Object Target, double Due);

    /// <summary>
    /// Holds back Awake/OnEnable while a batch of objects is built (scene load, copying); when the
    /// outermost batch ends, everything in the loaded scenes catches up in hierarchy order.
    /// </summary>
    public static IDisposable DeferActivation()
    {
        s_deferDepth++;
        return new DeferScope();
    }

    private sealed class DeferScope : IDisposable
    {
        private bool m_Done;
        public void Dispose()
        {
            if (m_Done) return;
            m_Done = true;
            if (s_deferDepth > 0 && --s_deferDepth == 0)
                foreach (var r in AllRoots()) ReconcileTree(r);
        }
    }

    internal static bool ActivationDeferred => s_deferDepth > 0;

    // Scene loading holds activation back itself and wakes the new scene's roots when it is ready.
    internal static void BeginDefer() => s_deferDepth++;
    internal static void EndDefer() { if (s_deferDepth > 0) s_deferDepth--; }

    internal static void MarkLevelLoaded()
    {
        s_levelLoadTime = s_time;
        s_levelLoads++;
    }

    /// <summary>Scene loads so far in this world; never reset, so caches can tell that one happened.</summary>
    internal static ref int s_levelLoads => ref C.levelLoads;

    /// <summary>Drops a tree that never woke (a failed scene build) without any callbacks.</summary>
    internal static void DiscardSilently(GameObject go)
    {
        var tree = new List<GameObject>();
        CollectTree(go, tree);
        go.transform.DetachForDestroy();
        foreach (var g in tree) { foreach (var c in g.ComponentsInternal) c.MarkDestroyed(); g.MarkDestroyed(); }
    }

    /// <summary>Brings every component of the tree in line with its active and enabled state.</summary>
    internal static void ReconcileTree(GameObject go)
    {
        if (s_deferDepth > 0) return;
        var list = new List<Component>();
        CollectComponents(go, list);
        foreach (var c in list) Reconcile(c);
    }

    private static void CollectComponents(GameObject go, List<Component> into)
    {
        into.AddRange(go.ComponentsInternal);
        foreach (var child in go.transform.ChildrenInternal) CollectComponents(child.gameObject, into);
    }

    /// <summary>
    /// Runs whatever callbacks a component is owed: Awake at its first activation, OnEnable when it
    /// becomes active and enabled, OnDisable when it stops being so. Flags are set before each call
    /// so that a callback that changes the state again is handled by the nested call.
    /// </summary>
    internal static void Reconcile(Component c)
    {
        if (s_deferDepth > 0 || c.isDestroyed) return;
        var go = c.gameObject;
        if (c.m_Dying || !go.activeInHierarchy)
        {
            if (c.m_Running) StopRunning(c);
            if (c is Behaviour b && !go.activeInHierarchy) StopRoutinesOf(b);
            return;
        }
        if (!c.m_Awoken)
        {
            c.m_Awoken = true;
            Call(c, Callback.Awake);
            Reconcile(c);
            return;
        }
        bool want = c.enabledSelf;
        if (want && !c.m_Running)
        {
            c.m_Running = true;
            if (c is Behaviour b)
            {
                s_running.Add(b);
                if (!b.m_Started) s_pendingStart.Add(b);
            }
            Call(c, Callback.OnEnable);
        }
        else if (!want && c.m_Running)
        {
            StopRunning(c);
        }
    }

    private static void StopRunning(Component c)
    {
        c.m_Running = false;
        if (c is Behaviour b) s_running.Remove(b);
        Call(c, Callback.OnDisable);
    }

    /// <summary>Runs Start for every running script that has not had it, until no new ones appear.</summary>
    internal static void FlushStarts()
    {
        for (int guard = 0; s_pendingStart.Count > 0 && guard < 100; guard++)
        {
            var batch = s_pendingStart.ToArray();
            s_pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.m_Started || !b.m_Running || b.isDestroyed) continue;
                b.m_Started = true;
                Call(b, Callback.Start);
            }
        }
    }

    internal static void Call(Component c, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Awake: c.EngineAwake(); break;
                case Callback.OnEnable: c.EngineOnEnable(); break;
                case Callback.OnDisable: c.EngineOnDisable(); break;
                case Callback.OnDestroy: c.EngineOnDestroy(); break;
                case Callback.Start: ((Behaviour)c).Start(); break;
                case Callback.FixedUpdate: ((Behaviour)c).FixedUpdate(); break;
                case Callback.Update: ((Behaviour)c).Update(); break;
                case Callback.LateUpdate: ((Behaviour)c).LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            LogCallbackException(c, cb.ToString(), e);
        }
    }

    /// <summary>Logs an exception thrown from a component's code, naming the component type and its object.</summary>
    public static void LogCallbackException(Component c, string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{c.objectNameForLog}': {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// Calls a callback on every running, started script of the current frame order. The
    /// physics and input layers use it to raise trigger and pointer callbacks safely.
    /// </summary>
    public static void Raise(Component target, string what, Action<Behaviour> call)
    {
        foreach (var c in target.gameObject.ComponentsInternal.ToArray())
        {
            if (c is not Behaviour b || !b.m_Running || b.isDestroyed) continue;
            try { call(b); }
            catch (Exception e) { LogCallbackException(b, what, e); }
        }
    }

    private static void ScheduleDestroy(Object obj, float t)
    {
        if (obj is Transform tr)
        {
            Log.Error($"Destroying the Transform of '{tr.gameObject.name}' is not allowed; destroy the object instead");
            return;
        }
        // Outside play (tools, editor-style tests) there are no frames to wait for: destroy at once.
        if (!Application.isPlaying) { DestroyNow(obj); return; }
        double due = t <= 0 || float.IsNaN(t) ? double.NegativeInfinity : s_time + t;
        s_pendingDestroy.Add(new PendingDestroy(obj, due));
    }

    /// <summary>Destroys what is due at the end of this frame (destroys requested meanwhile included).</summary>
    private static void ProcessDestroys()
    {
        for (int guard = 0; guard < 100; guard++)
        {
            var due = new List<Object>();
            for (int i = 0; i < s_pendingDestroy.Count; i++)
            {
                var p = s_pendingDestroy[i];
                if (p.Due > s_time + TimeEps) continue;
                due.Add(p.Target);
                s_pendingDestroy.RemoveAt(i--);
            }
            if (due.Count == 0) return;
            foreach (var o in due) DestroyNow(o);
        }
    }

    internal static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: TeardownObject(go); break;
            case Transform tr: Log.Error($"Destroying the Transform of '{tr.gameObject.name}' is not allowed; destroy the object instead"); break;
            case Component c: TeardownComponent(c); break;
            default: obj.MarkDestroyed(); break;
        }
    }

    /// <summary>OnDisable for the whole tree, then OnDestroy for each component that woke, then gone.</summary>
    internal static void TeardownObject(GameObject go)
    {
        if (go.isDestroyed || go.m_Dying) return;
        var tree = new List<GameObject>();
        CollectTree(go, tree);
        foreach (var g in tree) g.m_Dying = true;
        foreach (var g in tree)
            foreach (var c in g.ComponentsInternal.ToArray())
            {
                if (c.m_Running) StopRunning(c);
                if (c is Behaviour b) { StopRoutinesOf(b); CancelInvokesOf(b, null); }
            }
        foreach (var g in tree)
            foreach (var c in g.ComponentsInternal.ToArray())
            {
                if (c.m_Awoken && !c.isDestroyed) Call(c, Callback.OnDestroy);
                if (c is Behaviour b) { StopRoutinesOf(b); CancelInvokesOf(b, null); }
            }
        go.transform.DetachForDestroy();
        foreach (var g in tree)
        {
            foreach (var c in g.ComponentsInternal) c.MarkDestroyed();
            g.MarkDestroyed();
        }
    }

    internal static void TeardownComponent(Component c)
    {
        if (c.isDestroyed || c.m_Dying) return;
        c.m_Dying = true;
        if (c.m_Running) StopRunning(c);
        if (c is Behaviour b) { StopRoutinesOf(b); CancelInvokesOf(b, null); }
        if (c.m_Awoken) Call(c, Callback.OnDestroy);
        if (c is Behaviour b2) { StopRoutinesOf(b2); CancelInvokesOf(b2, null); }
        c.gameObject.RemoveComponentInternal(c);
        c.MarkDestroyed();
    }
}
