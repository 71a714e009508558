using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;

/// <summary>
/// Frames per second of the window drawing 50,000 lit (or unlit) triangles, one mesh, with the
/// frame rate cap lifted. Needs a display: run under xvfb-run when there is none, e.g.
/// xvfb-run -a dotnet run -c Release --project bench -- --filter '*WindowFrame*'
/// </summary>
[Config(typeof(Fps))]
public class WindowFrameBenchmarks
{
    private RaylibBackend? m_Window;

    [Params("Standard", "Unlit/Color")]
    public string Shader { get; set; } = "Standard";

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibBackend.HasDisplay()) throw new InvalidOperationException(RaylibBackend.NoDisplayMessage);
        m_Window = new RaylibBackend("Benchmark", 1280, 720, audio: false);
        EngineLoop.Begin(null);
        Application.targetFrameRate = 100_000;

        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 30, -40);
        cam.transform.rotation = Quaternion.Euler(35, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50, -30, 0);

        // 125 x 200 cells, two triangles each: 50,000 triangles in one mesh.
        var ground = new GameObject("Ground");
        var mesh = PrimitiveMeshes.Grid(125, 200, 0.4f);
        ground.AddComponent<MeshFilter>().sharedMesh = mesh;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Shader.Find(Shader)) { color = Color.green };
        if (mesh.triangles.Length / 3 != 50_000) throw new InvalidOperationException("The benchmark mesh is not 50,000 triangles.");
        EngineLoop.Run(m_Window, 3); // first frames upload the mesh
    }

    [Benchmark(Description = "One frame, 50,000 triangles")]
    public int Frame() => EngineLoop.Run(m_Window!, 1);

    [GlobalCleanup]
    public void Cleanup() => m_Window?.Dispose();

    private sealed class Fps : ManualConfig
    {
        public Fps()
        {
            AddColumn(new StatisticsColumn("FPS", "Frames per second (1 / mean frame time)",
                s => s.Mean > 0 ? (1e9 / s.Mean).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : "-"));
        }
    }
}
