namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: every line goes to the console and to each attached sink.
/// Tests attach a sink and assert on the lines.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<Action<LogEntry>> s_sinks = new();
    // Sinks that see only lines written in their own async flow, so parallel tests don't see each other's lines.
    private static readonly AsyncLocal<Action<LogEntry>[]?> s_flowSinks = new();
    // Sinks of a world's objects (log panels): they see that world's lines and go with it.
    private static readonly WorldLocal<Action<LogEntry>[]> s_worldSinks = new(dropOnReset: true);

    // A component's sink would outlive a reset, which runs no OnDisable to detach it.
    static Log() => World.Resetting += () => { lock (s_lock) s_sinks.RemoveAll(s => s.Target is Object); };

    /// <summary>Writes to the console as well as to sinks (tests may switch this off to keep output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);
    public static void Exception(System.Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null");
        Action<LogEntry>[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        var flow = s_flowSinks.Value;
        if (flow != null) sinks = sinks.Concat(flow).ToArray();
        var own = s_worldSinks.Value;
        if (own != null) sinks = sinks.Concat(own).ToArray();
        if (WriteToConsole)
        {
            var text = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + entry.Message;
            if (level == LogLevel.Error) Console.Error.WriteLine(text); else Console.WriteLine(text);
        }
        foreach (var s in sinks)
        {
            try { s(entry); } catch { /* a broken sink must not break logging */ }
        }
    }

    /// <summary>Attaches a sink; dispose the result to detach it.</summary>
    public static IDisposable Attach(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks.Add(sink);
        return new Detacher(sink);
    }

    /// <summary>Attaches a sink that sees only lines logged from the caller's async flow.</summary>
    public static IDisposable AttachToFlow(Action<LogEntry> sink)
    {
        var before = s_flowSinks.Value;
        s_flowSinks.Value = (before ?? Array.Empty<Action<LogEntry>>()).Append(sink).ToArray();
        return new FlowDetacher(sink);
    }

    /// <summary>
    /// Attaches a sink that sees only lines logged while the current world is current; resetting
    /// or disposing the world detaches it (for components that show the log).
    /// </summary>
    public static IDisposable AttachToWorld(Action<LogEntry> sink)
    {
        var world = World.Current;
        lock (s_lock) s_worldSinks.Value = (s_worldSinks.Value ?? Array.Empty<Action<LogEntry>>()).Append(sink).ToArray();
        return new WorldDetacher(world, sink);
    }

    private sealed class WorldDetacher(WorldState world, Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            if (world.isDisposed) return;
            using (world.MakeCurrent())
                lock (s_lock)
                {
                    var now = s_worldSinks.Value;
                    if (now != null) s_worldSinks.Value = now.Where(s => s != sink).ToArray();
                }
        }
    }

    private sealed class Detacher(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (s_lock) s_sinks.Remove(sink); }
    }

    private sealed class FlowDetacher(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            var now = s_flowSinks.Value;
            if (now != null) s_flowSinks.Value = now.Where(s => s != sink).ToArray();
        }
    }
}

/// <summary>
/// Collects log lines for assertions. By default it sees only lines from the creating flow
/// (tests run in parallel); pass global to see every thread's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> m_Entries = new();
    private readonly IDisposable m_Attachment;

    public LogCapture(bool global = false)
    {
        Action<LogEntry> sink = e => { lock (m_Entries) m_Entries.Add(e); };
        m_Attachment = global ? Log.Attach(sink) : Log.AttachToFlow(sink);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (m_Entries) return m_Entries.ToArray(); } }
    public IEnumerable<string> Lines => Entries.Select(e => e.Message);
    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (m_Entries) m_Entries.Clear(); }
    public void Dispose() => m_Attachment.Dispose();
}
