using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Points the process's native standard error at /dev/null until disposed. The sound library's
/// probe of a machine without a sound card prints dozens of lines there on its own; the backend
/// says what matters in one line of its own instead. Where the C library cannot be reached
/// (Windows) nothing is muted.
/// </summary>
internal sealed class NativeStderrMute : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;
    private int m_Saved = -1;

    private NativeStderrMute()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            Console.Error.Flush();
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0) return;
            m_Saved = dup(StderrFd);
            if (m_Saved >= 0 && dup2(sink, StderrFd) < 0) { close(m_Saved); m_Saved = -1; }
            close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_Saved = -1;
        }
    }

    public static NativeStderrMute Begin() => new();

    public void Dispose()
    {
        if (m_Saved < 0) return;
        dup2(m_Saved, StderrFd);
        close(m_Saved);
        m_Saved = -1;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
