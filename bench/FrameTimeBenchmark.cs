using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;

/// <summary>
/// Times single frames of a scene in a window, with the frame rate cap lifted, against a bare
/// window of the same size that only clears (the baseline, in the same run). Each iteration is one
/// frame and none is dropped as an outlier, so p50, p99 and max are frame times; 16.7 ms is a
/// steady 60 frames per second. Needs a display: run under xvfb-run when there is none, e.g.
/// xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench -- --filter '*SceneFrame*'
/// </summary>
[Config(typeof(FrameTimeBenchmark.PerFrame))]
public abstract class FrameTimeBenchmark
{
    public const int Frames = 1000;

    protected RaylibBackend? Window;
    private string? m_Prefs;

    /// <summary>Opens the window and the scene and runs it until it has settled.</summary>
    protected abstract void OpenScene();

    [GlobalSetup(Target = nameof(BareWindow))]
    public void SetupBare()
    {
        Open();
        EngineLoop.Begin(null);
        new GameObject("Camera").AddComponent<Camera>();
        Settle();
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupScene()
    {
        Open();
        OpenScene();
        Settle();
    }

    private void Open()
    {
        if (!RaylibBackend.HasDisplay()) throw new InvalidOperationException(RaylibBackend.NoDisplayMessage);
        // A preferences file of its own, so the benchmark neither reads nor counts the user's progress.
        m_Prefs = Path.Combine(Path.GetTempPath(), $"bench-prefs-{Environment.ProcessId}.json");
        Preferences.FilePath = m_Prefs;
        Window = new RaylibBackend("Benchmark", Game.Program.WindowWidth, Game.Program.WindowHeight, audio: false);
        SceneFiles.Install();
    }

    private void Settle()
    {
        EngineLoop.Run(Window!, 30); // meshes uploaded, camera settled
        // The game asks for 60 frames per second; lift the cap to see what a frame costs.
        Application.targetFrameRate = 100_000;
    }

    [Benchmark(Baseline = true, Description = "Bare window, 720 x 1280")]
    public int BareWindow() => EngineLoop.Run(Window!, 1);

    [Benchmark(Description = "Scene frame, 720 x 1280")]
    public int Frame()
    {
        int shown = EngineLoop.Run(Window!, 1);
        m_Submit.Add(Window!.frameStats.SubmitMicroseconds);
        return shown;
    }

    private readonly List<long> m_Submit = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        // What the last frame drew, to tell a change in the work from a change in the machine.
        if (Window != null) Console.WriteLine($"{GetType().Name} last frame: {Window.frameStats}");
        if (m_Submit.Count > 0)
        {
            m_Submit.Sort();
            Console.WriteLine($"Submitting the cameras: p50 {m_Submit[m_Submit.Count / 2]} µs, p99 {m_Submit[m_Submit.Count * 99 / 100]} µs over {m_Submit.Count} frames");
        }
        Window?.Dispose();
        Preferences.FilePath = null;
        if (m_Prefs != null) File.Delete(m_Prefs);
    }

    /// <summary>One frame per iteration, 1,000 of them, outliers kept.</summary>
    private sealed class PerFrame : ManualConfig
    {
        public PerFrame()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(60)
                .WithIterationCount(Frames).WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P50, StatisticColumn.Max, new StatisticsColumn("P99", "99th percentile of the frame times",
                s => (s.Percentiles.Percentile(99) / 1e6).ToString("0.000 ms", System.Globalization.CultureInfo.InvariantCulture)));
        }
    }
}
