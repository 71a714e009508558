using Engine;

namespace Game;

/// <summary>
/// One guard of a level. With a route it walks it back and forth; at most every
/// <see cref="checkInterval"/> seconds it looks ahead: a patrolling guard that finds a banana
/// slides off on it, a sliding guard knocks bananas up, falls where the ground ends, stops at a
/// wall and sets another guard it runs into sliding. Guards announce themselves and their fall
/// through static events that the player counts.
/// <para>
/// Each guard must sit under a wrapper object of its own: a fall destroys that wrapper with
/// everything under it (the guard's waypoints may live there too).
/// </para>
/// </summary>
public sealed partial class GuardBehaviour : Behaviour
{
    public const float PatrolSpeed = 3f;
    public const float SlideSpeed = 4f;
    public const float FadeDuration = 0.5f;
    public const float SlideWeight = 0.65f;
    public const float FallWeight = 0.4f;
    public const float WallStopWeight = 0.8f;
    public const float CamRemovalDelay = 2f;
    public const float WrapperDestroyDelay = 5f;

    /// <summary>The guard's animation player, and the walk and teeter transitions it plays.</summary>
    public Animator? animationPlayer;
    public ClipTransition? walkAnim;
    public ClipTransition? teeterAnim;

    /// <summary>The ragdoll whose pin and muscle weights follow the guard's state.</summary>
    public Ragdoll? animPuppet;

    /// <summary>The route, in order.</summary>
    public Transform[] guardWaypoints = Array.Empty<Transform>();

    /// <summary>Ground and walls; bananas (each carries a rigid body); guards.</summary>
    public LayerMask environmentLayer;
    public LayerMask trapLayer;
    public LayerMask guardLayer;

    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 0.5f;

    /// <summary>A banana on the guard, shown while it slides on one it found.</summary>
    public GameObject? trappedBanana;

    public Rigidbody? guardRigid;
    public CapsuleCollider? guardCollider;

    public AudioSource? audioSource;
    public AudioClip? bananaHitSound;
    public AudioClip? wallHitSound;
    public AudioClip? fallSound;

    /// <summary>Seconds the current leg of the route takes.</summary>
    [NotStored] public float distanceCache;

    /// <summary>Seconds since the last check.</summary>
    [NotStored] public float intervalTimer;

    [NotStored] public RaycastHit trapHit;
    [NotStored] public RaycastHit environmentHit;
    [NotStored] public RaycastHit guardHit;

    /// <summary>The guard is sliding.</summary>
    [NotStored] public bool isTrapped;

    /// <summary>The guard has not fallen.</summary>
    [NotStored] public bool isAlive;

    /// <summary>The waypoint the last nearest-waypoint search chose, and its distance.</summary>
    [NotStored] public int targetWaypointIndex;
    [NotStored] public float targetDistanceCache;

    /// <summary>The guard has left the camera targets.</summary>
    [NotStored] public bool alreadyRemoved;

    // The events are static, but each world keeps its own subscribers: a guard falling in one
    // world is not heard in another, and disposing a world drops every subscription made in it.
    private static readonly WorldLocal<Action<GuardBehaviour?, Vector3>> s_guardBump = new();
    private static readonly WorldLocal<Action> s_guardFell = new();
    private static readonly WorldLocal<Action> s_guardCaught = new();
    private static readonly WorldLocal<Action> s_guardInitiate = new();

    /// <summary>A sliding guard ran into the bumped guard (none when the object hit carries no guard), handing it this velocity.</summary>
    public static event Action<GuardBehaviour?, Vector3>? guardBump { add => s_guardBump.Value += value; remove => s_guardBump.Value -= value; }

    /// <summary>A guard fell.</summary>
    public static event Action? guardFell { add => s_guardFell.Value += value; remove => s_guardFell.Value -= value; }

    /// <summary>The player was caught. No guard raises it; the player handles it.</summary>
    public static event Action? guardCaught { add => s_guardCaught.Value += value; remove => s_guardCaught.Value -= value; }

    /// <summary>A guard has started.</summary>
    public static event Action? guardInitiate { add => s_guardInitiate.Value += value; remove => s_guardInitiate.Value -= value; }

    // A world reset runs no OnDisable: the guards and players it drops must not stay subscribed.
    static GuardBehaviour() => World.Resetting += () =>
    {
        s_guardBump.Value = World.WithoutObjectHandlers(s_guardBump.Value);
        s_guardFell.Value = World.WithoutObjectHandlers(s_guardFell.Value);
        s_guardCaught.Value = World.WithoutObjectHandlers(s_guardCaught.Value);
        s_guardInitiate.Value = World.WithoutObjectHandlers(s_guardInitiate.Value);
    };

    /// <summary>Raises <see cref="guardCaught"/>; nothing in the game decides yet that the player is caught.</summary>
    internal static void RaiseGuardCaught() => s_guardCaught.Value?.Invoke();

    public override void OnEnable() => guardBump += OnGuardBump;

    public override void OnDisable() => guardBump -= OnGuardBump;

    public override void Start()
    {
        isAlive = true;
        m_LastCheckPosition = transform.position;
        if (Route().Count > 1)
        {
            isTrapped = false;
            if (animationPlayer != null && walkAnim != null) animationPlayer.Play(walkAnim);
            StartCoroutine(GuardLoop(0));
        }
        s_guardInitiate.Value?.Invoke();
    }

    public override void Update()
    {
        if (!isAlive) return;
        intervalTimer += Time.deltaTime;
        if (!(intervalTimer > checkInterval)) return;
        intervalTimer = 0f;
        if (isTrapped) SlidingCheck();
        else PatrolCheck();
    }

    /// <summary>Target of a delayed call: leaves the camera targets, once.</summary>
    public void removeGuardFromCam()
    {
        if (alreadyRemoved) return;
        alreadyRemoved = true;
        var gm = GameManager.instance;
        if (gm != null) gm.RemoveCamTarget(gameObject);
    }

    // Every guard hears every bump; only the bumped one reacts. A fallen guard only takes the
    // velocity and the collider change: it no longer checks, so the rest would be for nothing.
    private void OnGuardBump(GuardBehaviour? bumped, Vector3 velocity)
    {
        if (!ReferenceEquals(bumped, this) || isDestroyed) return;
        if (!isAlive)
        {
            if (guardRigid != null) guardRigid.velocity = velocity;
            if (guardCollider != null) guardCollider.enabled = false;
            return;
        }
        isTrapped = true;
        StopAllCoroutines();
        CrossFade(teeterAnim);
        Play(bananaHitSound);
        if (guardRigid != null) guardRigid.velocity = velocity;
        SetWeights(SlideWeight);
        if (guardCollider != null) guardCollider.enabled = false;
        m_LastCheckPosition = transform.position;
    }

    private void CrossFade(ClipTransition? transition)
    {
        if (animationPlayer != null && transition != null)
            animationPlayer.Play(transition, FadeDuration, FadeMode.FixedSpeed);
    }

    private void Play(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }

    private void SetWeights(float w)
    {
        if (animPuppet != null) animPuppet.SetWeights(w, w);
    }
}
