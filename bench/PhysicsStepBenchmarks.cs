using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// Time of one fixed physics step with 1,000 bodies: spheres and boxes bouncing in a closed room
/// without gravity, so that the work stays the same from step to step (nothing comes to rest),
/// and the same bodies settling into a pile on a floor under gravity.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Bodies = 1000;
    private HeadlessHarness? m_Harness;

    [Params("bouncing", "pile")]
    public string Scene { get; set; } = "bouncing";

    [GlobalSetup]
    public void Setup()
    {
        m_Harness = new HeadlessHarness();
        var rng = new Random(7);
        bool pile = Scene == "pile";
        Physics.gravity = pile ? new Vector3(0f, -18f, 0f) : Vector3.zero;
        var rubber = new PhysicMaterial { bounciness = 1f, dynamicFriction = 0f, staticFriction = 0f };
        Wall(new Vector3(0f, -1f, 0f), new Vector3(40f, 2f, 40f), rubber);
        if (!pile)
        {
            Wall(new Vector3(0f, 31f, 0f), new Vector3(40f, 2f, 40f), rubber);
            Wall(new Vector3(-16f, 15f, 0f), new Vector3(2f, 32f, 40f), rubber);
            Wall(new Vector3(16f, 15f, 0f), new Vector3(2f, 32f, 40f), rubber);
            Wall(new Vector3(0f, 15f, -16f), new Vector3(40f, 32f, 2f), rubber);
            Wall(new Vector3(0f, 15f, 16f), new Vector3(40f, 32f, 2f), rubber);
        }
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("body_" + i);
            go.transform.position = new Vector3(-12f + (i % 10) * 2.6f, 2f + (i / 100) * 2.6f, -12f + (i / 10 % 10) * 2.6f);
            Collider c = (i & 1) == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            if (!pile) c.sharedMaterial = rubber;
            var rb = go.AddComponent<Rigidbody>();
            if (!pile) rb.velocity = new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f);
        }
        m_Harness.Step(pile ? 240 : 30);
    }

    private static void Wall(Vector3 at, Vector3 size, PhysicMaterial material)
    {
        var go = new GameObject("wall");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = material;
    }

    /// <summary>One frame of 1/60 s: exactly one fixed step with its transform syncing and contact reporting.</summary>
    [Benchmark]
    public void Step() => m_Harness!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Harness?.Dispose();
}
