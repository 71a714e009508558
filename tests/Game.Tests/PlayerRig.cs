using Engine;

namespace Game.Tests;

/// <summary>
/// A code-built arena for the player: flat ground with its top at y = 0 (optional), the player at
/// the origin with its hand target, banana hand, trajectory dots 1.5 units up (so the landing ray
/// finds the ground 1.5 below: elevation −3) and a predictor, and a banana template with a
/// gravity-free rigid body. Loaded as a registered scene, so a reload builds it again.
/// </summary>
public sealed class PlayerRig
{
    public const string SceneName = "Arena";
    public static readonly Vector3 HandPos = new(0.4f, 1.4f, 0.2f);
    public static readonly Vector3 BananaLocal = new(0f, 0.1f, 0f);
    public const float BananaRadius = 0.1f;

    public PlayerController Player = null!;
    public TrajectoryPredictor Predictor = null!;
    public Transform Hand = null!, BananaHand = null!;
    public GameObject Dots = null!;
    public GameObject BananaTemplate = null!;
    public HeadlessHarness H = null!;

    public InputScript Input => H.Backend.input;

    /// <summary>Builds and loads the arena, then runs one frame so the player has started.</summary>
    public static PlayerRig Load(HeadlessHarness h, bool ground = true, int dots = 12, float apex = 5f, Action<PlayerRig>? extra = null)
    {
        var rig = new PlayerRig { H = h };
        var template = GameObject.CreateTemplate("Banana");
        var body = template.AddComponent<Rigidbody>();
        body.useGravity = false;
        template.AddComponent<SphereCollider>().radius = BananaRadius;
        template.transform.localPosition = BananaLocal;
        rig.BananaTemplate = template;

        Assert.True(h.LoadScene(SceneName, _ => rig.Build(ground, dots, apex, extra)));
        h.Step();
        return rig;
    }

    private void Build(bool ground, int dots, float apex, Action<PlayerRig>? extra)
    {
        if (ground)
        {
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        }

        var player = new GameObject("Player");
        Hand = new GameObject("HandTarget").transform;
        Hand.SetParent(player.transform);
        Hand.localPosition = HandPos;
        BananaHand = new GameObject("BananaHand").transform;
        BananaHand.SetParent(player.transform);
        BananaHand.localPosition = new Vector3(-0.4f, 1.2f, 0.2f);
        Dots = new GameObject("Dots");
        Dots.transform.SetParent(player.transform);
        Dots.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < dots; i++) new GameObject("Dot" + i).transform.SetParent(Dots.transform);
        Dots.SetActive(false);

        Predictor = player.AddComponent<TrajectoryPredictor>();
        Predictor.iterationLimit = 7;
        Player = player.AddComponent<PlayerController>();
        Player.handIKTrans = Hand;
        Player.leftHandBananaTrans = BananaHand;
        Player.trajectoryParent = Dots;
        Player.bananaPrefab = BananaTemplate;
        Player.tp = Predictor;
        Player.constantHeightVelocity = apex;
        extra?.Invoke(this);
    }

    // ---- scripted pointer: each call schedules the next frame's events and runs that frame ----

    public void Press(float x, float y) { Input.Next.MouseTo(x, y).Press(); H.Step(); }
    public void MoveTo(float x, float y) { Input.Next.MouseTo(x, y); H.Step(); }
    public void Release() { Input.Next.Release(); H.Step(); }

    /// <summary>Presses at the start, moves to the end in the given steps and holds there (not released).</summary>
    public void DragAndHold(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Press(x0, y0);
        for (int i = 1; i <= steps; i++) MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
    }

    /// <summary>Runs frames until the running throw has finished (the new banana is in hand).</summary>
    public void FinishThrow() => Assert.True(H.StepUntil(() => !Player.sequenceOn, 120));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, found {actual}");

    public Transform LastDot => Player.trajectoryTransforms[^1];
}
