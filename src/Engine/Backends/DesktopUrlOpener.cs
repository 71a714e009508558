using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens a web address with the desktop's own opener. The address is passed as one argument of
/// the opener's process, never through a shell, so no character of it is interpreted.
/// </summary>
public static class DesktopUrlOpener
{
    /// <summary>The opener program of this desktop.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The process that opens the address; not started.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public static void Open(string url)
    {
        using var p = Process.Start(StartInfo(url));
    }
}
