/*
 * Measures the player's aiming code without a window. Setup builds a headless scene, wires hand,
 * dots and banana template into an inactive player, activates it, runs one step and only then
 * fixes the aim state. Each measured call reuses that player and state without stepping the
 * harness, which Cleanup disposes.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

/// <summary>
/// The per-frame work of a held aim: the landing ray, then the arc prediction at its limit of 150
/// points and the placement of 20 dots, over flat ground far enough away that the arc runs long.
/// </summary>
[MemoryDiagnoser]
public class PlayerAimBenchmarks
{
    private HeadlessHarness? m_Harness;
    private PlayerController? m_Player;

    [GlobalSetup]
    public void Setup()
    {
        m_Harness = new HeadlessHarness();
        var ground = new GameObject("Ground");
        // The box is 1 high, so its top face lies at y = -40.
        ground.transform.position = new Vector3(0f, -40.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);

        var go = new GameObject("Player");
        // Kept inactive until its fields are filled, so activation finds the references in place.
        go.SetActive(false);
        var hand = new GameObject("HandTarget").transform;
        hand.SetParent(go.transform);
        hand.localPosition = new Vector3(0.4f, 1.4f, 0.2f);
        var dots = new GameObject("Dots");
        dots.transform.SetParent(go.transform);
        for (int i = 0; i < 20; i++) new GameObject("Dot" + i).transform.SetParent(dots.transform);
        var banana = GameObject.CreateTemplate("Banana");
        banana.AddComponent<Rigidbody>().useGravity = false;

        m_Player = go.AddComponent<PlayerController>();
        m_Player.tp = go.AddComponent<TrajectoryPredictor>();
        m_Player.handIKTrans = hand;
        m_Player.leftHandBananaTrans = go.transform;
        m_Player.trajectoryParent = dots;
        m_Player.bananaPrefab = banana;
        go.SetActive(true);
        m_Harness.Step();

        m_Player.currentDistance = 40f;
        m_Player.currentHorizontal = 5f;
        // Launch speed from sqrt(2gh): g = 18 and h = 6 give about 14.7 upwards.
        m_Player.currentVerticalVelocity = new Vector3(0f, MathF.Sqrt(2f * 18f * 6f), 0f);
        m_Player.currentHorizontalVelocity = new Vector3(2f, 0f, 16f);
    }

    [Benchmark]
    public float AimFrame()
    {
        // Returned to the benchmark runner so that the result counts as used.
        float e = m_Player!.ReturnElevation();
        m_Player.DrawPath();
        return e;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Harness?.Dispose();
}
