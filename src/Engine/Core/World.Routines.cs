/*
 * Runs step routines and delayed calls by name for the current world. StartRoutine advances a
 * routine to its first wait, and the frame loop then calls ResumeRoutines in several phases to
 * advance those whose wait is over. Advance records the wait on the Coroutine; Finish ends a
 * routine and at once advances those waiting for it. Finished routines stay in s_routines until
 * ResumeRoutines removes them, so searches of that list must test isDone. RunInvokes makes the
 * delayed calls that are due on the scaled clock.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

public static partial class World
{
    private static List<Coroutine> s_routines => C.routines;
    private static List<InvokeEntry> s_invokes => C.invokes;

    /// <summary>
    /// Entries are shared by reference between s_invokes and the copy that RunInvokes walks, so
    /// setting cancelled stops a call even in the middle of a pass.
    /// </summary>
    internal sealed class InvokeEntry
    {
        public required Behaviour owner;
        public required string name;
        public MethodInfo? method;
        public double due;
        public double rate;   // <= 0: once
        public bool cancelled;
    }

    // ---- step routines ----

    internal static Coroutine StartRoutine(Behaviour owner, IEnumerator? routine, string? methodName)
    {
        if (routine == null)
        {
            Log.Error($"StartCoroutine on {owner.GetType().Name} of '{owner.gameObject.name}' was given no routine");
            return Coroutine.Finished();
        }
        // The m_Dying test keeps OnDisable and OnDestroy from starting routines on an owner that
        // is being torn down.
        if (owner.isDestroyed || owner.m_Dying || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"A step routine could not be started: the object '{owner.gameObject.name}' is inactive or destroyed");
            return Coroutine.Finished();
        }
        var c = new Coroutine(owner, routine, methodName);
        // Listed before it first runs, so that StopRoutinesOf can find it if the routine's own
        // first stretch stops its owner's routines.
        s_routines.Add(c);
        // A new routine runs to its first yield inside this call.
        Advance(c);
        return c;
    }

    internal static void StopRoutine(Coroutine? c)
    {
        if (c == null || c.isDone) return;
        Finish(c);
    }

    /// <summary>
    /// A null methodName stops all routines of the script. The loop goes by index because Finish
    /// may advance a waiting routine, which may start new ones and lengthen s_routines; a foreach
    /// would then throw.
    /// </summary>
    internal static void StopRoutinesOf(Behaviour b, string? methodName = null)
    {
        for (int i = 0; i < s_routines.Count; i++)
        {
            var c = s_routines[i];
            if (c.isDone || !ReferenceEquals(c.owner, b)) continue;
            if (methodName != null && c.methodName != methodName) continue;
            Finish(c);
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    private static void Advance(Coroutine c)
    {
        c.wait = Coroutine.Wait.None;
        c.waitingFor = null;
        c.custom = null;
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (c.isDone) return;
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                if (c.owner != null) LogCallbackException(c.owner, "step routine", e);
                else Log.Error($"A step routine threw: {e}");
                Finish(c);
                return;
            }
            // The routine may have been stopped from inside MoveNext. Finish has then emptied the
            // stack, and the Pop below would throw.
            if (c.isDone) return;
            if (!moved)
            {
                // A nested routine has ended, so its parent goes on in this same call without
                // losing a frame.
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                continue;
            }
            // Keeps a routine from resuming in the frame it yielded in: one that yields null
            // during Update of frame 10 is passed over later in that frame and goes on in frame
            // 11.
            c.yieldFrame = s_frameCount;
            switch (top.Current)
            {
                case null:
                    c.wait = Coroutine.Wait.NextFrame; return;
                // Counts from the scaled clock at the yield: 0.5 seconds asked for at 2.0 ends in
                // the first later frame where s_time reaches 2.5. While the time scale is 0 this
                // wait does not progress, but the realtime one does.
                case WaitForSeconds w:
                    c.wait = Coroutine.Wait.Seconds; c.resumeAt = s_time + w.seconds; return;
                case WaitForSecondsRealtime w:
                    c.wait = Coroutine.Wait.Realtime; c.resumeAt = s_unscaledTime + w.seconds; return;
                case WaitForFixedUpdate:
                    c.wait = Coroutine.Wait.FixedStep; return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.Wait.EndOfFrame; return;
                case Coroutine other:
                    // A finished routine will wake nobody, and one waiting for itself would never
                    // end, so both cases go on at once.
                    if (other.isDone || ReferenceEquals(other, c)) continue;
                    c.wait = Coroutine.Wait.Routine;
                    c.waitingFor = other;
                    (other.waiters ??= new()).Add(c);
                    return;
                case CustomYieldInstruction cy:
                    c.wait = Coroutine.Wait.Custom; c.custom = cy; return;
                case IEnumerator nested:
                    // A nested routine runs as part of this one, starting at once.
                    c.stack.Push(nested);
                    continue;
                default:
                    c.wait = Coroutine.Wait.NextFrame; return;
            }
        }
        Log.Error("A step routine ran 100000 steps without waiting; it was stopped");
        Finish(c);
    }

    /// <summary>
    /// Ends a routine that ran out, threw or was stopped. isDone is set first so that a nested call
    /// returns early, and the waiters are detached before they run because advancing them may lead
    /// back here. Each is checked again, since an earlier one may have stopped it.
    /// </summary>
    private static void Finish(Coroutine c)
    {
        if (c.isDone) return;
        c.isDone = true;
        c.stack.Clear();
        if (c.waitingFor?.waiters != null) c.waitingFor.waiters.Remove(c);
        var waiters = c.waiters;
        c.waiters = null;
        if (waiters == null) return;
        foreach (var w in waiters)
            if (!w.isDone && w.wait == Coroutine.Wait.Routine && ReferenceEquals(w.waitingFor, c)) Advance(w);
    }

    private static void ResumeRoutines(Coroutine.Wait phase)
    {
        if (s_routines.Count == 0) return;
        // Advancing a routine can start others, so the pass walks a copy. Each routine gets at
        // most one turn from this loop, and one that waits for the same phase again is left for
        // the next pass.
        var snapshot = s_routines.ToArray();
        foreach (var c in snapshot)
        {
            if (c.isDone) continue;
            // Timed and custom waits are tested only in the NextFrame phase. Fixed-step and
            // end-of-frame waits have no frame test, so a routine that yields WaitForFixedUpdate
            // in FixedUpdate goes on after the physics of that same step.
            bool ready = c.wait switch
            {
                Coroutine.Wait.NextFrame => phase == Coroutine.Wait.NextFrame && s_frameCount > c.yieldFrame,
                Coroutine.Wait.Seconds => phase == Coroutine.Wait.NextFrame && s_frameCount > c.yieldFrame && s_time + TimeEps >= c.resumeAt,
                Coroutine.Wait.Realtime => phase == Coroutine.Wait.NextFrame && s_frameCount > c.yieldFrame && s_unscaledTime + TimeEps >= c.resumeAt,
                Coroutine.Wait.Custom => phase == Coroutine.Wait.NextFrame && s_frameCount > c.yieldFrame && !PollCustom(c),
                Coroutine.Wait.FixedStep => phase == Coroutine.Wait.FixedStep,
                Coroutine.Wait.EndOfFrame => phase == Coroutine.Wait.EndOfFrame,
                Coroutine.Wait.Routine => c.waitingFor == null || c.waitingFor.isDone,
                _ => false,
            };
            if (ready) Advance(c);
        }
        s_routines.RemoveAll(c => c.isDone);
    }

    /// <summary>
    /// Returns true while the wait goes on. If keepWaiting throws, the routine is finished and true
    /// is returned as well, so that the caller does not advance it.
    /// </summary>
    private static bool PollCustom(Coroutine c)
    {
        try { return c.custom!.keepWaiting; }
        catch (Exception e)
        {
            if (c.owner != null) LogCallbackException(c.owner, "step routine wait", e);
            Finish(c);
            return true;
        }
    }

    internal static bool HasRoutines(Behaviour b) => s_routines.Any(c => !c.isDone && ReferenceEquals(c.owner, b));

    // ---- delayed calls by name ----

    internal static void ScheduleInvoke(Behaviour owner, string methodName, float delay, float rate)
    {
        var m = FindParameterless(owner.GetType(), methodName);
        if (m == null)
        {
            Log.Error($"Trying to invoke {owner.GetType().Name}.{methodName} on '{owner.gameObject.name}': no method without parameters has that name");
            return;
        }
        if (owner.isDestroyed || owner.m_Dying) return;
        // A negative delay counts as zero. At time 5, a delay of 2 and a rate of 0.5 give calls
        // due at 7, 7.5, 8 and so on.
        s_invokes.Add(new InvokeEntry { owner = owner, name = methodName, method = m, due = s_time + Math.Max(0f, delay), rate = rate });
    }

    private static MethodInfo? FindParameterless(Type type, string name)
    {
        // GetMethods on a derived type leaves out the private methods of its bases, so each level
        // is searched by itself, the most derived first.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetParameters().Length == 0 && !m.ContainsGenericParameters) return m;
        return null;
    }

    internal static void CancelInvokesOf(Behaviour b, string? methodName)
    {
        foreach (var e in s_invokes)
            if (ReferenceEquals(e.owner, b) && (methodName == null || e.name == methodName)) e.cancelled = true;
        s_invokes.RemoveAll(e => e.cancelled);
    }

    /// <summary>
    /// A one-time call already reads as false while its method runs, because RunInvokes marks it
    /// cancelled beforehand.
    /// </summary>
    internal static bool IsInvoking(Behaviour b, string? methodName) =>
        s_invokes.Any(e => !e.cancelled && ReferenceEquals(e.owner, b) && (methodName == null || e.name == methodName));

    private static void RunInvokes()
    {
        if (s_invokes.Count == 0) return;
        // Calls scheduled by an invoked method are not in this copy, so even one without delay
        // waits for the next frame.
        foreach (var e in s_invokes.ToArray())
        {
            if (e.cancelled || e.due > s_time + TimeEps) continue;
            if (e.owner.isDestroyed) { e.cancelled = true; continue; }
            // The entry is updated before the call, so a throwing method is not retried. The next
            // time builds on due, not on s_time, which avoids drift: due 1.0 with rate 0.1,
            // reached at 1.35, becomes 1.1, and the late calls catch up one per frame.
            if (e.rate > 0) e.due += e.rate;
            else e.cancelled = true;
            try { e.method!.Invoke(e.owner, null); }
            catch (Exception ex) { LogCallbackException(e.owner, e.name, ex); }
        }
        s_invokes.RemoveAll(e => e.cancelled);
    }
}
