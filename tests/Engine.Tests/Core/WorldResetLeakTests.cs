namespace Engine.Tests.Core;

/// <summary>A patrolling stand-in: it listens to the log while enabled, as overlays do.</summary>
public class LogListener : Behaviour
{
    private IDisposable? m_Sink;
    [NotStored] public string? last;

    public override void OnEnable() => m_Sink = Log.Attach(e => last = e.Message);
    public override void OnDisable() => m_Sink?.Dispose();
}

/// <summary>What a scene held must be gone after a reset: the heap stays flat over many build-and-reset cycles.</summary>
[Collection("Alone")]
public sealed class WorldResetLeakTests : IDisposable
{
    private readonly TempContent m_Content = new();
    private readonly HeadlessHarness m_H = new();

    public WorldResetLeakTests()
    {
        m_Content.Write("templates/Walker.json", """
            { "name": "Walker", "components": [
                { "type": "LogListener" },
                { "type": "Rigidbody", "m_UseGravity": false, "m_FreezeRotation": true },
                { "type": "CapsuleCollider", "m_Center": [0, 1, 0], "m_Radius": 0.45, "m_Height": 2 } ],
              "children": [ { "name": "Ground", "position": [0, -1, 0], "components": [ { "type": "BoxCollider", "m_Size": [20, 1, 20] } ] } ] }
            """);
    }

    /// <summary>The managed heap after a full, compacting collection with finalizers run.</summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private void Cycle()
    {
        World.Reset();
        SceneFiles.Install();
        m_H.playing = true;
        Assert.NotNull(SceneFiles.InstantiateTemplate("Walker", null));
        m_H.Step(2);
    }

    [Fact]
    public void ThousandTemplateBuildsAndResetsKeepTheHeapFlat()
    {
        for (int i = 0; i < 10; i++) Cycle();
        long early = HeapAfterFullCollection();
        for (int i = 10; i < 1000; i++) Cycle();
        World.Reset();
        long late = HeapAfterFullCollection();
        Assert.True(late - early < 1_000_000, $"heap grew by {late - early} bytes over 990 cycles");
    }

    public void Dispose()
    {
        m_H.Dispose();
        m_Content.Dispose();
    }
}
