using BenchmarkDotNet.Attributes;
using Engine;
using PF.Graph;
using PF.Model;

/// <summary>
/// The building (content/scenes/Building.json, the reference model for interactive editing)
/// regenerated two ways: the partial pass one frame of a plan-corner drag asks for (the plan's
/// width rippled as the corner handle's line does, then the model told that it changed: the
/// floors, roof and colonnade that stand on the plan regenerate), against a whole regeneration
/// (every object altered). The Ratio column gives the drag frame's share.
/// Headless, no display needed: dotnet run -c Release --project bench -- --filter '*BuildingRegeneration*'
/// </summary>
[MemoryDiagnoser]
public class BuildingRegenerationBenchmarks
{
    /// <summary>The plan's width parameter, by the fixed GUID the scene's bindings use.</summary>
    public const string WidthGuid = "5a1b0000-0000-4000-8000-000000000011";

    private HeadlessHarness? m_World;
    private PFModel? m_Model;
    private PFParameter? m_Width;
    private float m_Value = 12f;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_World = new HeadlessHarness();
        if (!SceneManager.LoadSceneImmediate("Building")) throw new InvalidOperationException("The building scene did not load.");
        m_World.Step(2);
        m_Model = Engine.Object.FindObjectOfType<PFModel>() ?? throw new InvalidOperationException("The building scene holds no model.");
        m_Width = m_Model.getParameterByGUID(WidthGuid)
            ?? throw new InvalidOperationException("The building's graph is empty: a generator it needs is missing from this build.");
    }

    [Benchmark(Baseline = true, Description = "Whole regeneration")]
    public int Whole()
    {
        m_Model!.setAllAltered();
        m_Model.generate();
        return m_Model.pfRenderMeshCount;
    }

    [Benchmark(Description = "One corner-drag regeneration (partial pass)")]
    public int CornerDrag()
    {
        // Alternate between two widths so that every call is a real change.
        m_Value = m_Value == 12f ? 12.5f : 12f;
        RippleGuard.setValue(m_Width!, m_Value);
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
