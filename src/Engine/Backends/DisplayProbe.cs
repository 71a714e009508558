using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can open. The window library crashes the process when its display cannot be
/// reached, so on Linux the X display is opened (and closed) once here first; a Wayland session
/// counts when its socket exists.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    // Xlib is not safe to call from several threads at once, and the answer holds for the process.
    private static readonly Lazy<(bool Ok, string Problem)> s_Result = new(() => (Check(out var p), p), LazyThreadSafetyMode.ExecutionAndPublication);

    public static bool Available(out string problem)
    {
        (bool ok, problem) = s_Result.Value;
        return ok;
    }

    private static bool Check(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            problem = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!string.IsNullOrEmpty(x))
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) { XCloseDisplay(d); return true; }
                problem = $"the X display '{x}' cannot be reached";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = "the X client library (libX11) is missing";
            }
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            var dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(dir, wayland);
            if (File.Exists(socket) || Directory.Exists(socket) || new FileInfo(socket).Exists) return true;
            if (string.IsNullOrEmpty(problem)) problem = $"the Wayland display '{wayland}' cannot be reached";
        }
        return false;
    }
}
