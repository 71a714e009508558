using BenchmarkDotNet.Attributes;
using Engine;
using PF.Graph;
using PF.Model;

/// <summary>
/// The model scene's graph regenerated two ways: the partial pass that one handle-drag frame
/// asks for (the slab's height rippled as its handle line does, then the model told that it
/// changed: the slab and the row regenerate, the column is kept), against a whole regeneration
/// of the same graph (every object altered). The Ratio column gives the partial pass's share.
/// Headless, no display needed: dotnet run -c Release --project bench -- --filter '*ModelRegeneration*'
/// </summary>
[MemoryDiagnoser]
public class ModelRegenerationBenchmarks
{
    private HeadlessHarness? m_World;
    private PFModel? m_Model;
    private PFParametricObject? m_Slab;
    private float m_Height = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_World = new HeadlessHarness();
        if (!SceneManager.LoadSceneImmediate("Model")) throw new InvalidOperationException("The model scene did not load.");
        m_World.Step(2);
        m_Model = Engine.Object.FindObjectOfType<PFModel>() ?? throw new InvalidOperationException("The model scene holds no model.");
        m_Slab = m_Model.parametricObjects.FirstOrDefault(p => p.Name == "Slab")
            ?? throw new InvalidOperationException("The model scene's graph is empty: a generator it needs is missing from this build.");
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
        // Alternate between two heights so that every call is a real change.
        m_Height = m_Height == 1f ? 1.5f : 1f;
        m_Slab!.initiateRipple_setFloatValueFromGUIChange("Height", m_Height);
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
