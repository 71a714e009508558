namespace Engine;

/// <summary>
/// Haptic feedback. The desktop has no vibration motor, so each pulse is logged as one line and
/// counted per kind (tests read the counts). Off when <see cref="enabled"/> is cleared.
/// </summary>
public static class Haptics
{
    private sealed class State
    {
        internal readonly int[] counts = new int[Enum.GetValues<HapticType>().Length];
        internal bool enabled = true;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static int[] s_counts => s_state.Get().counts;

    static Haptics() => World.Resetting += ResetCounts;

    public static bool enabled { get => s_state.Get().enabled; set => s_state.Get().enabled = value; }

    public static void Play(HapticType type)
    {
        if (!enabled) return;
        int i = (int)type;
        if (i < 0 || i >= s_counts.Length) { Log.Warning($"Unknown haptic pulse {type}"); return; }
        Interlocked.Increment(ref s_counts[i]);
        Log.Info($"Haptic pulse: {type}");
    }

    public static void MediumImpact() => Play(HapticType.MediumImpact);
    public static void Success() => Play(HapticType.Success);
    public static void Selection() => Play(HapticType.Selection);

    /// <summary>Pulses of one kind since the last reset.</summary>
    public static int Count(HapticType type) => (int)type >= 0 && (int)type < s_counts.Length ? Volatile.Read(ref s_counts[(int)type]) : 0;

    /// <summary>Pulses of every kind since the last reset.</summary>
    public static int totalCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_counts.Length; i++) n += Volatile.Read(ref s_counts[i]);
            return n;
        }
    }

    public static void ResetCounts()
    {
        for (int i = 0; i < s_counts.Length; i++) Interlocked.Exchange(ref s_counts[i], 0);
        enabled = true;
    }
}
