using System.Globalization;
using Engine;

namespace Game;

public static class Program
{
    /// <summary>The scene opened when none is named.</summary>
    public const string FirstScene = "Start";

    /// <summary>The window opens portrait, phone-shaped; it can be resized.</summary>
    public const int WindowWidth = 720, WindowHeight = 1280;

    /// <summary>The preference that turns multisampling on for every run (1: on), as --msaa does for one.</summary>
    public const string MsaaKey = "msaa";

    private const string Usage = "Use: [--headless] [--frames N] [--scene NAME] [--screenshot PATH] [--msaa]";

    public static int Main(string[] args)
    {
        bool headless = false, msaa = false;
        int frames = -1;
        string? scene = null, screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--msaa": msaa = true; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    frames = n; i++; break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i]; break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'. {Usage}");
                    return 2;
            }
        }
        // A screenshot is taken on the last frame; without a frame count, after one second.
        if (screenshot != null && frames <= 0) frames = 60;

        if (!headless && !RaylibBackend.HasDisplay())
        {
            Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
            return 3;
        }

        IBackend backend;
        if (headless)
        {
            var h = new HeadlessBackend();
            h.renderDevice.captureScreen = screenshot != null;
            backend = h;
        }
        else
        {
            // Multisampling costs more than the rest of a frame on software drawing: off unless asked for.
            msaa |= Preferences.GetInt(MsaaKey, 0) != 0;
            var window = new RaylibBackend("Parafab", WindowWidth, WindowHeight, msaa: msaa);
            if (screenshot != null) window.RequestScreenshot(screenshot, frames);
            backend = window;
        }
        using (backend)
        {
            SceneFiles.Install();
            if (!EngineLoop.Begin(scene ?? FirstScene)) return 1;
            int ran = EngineLoop.Run(backend, frames);
            if (headless && screenshot != null && !ScreenCapture.CaptureScreenshot(screenshot)) return 1;
            Console.WriteLine($"Ran {ran} frames of '{SceneManager.GetActiveScene().name}'.");
        }
        return 0;
    }
}
