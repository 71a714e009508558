using System.Globalization;
using Engine;

namespace Game;

public static class Program
{
    /// <summary>The scene opened when none is named.</summary>
    public const string FirstScene = "Start";

    public static int Main(string[] args)
    {
        bool headless = false;
        int frames = -1;
        string? scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    frames = n; i++; break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'. Use: [--headless] [--frames N] [--scene NAME]");
                    return 2;
            }
        }

        if (!headless)
        {
            Console.WriteLine("The window is not built yet; running headless.");
            if (frames < 0) frames = 600;
        }

        SceneFiles.Install();
        if (!EngineLoop.Begin(scene ?? FirstScene)) return 1;
        using var backend = new HeadlessBackend();
        int ran = EngineLoop.Run(backend, frames);
        Console.WriteLine($"Ran {ran} frames of '{SceneManager.GetActiveScene().name}'.");
        return 0;
    }
}
