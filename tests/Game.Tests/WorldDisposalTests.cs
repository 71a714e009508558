using Engine;
using PF.Model;
using static Engine.Tests.Core.WorldResetLeakTests;

namespace Game.Tests;

[Collection("Alone")]
public class WorldDisposalTests
{
    /// <summary>A world holding a guard from its template and the model scene, stepped, then disposed.</summary>
    private static void BuildAndDispose()
    {
        using var h = new HeadlessHarness();
        using var quiet = new LogCapture();
        Assert.True(SceneManager.LoadSceneImmediate("Model"));
        Assert.NotNull(GameObject.InstantiateTemplate("Guard"));
        h.Step(2);
        Assert.NotNull(Engine.Object.FindObjectOfType<PFModel>());
    }

    [Fact]
    public void A_thousand_disposed_worlds_leave_the_heap_where_ten_left_it()
    {
        // Ten threads, each running its worlds one after another: one each first (ten), then the
        // rest. The same threads throughout, so per-thread caches of the runtime are in both figures.
        const int Threads = 10, First = 1, Rest = 99;
        long afterTen = 0;
        var errors = new List<Exception>();
        using var phase = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < First; i++) BuildAndDispose();
                phase.SignalAndWait();
                phase.SignalAndWait();
                for (int i = 0; i < Rest; i++) BuildAndDispose();
            }
            catch (Exception e)
            {
                lock (errors) errors.Add(e);
                phase.RemoveParticipant();
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        phase.SignalAndWait();
        afterTen = HeapAfterFullCollection();
        phase.SignalAndWait();
        foreach (var w in workers) w.Join();
        long afterThousand = HeapAfterFullCollection();

        Assert.Empty(errors);
        Assert.True(afterThousand - afterTen < 1 << 20,
            $"the heap grew by {(afterThousand - afterTen) / 1024} KiB over 990 worlds ({afterTen / 1024} KiB after 10, {afterThousand / 1024} KiB after 1,000)");
    }
}
