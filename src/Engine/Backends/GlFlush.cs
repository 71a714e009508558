using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// glFlush on the current context. The window library exposes no flush of its own; software GL
/// starts rasterising what was submitted only when it is flushed, so a flush lets that run while the
/// game thread goes on. Where the GL library cannot be found the call does nothing (the swap flushes).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_Flush = Find();

    public static void Run()
    {
        if (s_Flush != null) s_Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glFlush", out var fn)) return null;
        return (delegate* unmanaged<void>)fn;
    }
}
