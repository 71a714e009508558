using BenchmarkDotNet.Attributes;
using Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

/// <summary>
/// One physics step of 1,000 boxes through the engine (with its transform syncing and contact
/// reporting, without the rest of a frame) against the same boxes stepped on a bare physics
/// library world with the same settings and threading. "resting": boxes lying on a floor, asleep
/// after the setup; "falling": boxes in free fall, all awake, far enough apart never to meet. The Ratio
/// column is the engine's cost over the library's; Allocated is bytes per step.
/// dotnet run -c Release --project bench -- --filter '*PhysicsWrapper*'
/// </summary>
[MemoryDiagnoser]
public class PhysicsWrapperBenchmarks
{
    private const int Boxes = 1000;
    private const float Dt = 1f / 60f;
    private const float Gravity = -18f;

    private HeadlessHarness? m_Harness;
    private JWorld? m_Raw;

    [Params("resting", "falling")]
    public string Scene { get; set; } = "resting";

    private bool Falling => Scene == "falling";

    /// <summary>Box i's place: a grid of one layer, lying on the floor or high above it.</summary>
    private Vector3 Place(int i)
    {
        float spacing = Falling ? 3f : 1.5f;
        return new Vector3((i % 32 - 16) * spacing, Falling ? 1000f : 0.5f, (i / 32 - 16) * spacing);
    }

    private int SettleSteps => Falling ? 10 : 240;

    [GlobalSetup(Target = nameof(Wrapper))]
    public void SetupEngine()
    {
        Log.WriteToConsole = false;
        m_Harness = new HeadlessHarness(Dt);
        Physics.gravity = new Vector3(0f, Gravity, 0f);
        if (!Falling)
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("box_" + i);
            go.transform.position = Place(i);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        m_Harness.Step(SettleSteps);
        int awake = bodies.Count(b => !b.IsSleeping());
        if (Falling ? awake != Boxes : awake != 0) throw new InvalidOperationException($"{awake} of {Boxes} boxes are awake after the setup.");
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        var w = new JWorld { Gravity = new JVector(0f, Gravity, 0f), SubstepCount = 2 };
        if (!Falling)
        {
            var floor = w.CreateRigidBody();
            floor.AddShape(new BoxShape(60f, 1f, 60f), MassInertiaUpdateMode.Preserve);
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
        }
        // The engine's settings: no linear damping, angular drag 0.05 per second.
        float angular = 0.05f * Dt / (1f + 0.05f * Dt);
        for (int i = 0; i < Boxes; i++)
        {
            var body = w.CreateRigidBody();
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
            var p = Place(i);
            body.Position = new JVector(p.x, p.y, p.z);
            body.Damping = (0f, angular);
        }
        for (int i = 0; i < SettleSteps; i++) Step(w);
        int awake = w.RigidBodies.Active.ToArray().Count(b => b.MotionType == MotionType.Dynamic);
        if (Falling ? awake != Boxes : awake != 0) throw new InvalidOperationException($"{awake} of {Boxes} raw boxes are awake after the setup.");
        m_Raw = w;
    }

    // The engine's threading rule: the library's worker threads from 256 awake bodies on, so that a
    // world at rest is not charged for waking them.
    private static void Step(JWorld w) => w.Step(Dt, multiThread: w.RigidBodies.ActiveCount >= 256);

    [Benchmark(Baseline = true, Description = "raw library step")]
    public void Raw() => Step(m_Raw!);

    [Benchmark(Description = "engine physics step")]
    public void Wrapper() => Physics.Simulate(Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Harness?.Dispose();
        m_Raw?.Dispose();
        Log.WriteToConsole = true;
    }
}
