namespace Engine;

/// <summary>The world's clock. Inside FixedUpdate, time and deltaTime are those of the fixed step.</summary>
public static class Time
{
    public static float time => (float)(World.s_inFixedStep ? World.s_fixedTime : World.s_time);
    public static double timeAsDouble => World.s_inFixedStep ? World.s_fixedTime : World.s_time;
    public static float deltaTime => (float)(World.s_inFixedStep ? World.s_fixedDeltaTime : World.s_deltaTime);
    public static float smoothDeltaTime => deltaTime;
    public static float unscaledTime => (float)World.s_unscaledTime;
    public static float unscaledDeltaTime => (float)World.s_unscaledDeltaTime;
    public static float fixedTime => (float)World.s_fixedTime;
    public static float fixedUnscaledDeltaTime => (float)World.s_fixedDeltaTime;
    public static int frameCount => World.s_frameCount;
    public static bool inFixedTimeStep => World.s_inFixedStep;

    /// <summary>Seconds of the clock since start; the headless clock is the sum of the frame deltas.</summary>
    public static float realtimeSinceStartup => (float)World.s_unscaledTime;

    public static float timeSinceLevelLoad => (float)(World.s_time - World.s_levelLoadTime);

    public static float fixedDeltaTime
    {
        get => (float)World.s_fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"fixedDeltaTime must be positive, not {value}"); return; }
            World.s_fixedDeltaTime = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => (float)World.s_maximumDeltaTime;
        set => World.s_maximumDeltaTime = value > 0f && float.IsFinite(value) ? value : World.s_maximumDeltaTime;
    }

    /// <summary>Scale of game time against real time; 0 pauses scaled time and the fixed steps.</summary>
    public static float timeScale
    {
        get => World.s_timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"timeScale must be 0 or more, not {value}"); return; }
            World.s_timeScale = value;
        }
    }
}
