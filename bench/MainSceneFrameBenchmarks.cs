using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// Time of one frame of the game's main scene (the first level: player, guard, ground, interface)
/// in a 720 x 1280 window, with the frame rate cap lifted; 16.7 ms is a steady 60 frames per
/// second. Needs a display: run under xvfb-run when there is none, e.g.
/// xvfb-run -a dotnet run -c Release --project bench -- --filter '*MainScene*'
/// </summary>
public class MainSceneFrameBenchmarks
{
    private RaylibBackend? m_Window;
    private string? m_Prefs;

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibBackend.HasDisplay()) throw new InvalidOperationException(RaylibBackend.NoDisplayMessage);
        // A preferences file of its own, so the benchmark neither reads nor counts the user's progress.
        m_Prefs = Path.Combine(Path.GetTempPath(), $"bench-prefs-{Environment.ProcessId}.json");
        Preferences.FilePath = m_Prefs;
        m_Window = new RaylibBackend("Benchmark", Game.Program.WindowWidth, Game.Program.WindowHeight, audio: false);
        SceneFiles.Install();
        if (!EngineLoop.Begin(Game.Program.FirstScene)) throw new InvalidOperationException("The first scene did not load.");
        for (int i = 0; i < 600 && Game.GameManager.instance == null; i++) EngineLoop.Run(m_Window, 1);
        if (Game.GameManager.instance == null) throw new InvalidOperationException("The main scene did not open.");
        EngineLoop.Run(m_Window, 30); // meshes uploaded, camera settled
        // The game asks for 60 frames per second; lift the cap to see what a frame costs.
        Application.targetFrameRate = 100_000;
    }

    [Benchmark(Description = "One frame of the main scene, 720 x 1280")]
    public int Frame() => EngineLoop.Run(m_Window!, 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Window?.Dispose();
        Preferences.FilePath = null;
        if (m_Prefs != null) File.Delete(m_Prefs);
    }
}
