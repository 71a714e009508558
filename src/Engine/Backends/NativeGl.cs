using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The few GL calls the window library does not expose as needed, looked up at run time on the
/// current context's GL library. Where it cannot be found they fall back to the library's own.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x0100, StencilBufferBit = 0x0400, ColorBufferBit = 0x4000;

    private static readonly nint s_Library = Load();
    private static readonly delegate* unmanaged<void> s_Flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, void> s_Clear = (delegate* unmanaged<uint, void>)Find("glClear");

    /// <summary>
    /// glFlush: software GL starts rasterising what was submitted only when it is flushed, so a flush
    /// lets that run while the game thread goes on. Without the GL library it does nothing (the swap
    /// flushes).
    /// </summary>
    public static void Flush()
    {
        if (s_Flush != null) s_Flush();
    }

    /// <summary>
    /// Clears the colour (in the current clear colour) and/or the depth buffer of the current target.
    /// The stencil goes with the depth, though nothing draws with it: the window's depth buffer shares
    /// its words with the stencil, and software GL clears depth alone by reading and masking every
    /// word, which cost more than all of a frame's shading; depth and stencil together are plain stores.
    /// </summary>
    public static void Clear(bool color, bool depth)
    {
        if (s_Clear == null)
        {
            if (!color) RL.Rlgl.ColorMask(false, false, false, false);
            RL.Rlgl.ClearScreenBuffers();
            if (!color) RL.Rlgl.ColorMask(true, true, true, true);
            return;
        }
        uint mask = (color ? ColorBufferBit : 0) | (depth ? DepthBufferBit | StencilBufferBit : 0);
        if (mask != 0) s_Clear(mask);
    }

    private static nint Load()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var handle) ? handle : 0;
    }

    private static void* Find(string name) =>
        s_Library != 0 && NativeLibrary.TryGetExport(s_Library, name, out var fn) ? (void*)fn : null;
}
