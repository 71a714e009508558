using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;

/// <summary>
/// Times frames of a scene in a window, with the frame rate cap lifted, against a bare window of
/// the same size that only clears (the baseline, in the same run). One invocation runs
/// <see cref="Frames"/> frames back to back and each frame's time is the span between the ends of
/// two consecutive frames, so nothing between frames goes untimed (a frame may leave its raster
/// and present running into the next one); none is dropped as an outlier, so p50, p99 and max are
/// frame times; 16.7 ms is a steady 60 frames per second. The runs stay in this process, where
/// <see cref="Recorded"/> keeps the frame times for the closing ratio line.
/// Needs a display: run under xvfb-run when there is none, e.g.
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
        // Every benchmark of the run shares this process: start from an empty world, or a bare
        // window would draw the scene an earlier benchmark left behind.
        World.Reset();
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

    [Benchmark(Baseline = true, Description = "Bare window, 720 x 1280", OperationsPerInvoke = Frames)]
    public int BareWindow() => RunFrames(nameof(BareWindow));

    [Benchmark(Description = "Scene frame, 720 x 1280", OperationsPerInvoke = Frames)]
    public int Frame() => RunFrames(nameof(Frame));

    /// <summary>Frame times in milliseconds of the last measured run, by class and method.</summary>
    public static readonly Dictionary<(Type Class, string Method), double[]> Recorded = new();

    private readonly List<long> m_Submit = new();

    // The runner may call through a generated subclass; the report knows the class as written.
    private Type BenchmarkClass()
    {
        var type = GetType();
        while (type.Assembly != typeof(FrameTimeBenchmark).Assembly && type.BaseType != null) type = type.BaseType;
        return type;
    }

    private int RunFrames(string method)
    {
        var times = new double[Frames];
        int shown = 0;
        long last = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Submit.Clear();
        for (int i = 0; i < Frames; i++)
        {
            shown += EngineLoop.Run(Window!, 1);
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            m_Submit.Add(Window!.frameStats.SubmitMicroseconds);
        }
        // The warm-up invocation is overwritten by the measured one that follows it.
        Recorded[(BenchmarkClass(), method)] = times;
        return shown;
    }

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

    /// <summary>One warm-up run and one measured run of 1,000 frames each, in this process.</summary>
    private sealed class PerFrame : ManualConfig
    {
        public PerFrame()
        {
            AddJob(Job.Default.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
                .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(1).WithIterationCount(1)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        }
    }
}
