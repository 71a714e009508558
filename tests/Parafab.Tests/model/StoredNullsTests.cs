/*
 * Checks that a model whose lists hold null entries still comes up and generates. The host object
 * stays inactive while the graph is built and spoiled, so start-up runs on SetActive(true) and
 * meets the nulls. The test then reads the lists, the render meshes and the log.
 */
using Engine;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Model;

/// <summary>A stored graph whose lists hold empty entries, as a hand-edited or damaged file may.</summary>
public class StoredNullsTests : EngineTest
{
    [Fact]
    public void A_model_with_null_entries_in_its_lists_loads_skips_them_with_one_line_each_and_generates_the_rest()
    {
        var host = new GameObject("Host");
        host.SetActive(false);
        var m = host.AddComponent<PFModel>();
        var (shape, slab) = LifecycleFixtures.SquareAndSlab(m);
        // Nulls go in at the front as well as the end, so a loop that stops at the first null
        // would miss the real objects.
        m.parametricObjects.Insert(0, null!);
        m.parametricObjects.Add(null!);
        m.relations!.Add(null!);
        m.exposedParameterAliases.Add(null!);
        m.runtimeHandleAliases.Add(null!);
        shape.parameters.Insert(0, null!);
        slab.handles.Add(null!);
        LogLines.Clear();

        host.SetActive(true);
        H.Step(2);

        Assert.Equal(2, m.parametricObjects.Count);
        Assert.Contains(m.pfRenderMeshes.Take(m.pfRenderMeshCount), r => ReferenceEquals(r!.makerPO, slab));
        // One line per list, not per entry: parametricObjects received two nulls and must still
        // yield a single line.
        foreach (var list in new[] { "parametricObjects", "relations", "exposedParameterAliases", "runtimeHandleAliases", "Square.parameters", "Slab.handles" })
            Assert.Single(LogLines.Lines, l => l.Contains($"'{list}'", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines.Lines, l => l.Contains("NullReference", StringComparison.Ordinal));
    }
}
