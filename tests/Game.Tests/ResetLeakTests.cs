/*
 * Repeats world builds or scene reloads and compares the heap after ten rounds with the heap after
 * the last. The first ten let one-time allocations such as caches settle, so that later growth
 * points to objects kept per round.
 */
using Engine;
using static Engine.Tests.Core.WorldResetLeakTests;

namespace Game.Tests;

/// <summary>The guard template, the model scenes and the level scene leave nothing behind when the world is reset or the scene reloaded.</summary>
[Collection("Alone")]
public sealed class ResetLeakTests : IDisposable
{
    private readonly HeadlessHarness m_H = new();

    /// <summary>
    /// The world is cleared first, so that the scene files and the playing flag are set for the new
    /// one.
    /// </summary>
    private void Reset()
    {
        World.Reset();
        SceneFiles.Install();
        m_H.playing = true;
    }

    /// <summary>
    /// The first word picks template or scene loading and the second is the name to load; the
    /// number counts all cycles, the ten warm-up ones included.
    /// </summary>
    public static TheoryData<string, int> Builds => new() { { "template Guard", 1000 }, { "scene Model", 300 }, { "scene Building", 100 } };

    [Theory]
    [MemberData(nameof(Builds))]
    public void BuildAndResetCyclesKeepTheHeapFlat(string what, int cycles)
    {
        var name = what.Split(' ')[1];
        void Cycle()
        {
            Reset();
            if (what.StartsWith("template", StringComparison.Ordinal)) Assert.NotNull(SceneFiles.InstantiateTemplate(name, null));
            else SceneManager.LoadScene(name);
            m_H.Step(2);
        }
        for (int i = 0; i < 10; i++) Cycle();
        long early = HeapAfterFullCollection();
        for (int i = 10; i < cycles; i++) Cycle();
        Reset();
        long late = HeapAfterFullCollection();
        // With 1000 cycles, 990 are measured, so a leak of about 1,011 bytes per cycle is enough
        // to fail.
        Assert.True(late - early < 1_000_000, $"{what}: heap grew by {late - early} bytes over {cycles - 10} cycles");
    }

    [Fact]
    public void HundredReloadsOfTheLevelSceneInPlayKeepTheHeapFlat()
    {
        void Reload()
        {
            SceneManager.LoadScene("Main");
            m_H.Step(3);
        }
        for (int i = 0; i < 10; i++) Reload();
        long early = HeapAfterFullCollection();
        for (int i = 10; i < 110; i++) Reload();
        long late = HeapAfterFullCollection();
        Assert.True(late - early < 1_000_000, $"heap grew by {late - early} bytes over 100 reloads");
    }

    public void Dispose() => m_H.Dispose();
}
