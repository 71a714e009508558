/*
 * Advances the current world by one frame. Step moves the clocks, then runs the phases in a fixed
 * order; FlushStarts comes before each script phase because ForEachRunning skips scripts that have
 * not had Start. RunFixedSteps moves s_fixedTime towards s_time in equal steps, with FixedUpdate,
 * physics and contacts in each one.
 */
namespace Engine;

public static partial class World
{
    private static ref Behaviour[] s_iterBuffer => ref C.iterBuffer;

    /// <summary>True while a frame is being run.</summary>
    public static bool inFrame => s_inStep;

    /// <summary>
    /// Runs one frame of dt unscaled seconds: pointer events, the fixed steps that time has
    /// accumulated (FixedUpdate, physics, contacts), Update, step routines, delayed calls,
    /// LateUpdate, drawing, end-of-frame destruction, then a requested scene load.
    /// </summary>
    public static void Step(float dt)
    {
        if (s_inStep) { Log.Error("World.Step was called from inside a frame; ignored"); return; }
        s_inStep = true;
        try
        {
            // A negative, infinite or NaN dt counts as zero: the clocks stand still, but the frame
            // is still counted and its phases run.
            double raw = float.IsFinite(dt) && dt > 0 ? dt : 0.0;
            // Only the scaled clock is capped: with dt 1, a cap of 1/3 and time scale 1,
            // s_unscaledTime gains 1 and s_time gains 1/3.
            double capped = Math.Min(raw, s_maximumDeltaTime);
            s_unscaledDeltaTime = raw;
            s_unscaledTime += raw;
            s_deltaTime = capped * s_timeScale;
            s_time += s_deltaTime;
            s_frameCount++;

            FlushStarts();
            SafeRaise(PointerPhase, "pointer");
            RunFixedSteps();

            FlushStarts();
            ForEachRunning(Callback.Update);
            ResumeRoutines(Coroutine.Wait.NextFrame);
            RunInvokes();

            FlushStarts();
            ForEachRunning(Callback.LateUpdate);

            SafeRaise(C.drawPhase, "draw");
            ResumeRoutines(Coroutine.Wait.EndOfFrame);
            ProcessDestroys();
            SceneManager.ProcessPendingLoad();
        }
        finally
        {
            s_inFixedStep = false;
            s_inStep = false;
        }
    }

    private static void RunFixedSteps()
    {
        double step = s_fixedDeltaTime;
        if (step <= 0) return;
        int steps = 0;
        while (s_fixedTime + step <= s_time + TimeEps)
        {
            // With a step of 0.02, a limit of 8 and a gap of 0.25, eight steps leave 0.09; the
            // remainder keeps 0.01 of it, so only whole steps are dropped.
            if (steps == maxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                s_fixedTime = s_time - (s_time - s_fixedTime) % step;
                break;
            }
            steps++;
            s_fixedTime += step;
            s_inFixedStep = true;
            try
            {
                FlushStarts();
                ForEachRunning(Callback.FixedUpdate);
                var physics = PhysicsStep;
                if (physics != null)
                    foreach (var d in physics.GetInvocationList())
                    {
                        try { ((Action<float>)d)((float)step); }
                        catch (Exception e) { Log.Error($"The physics step hook threw: {e}"); }
                    }
                SafeRaise(ContactPhase, "contact");
                ResumeRoutines(Coroutine.Wait.FixedStep);
            }
            finally { s_inFixedStep = false; }
        }
    }

    private static void ForEachRunning(Callback cb)
    {
        int n = s_running.Count;
        if (s_iterBuffer.Length < n) s_iterBuffer = new Behaviour[Math.Max(n, s_iterBuffer.Length * 2)];
        // Callbacks can enable, disable or destroy scripts and so change s_running; the pass walks
        // a copy and rechecks each script before calling it.
        s_running.CopyTo(s_iterBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = s_iterBuffer[i];
            // An emptied slot keeps the buffer from holding on to destroyed scripts.
            s_iterBuffer[i] = null!;
            if (b.m_Running && b.m_Started && !b.isDestroyed) Call(b, cb);
        }
    }
}
