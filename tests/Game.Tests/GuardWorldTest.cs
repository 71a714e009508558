using Engine;

namespace Game.Tests;

/// <summary>
/// Small guard scenes built in code: ground and walls on an environment layer, bananas on a trap
/// layer, guards on a guard layer, each guard under a wrapper of its own. Guards face +z. The
/// guards' static events are recorded for the length of a test.
/// </summary>
public abstract class GuardWorldTest : GameWorldTest
{
    protected readonly int Env, Trap, GuardLayer;

    protected int Initiated, Fell;
    protected readonly List<(GuardBehaviour? bumped, Vector3 velocity)> Bumps = new();

    private readonly Action m_OnInitiate, m_OnFell;
    private readonly Action<GuardBehaviour?, Vector3> m_OnBump;

    protected GuardWorldTest()
    {
        Env = LayerMask.EnsureLayer("Environment");
        Trap = LayerMask.EnsureLayer("Trap");
        GuardLayer = LayerMask.EnsureLayer("Guard");
        m_OnInitiate = () => Initiated++;
        m_OnFell = () => Fell++;
        m_OnBump = (g, v) => Bumps.Add((g, v));
        GuardBehaviour.guardInitiate += m_OnInitiate;
        GuardBehaviour.guardFell += m_OnFell;
        GuardBehaviour.guardBump += m_OnBump;
    }

    public override void Dispose()
    {
        GuardBehaviour.guardInitiate -= m_OnInitiate;
        GuardBehaviour.guardFell -= m_OnFell;
        GuardBehaviour.guardBump -= m_OnBump;
        base.Dispose();
    }

    /// <summary>A static box on the environment layer.</summary>
    protected GameObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { layer = Env };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Ground whose top is at y = 0, from z0 to z1 and 20 units wide.</summary>
    protected GameObject Ground(float z0 = -20f, float z1 = 20f) =>
        Block("Ground", new Vector3(0f, -0.5f, (z0 + z1) / 2f), new Vector3(20f, 1f, z1 - z0));

    /// <summary>A wall across the z axis whose near face is at z.</summary>
    protected GameObject Wall(float z, float thickness = 0.5f, string name = "Wall") =>
        Block(name, new Vector3(0f, 1.5f, z + thickness / 2f), new Vector3(20f, 3f, thickness));

    /// <summary>
    /// A guard with feet at the position under a wrapper of its own (or the given parent), with a
    /// capsule of the given radius hovering 0.1 above its feet, a body without gravity and fixed
    /// rotation, a hidden banana of its own, an animator with the figure clips and a ragdoll.
    /// </summary>
    protected GuardBehaviour Guard(string name, Vector3 position, Vector3[]? route = null, float radius = 0.4f, Transform? parent = null)
    {
        if (parent == null) parent = new GameObject(name + "Wrapper").transform;
        var go = new GameObject(name) { layer = GuardLayer };
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 1f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;

        var banana = new GameObject("TrappedBanana");
        banana.transform.SetParent(go.transform, false);
        banana.SetActive(false);

        var animator = go.AddComponent<Animator>();
        FigureClips.AddTo(animator);
        var g = go.AddComponent<GuardBehaviour>();
        g.animationPlayer = animator;
        g.walkAnim = new ClipTransition(FigureClips.Walk, 0.2f);
        g.teeterAnim = new ClipTransition(FigureClips.Teeter, 0.2f);
        g.animPuppet = go.AddComponent<Ragdoll>();
        g.environmentLayer = 1 << Env;
        g.trapLayer = 1 << Trap;
        g.guardLayer = 1 << GuardLayer;
        g.trappedBanana = banana;
        g.guardRigid = rb;
        g.guardCollider = capsule;
        g.guardWaypoints = (route ?? Array.Empty<Vector3>()).Select((p, i) =>
        {
            var w = new GameObject($"{name}W{i}");
            w.transform.SetParent(parent, false);
            w.transform.position = p;
            return w.transform;
        }).ToArray();
        return g;
    }

    /// <summary>A banana ball on the trap layer: held in place (kinematic) or free without gravity.</summary>
    protected Rigidbody Banana(Vector3 position, bool kinematic = true, string name = "Banana")
    {
        var go = new GameObject(name) { layer = Trap };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        return rb;
    }

    protected int LogCount(string line) => LogLines.Lines.Count(l => l == line);

    /// <summary>Steps until the log holds the line n times; false after 20 s of frames.</summary>
    protected bool StepUntilLogged(string line, int times = 1) => H.StepUntil(() => LogCount(line) >= times, 1200);

    protected static float Z(Component c) => c.transform.position.z;
}
