using Engine;

namespace Game;

/// <summary>
/// The player of the main scene: a drag aims (sideways for direction, upwards for distance) and
/// shows the predicted arc as a row of dots; the release throws the held banana along that arc
/// with an apex at the level's throw height and hands the player a new one. It counts the level's
/// guards through their events and wins one second after the last one has fallen.
/// </summary>
public sealed partial class PlayerController : Behaviour, IThrowingPlayer
{
    public const float Gravity = -18f;
    public const int PredictorIterations = 150;

    /// <summary>The point in the other hand under which each new banana is created.</summary>
    public Transform? leftHandBananaTrans;

    /// <summary>The throwing hand's target; the arm reaches for it, and its axes orient the hand poses.</summary>
    public Transform? handIKTrans;

    /// <summary>The banana template; it carries a rigid body.</summary>
    public GameObject? bananaPrefab;

    /// <summary>Wind-up and recovery curves, read on 0..1.</summary>
    public AnimationCurve throwCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve recoveryCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Parent of the trajectory dots; its position is also where the landing ray is measured from.</summary>
    public GameObject? trajectoryParent;

    /// <summary>Sideways aim of a full-screen-width drag.</summary>
    public float horizontalVelocity = 30f;

    /// <summary>Forward aim of a full-screen-height drag.</summary>
    public float distanceVelocity = 75f;

    /// <summary>Apex height of a throw above its release point; the level sets it at start.</summary>
    public float constantHeightVelocity = 6f;

    public AudioSource? audioSource;
    public AudioClip? throwSound;
    public AudioClip? winSound;
    public AudioClip? loseSound;

    /// <summary>The trajectory predictor.</summary>
    public TrajectoryPredictor? tp;

    /// <summary>Shown at a win.</summary>
    public GameObject[] levelCompleteOBJs = Array.Empty<GameObject>();

    /// <summary>Shown at a loss.</summary>
    public GameObject? lostUI;

    /// <summary>The player's animator, with a trigger "Celebrate".</summary>
    public Animator? playerAnimator;

    /// <summary>The arm's inverse kinematics, switched off at a win; found on the player or below it when not set.</summary>
    public HandIK? playerIK;

    // ---- state ----

    /// <summary>The current aim: sideways and forward displacement in world units.</summary>
    [NotStored] public float currentHorizontal, currentDistance;

    /// <summary>Pointer position (pixels) where the current press began, and the last clamped drag.</summary>
    [NotStored] public Vector2 dragStartingPoint, dragDeltaPoint;

    /// <summary>Screen width and height in pixels, read at start.</summary>
    [NotStored] public Vector2 screenRes;

    /// <summary>The two parts of the throw velocity, and the flight time they were made for.</summary>
    [NotStored] public Vector3 currentHorizontalVelocity, currentVerticalVelocity;
    [NotStored] public float currentTravelTime;

    [NotStored] public float gravityCache = Gravity;

    /// <summary>The dots: the children of <see cref="trajectoryParent"/> in order.</summary>
    [NotStored] public List<Transform> trajectoryTransforms = new();

    [NotStored] public RaycastHit elevationRayHit;

    /// <summary>World points of the hand target: at rest, and where the current throw's wind-up starts and ends.</summary>
    [NotStored] public Vector3 handTransNeutralPos, handTransThrowStartPos, handTransThrowEndPos;

    /// <summary>A throw routine is running / the level is being played / the win has been scheduled.</summary>
    [NotStored] public bool sequenceOn, gameOn, alreadyWon;

    /// <summary>The banana created last.</summary>
    [NotStored] public GameObject? bananaGOCache;
    [NotStored] public Rigidbody? bananaRigidCache;

    /// <summary>Guards announced minus guards fallen.</summary>
    [NotStored] public int aliveGuardCounter;

    float IThrowingPlayer.constantHeightVelocity { get => constantHeightVelocity; set => constantHeightVelocity = value; }

    public override void OnEnable() => SubscribeGuardEvents(true);

    public override void OnDisable() => SubscribeGuardEvents(false);

    public override void Start()
    {
        gravityCache = Gravity;
        Physics.gravity = Vector3.up * Gravity;

        trajectoryTransforms = new List<Transform>();
        if (trajectoryParent != null)
            foreach (Transform dot in trajectoryParent.transform) trajectoryTransforms.Add(dot);
        else Log.Error($"PlayerController on '{name}': no trajectory parent; the arc is not shown.");

        if (handIKTrans == null) Log.Error($"PlayerController on '{name}': no hand target; throws start from the player's position.");
        handTransNeutralPos = HandPosition;

        RefillBanana();
        gameOn = true;
        screenRes = new Vector2(Screen.width, Screen.height);

        if (tp != null) tp.iterationLimit = PredictorIterations;
        else Log.Error($"PlayerController on '{name}': no trajectory predictor; the arc is not shown.");
    }

    public override void Update()
    {
        if (!gameOn || sequenceOn) return;

        if (Input.GetMouseButtonDown(0))
        {
            SetDotsVisible(true);
            dragStartingPoint = PointerPosition;
        }
        if (Input.GetMouseButton(0)) Aim(PointerPosition);
        if (Input.GetMouseButtonUp(0))
        {
            StartCoroutine(ThrowSequence());
            SetDotsVisible(false);
        }
    }

    /// <summary>Maps a value from one range onto another (no clamping).</summary>
    public static float Remap(float from, float fromMin, float fromMax, float toMin, float toMax) =>
        (from - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;

    private static Vector2 PointerPosition => new(Input.mousePosition.x, Input.mousePosition.y);

    private void SetDotsVisible(bool visible)
    {
        if (trajectoryParent != null) trajectoryParent.SetActive(visible);
    }

    // Without a hand target the player's own transform stands in for reading; nothing moves it.
    private Vector3 HandPosition => handIKTrans != null ? handIKTrans.position : transform.position;
    private Vector3 HandRight => handIKTrans != null ? handIKTrans.right : Vector3.right;
    private Vector3 HandForward => handIKTrans != null ? handIKTrans.forward : Vector3.forward;
    private Vector3 HandUp => handIKTrans != null ? handIKTrans.up : Vector3.up;

    private void SetHandPosition(Vector3 p)
    {
        if (handIKTrans != null) handIKTrans.position = p;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }
}
