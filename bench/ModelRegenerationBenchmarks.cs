using BenchmarkDotNet.Attributes;
using Engine;
using PF.Graph;
using PF.Model;

/// <summary>
/// A model scene's graph regenerated two ways: the partial pass that one handle-drag frame asks
/// for (one float parameter rippled as its handle line does, then the model told that it changed:
/// the changed object and its consumers regenerate, the rest is kept), against a whole
/// regeneration of the same graph (every object altered). The ratio is the partial pass's share.
/// Each model is one <see cref="DragCase"/>: a scene in content/scenes, the object and the
/// parameter its handle drives, and two values to alternate between. A further model is one more
/// line in <see cref="Cases"/>.
/// Headless, no display needed: dotnet run -c Release --project bench -- --filter '*ModelRegeneration*'
/// </summary>
[MemoryDiagnoser]
public class ModelRegenerationBenchmarks
{
    public sealed record DragCase(string Scene, string ObjectName, string Parameter, float A, float B)
    {
        public override string ToString() => $"{Scene}:{ObjectName}.{Parameter}";
    }

    public static IEnumerable<DragCase> Cases() =>
    [
        new("Model", "Slab", "Height", 1f, 1.5f),
        new("Building", "Plan", "Width", 12f, 13f),
    ];

    [ParamsSource(nameof(Cases))]
    public DragCase Case { get; set; } = null!;

    private HeadlessHarness? m_World;
    private PFModel? m_Model;
    private PFParametricObject? m_Dragged;
    private float m_Value;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_World = new HeadlessHarness();
        if (!SceneManager.LoadSceneImmediate(Case.Scene)) throw new InvalidOperationException($"The scene {Case.Scene} did not load.");
        m_World.Step(2);
        m_Model = Engine.Object.FindObjectOfType<PFModel>() ?? throw new InvalidOperationException($"The scene {Case.Scene} holds no model.");
        m_Dragged = m_Model.parametricObjects.FirstOrDefault(p => p.Name == Case.ObjectName)
            ?? throw new InvalidOperationException($"No object {Case.ObjectName} in {Case.Scene}: a generator it needs is missing from this build.");
        m_Value = Case.A;
    }

    [Benchmark(Baseline = true, Description = "Whole regeneration")]
    public int Whole()
    {
        m_Model!.setAllAltered();
        m_Model.generate();
        return m_Model.pfRenderMeshCount;
    }

    [Benchmark(Description = "One handle-drag regeneration (partial pass)")]
    public int HandleDrag()
    {
        // Alternate between two values so that every call is a real change.
        m_Value = m_Value == Case.A ? Case.B : Case.A;
        m_Dragged!.initiateRipple_setFloatValueFromGUIChange(Case.Parameter, m_Value);
        m_Model!.isAltered();
        return m_Model.pfRenderMeshCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_World?.Dispose();
        Log.WriteToConsole = true;
    }
}
