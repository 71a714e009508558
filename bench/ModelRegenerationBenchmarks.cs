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
/// line in <see cref="Cases"/>. The building (content/scenes/Building.json, the reference model
/// for interactive editing) has three: the plan-corner drag (its width), the story-height drag,
/// and the plan-corner drag through ever new widths (<see cref="DragCase.Steps"/> values between
/// the two), where what generators keep from earlier passes for values that come again (the
/// caps and wall faces of a width seen before) cannot help, as in a long drag by hand.
/// Headless, no display needed: dotnet run -c Release --project bench -- --filter '*ModelRegeneration*'
/// </summary>
[MemoryDiagnoser]
public class ModelRegenerationBenchmarks
{
    /// <param name="Steps">0: alternate between A and B; else walk from A to B and back in this many steps.</param>
    /// <param name="Label">The case's name in the table (at most 20 characters, or the table cuts it); scene, object and parameter by default.</param>
    public sealed record DragCase(string Scene, string ObjectName, string Parameter, float A, float B, int Steps = 0, string? Label = null)
    {
        public override string ToString() => Label ?? $"{Scene}:{ObjectName}.{Parameter}";

        /// <summary>The value of drag frame i.</summary>
        public float ValueAt(long i)
        {
            if (Steps <= 0) return i % 2 == 0 ? B : A;
            // From the value after A, so that the first frame is a change too.
            long k = (i + 1) % (2L * Steps);
            float t = (k <= Steps ? k : 2L * Steps - k) / (float)Steps;
            return A + (B - A) * t;
        }
    }

    public static IEnumerable<DragCase> Cases() =>
    [
        new("Model", "Slab", "Height", 1f, 1.5f),
        new("Building", "Plan", "Width", 12f, 13f),
        new("Building", "Floors", "StoryHeight", 3.2f, 3.6f, Label: "Building:StoryHeight"),
        new("Building", "Plan", "Width", 12f, 13f, 1000, "Building:Width~1000"),
    ];

    [ParamsSource(nameof(Cases))]
    public DragCase Case { get; set; } = null!;

    private HeadlessHarness? m_World;
    private PFModel? m_Model;
    private PFParametricObject? m_Dragged;
    private long m_Frame;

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
        m_Frame = 0;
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
        // Every call is a real change: the value differs from the last one.
        m_Dragged!.initiateRipple_setFloatValueFromGUIChange(Case.Parameter, Case.ValueAt(m_Frame++));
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
