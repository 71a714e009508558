using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// Time of one frame of the game's main scene without a window: scripts, physics, routines and
/// the draw list, without the drawing itself, so that the engine's own per-frame cost shows.
/// </summary>
[MemoryDiagnoser]
public class MainSceneHeadlessFrameBenchmarks
{
    private HeadlessHarness? m_Harness;
    private string? m_Prefs;

    [GlobalSetup]
    public void Setup()
    {
        // A preferences file of its own, so the benchmark neither reads nor counts the user's progress.
        m_Prefs = Path.Combine(Path.GetTempPath(), $"bench-headless-prefs-{Environment.ProcessId}.json");
        Preferences.FilePath = m_Prefs;
        m_Harness = new HeadlessHarness();
        m_Harness.Backend.SetScreenSize(Game.Program.WindowWidth, Game.Program.WindowHeight);
        if (!SceneManager.LoadSceneImmediate(Game.Program.FirstScene)) throw new InvalidOperationException("The first scene did not load.");
        if (!m_Harness.StepUntil(() => Game.GameManager.instance != null, 600)) throw new InvalidOperationException("The main scene did not open.");
        m_Harness.Step(30);
    }

    [Benchmark(Description = "One headless frame of the main scene")]
    public void Frame() => m_Harness!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Harness?.Dispose();
        Preferences.FilePath = null;
        if (m_Prefs != null) File.Delete(m_Prefs);
    }
}
