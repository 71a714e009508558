using System.Globalization;
using Engine;

namespace Game;

public static class Program
{
    /// <summary>The scene opened when none is named.</summary>
    public const string FirstScene = "Start";

    /// <summary>The game's name, the title of its window.</summary>
    public const string Title = "Banana Guards";

    /// <summary>The window opens portrait, phone-shaped; it can be resized.</summary>
    public const int WindowWidth = 720, WindowHeight = 1280;

    /// <summary>The model scenes show a wide model beside its parameter panel: their window opens landscape.</summary>
    public const int LandscapeWidth = 1280, LandscapeHeight = 720;
    public static readonly string[] LandscapeScenes = { "Model", "Building" };

    /// <summary>The size the window opens at for the scene it opens on.</summary>
    public static (int width, int height) WindowSizeFor(string scene) =>
        LandscapeScenes.Contains(scene, StringComparer.Ordinal) ? (LandscapeWidth, LandscapeHeight) : (WindowWidth, WindowHeight);

    /// <summary>The preference that turns multisampling on for every run (1: on), as --msaa does for one.</summary>
    public const string MsaaKey = "msaa";

    private const string Usage = "Use: [--headless] [--frames N] [--scene NAME] [--screenshot PATH] [--msaa] [--input-script PATH] [--fall-screenshot PATH]";

    /// <summary>Frames after a guard's fall begins that the fall screenshot is taken: a third of a second.</summary>
    public const int FallScreenshotFrames = 20;

    public static int Main(string[] args)
    {
        bool headless = false, msaa = false;
        int frames = -1;
        // For tests: a pointer script played instead of the real mouse, and a picture of the first fall.
        string? scene = null, screenshot = null, inputScript = null, fallScreenshot = null;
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
                case "--input-script" when i + 1 < args.Length:
                    inputScript = args[++i]; break;
                case "--fall-screenshot" when i + 1 < args.Length:
                    fallScreenshot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'. {Usage}");
                    return 2;
            }
        }
        // A screenshot is taken on the last frame; without a frame count, after one second.
        if (screenshot != null && frames <= 0) frames = 60;

        if (headless && fallScreenshot != null)
        {
            Console.Error.WriteLine("--fall-screenshot needs the window; it is not taken with --headless.");
            return 2;
        }
        string? script = null;
        if (inputScript != null)
        {
            try { script = File.ReadAllText(inputScript); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot read the input script '{inputScript}': {e.Message}");
                return 2;
            }
        }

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
            if (script != null && !h.input.Load(script)) return 2;
            backend = h;
        }
        else
        {
            // Multisampling costs more than the rest of a frame on software drawing: off unless asked for.
            msaa |= Preferences.GetInt(MsaaKey, 0) != 0;
            var (width, height) = WindowSizeFor(scene ?? FirstScene);
            var window = new RaylibBackend(Title, width, height, msaa: msaa);
            if (screenshot != null) window.RequestScreenshot(screenshot, frames);
            if (script != null && !window.UseScriptedInput().Load(script)) { window.Dispose(); return 2; }
            if (fallScreenshot != null) PictureTheFirstFall(window, fallScreenshot);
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

    // The first fall is pictured a little after it begins; the run ends once the picture is saved.
    private static void PictureTheFirstFall(RaylibBackend window, string path)
    {
        Action? fell = null;
        fell = () =>
        {
            GuardBehaviour.guardFell -= fell;
            window.RequestScreenshot(path, window.framesShown + FallScreenshotFrames);
        };
        GuardBehaviour.guardFell += fell;
        window.screenshotSaved += saved => { if (saved == path) Application.Quit(); };
    }
}
