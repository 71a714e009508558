namespace Engine;

/// <summary>
/// Haptic feedback. The desktop has no vibration motor, so each pulse is logged as one line and
/// counted per kind (tests read the counts). Off when <see cref="enabled"/> is cleared.
/// </summary>
public static class Haptics
{
    private static readonly int[] s_counts = new int[Enum.GetValues<HapticType>().Length];

    static Haptics() => World.Resetting += ResetCounts;

    public static bool enabled { get; set; } = true;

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
