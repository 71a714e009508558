using Engine;

namespace PF.Model;

/// <summary>
/// A camera that orbits a target while the application plays: a mouse drag turns it, one finger
/// turns the target and changes the height, two fingers pan and pinch, the scroll wheel zooms,
/// and with the left Alt key held the vertical keys dolly and the horizontal keys turn the target.
/// Angles and distance ease toward their targets after all per-frame work.
/// </summary>
public class PFRuntimeCameraOrbit : Behaviour
{
    /// <summary>Presses this close to the bottom or top of the screen belong to the user interface there.</summary>
    public const float BottomBand = 182f, TopBand = 65f;
    /// <summary>The closest a pinch brings the camera, and the closest zoom or dolly brings it.</summary>
    public const float MinPinchDistance = 5f, MinDistance = 1f;

    public Transform? targetRig;
    public Transform? target;
    public float distance = 10f;
    /// <summary>What <see cref="distance"/> eases toward; zooming sets it. Not positive: not set yet (the current distance is taken).</summary>
    public float distanceTarget = -10f;
    public float speed = 0.5f;
    public float height = 5f;
    public float heightDamping = 1000f;
    public float rotationDampingStart = 0.5f;
    public float rotationDamping = 2.5f;
    public float beta;
    public float betaTarget;
    public float alpha;
    public float alphaTarget;
    public bool isDraggingView;
    public float prevTouchPinchDistance;
    public Vector3 movingTarget_FromPoint;
    public float movingTarget_FromDistance;
    public Vector3 movingTarget_ToPoint;
    public float movingTarget_ToDistance;
    public float movingTarget_Duration;
    public float movingTarget_StartTime;
    public bool movingTarget_IsMoving;
    public float damping;
    /// <summary>A model to frame when the camera starts: the target goes to the middle of what it shows and the distance takes it all in.</summary>
    public PFModel? frameModel;
    /// <summary>How much room the framing leaves round the model: 1 touches the edge of the view.</summary>
    public float frameMargin = 1.1f;

    [NotStored] public bool framed;

    // The model generates in its own start, which may come after this camera's: frame it once it shows something.
    private void FrameOnce()
    {
        if (framed || !IsAlive(frameModel) || ShownBounds(frameModel!) is not { } b) return;
        Frame(b);
        framed = true;
    }

    /// <summary>
    /// Puts the target at the middle of the bounds and the distance (at once, without easing) where
    /// the bounds' sphere fits the narrower of the view's two angles.
    /// </summary>
    public void Frame(Bounds b)
    {
        if (target == null || !IsAlive(target)) return;
        target.position = b.center;
        var cam = GetComponent<Camera>();
        float vfov = (cam != null ? cam.fieldOfView : 60f) * Mathf.Deg2Rad;
        float aspect = cam != null && cam.aspect > 0f ? cam.aspect : 1f;
        float hfov = 2f * MathF.Atan(MathF.Tan(vfov / 2f) * aspect);
        float half = MathF.Min(vfov, hfov) / 2f;
        float radius = Mathf.Max(b.extents.magnitude, 0.5f);
        distance = distanceTarget = Mathf.Max(radius * frameMargin / MathF.Sin(half), MinDistance);
        // The view starts where it is aimed rather than easing round from elsewhere.
        alpha = alphaTarget;
        beta = betaTarget;
    }

    /// <summary>The world bounds of what the model shows now: its preview list, or its built objects' meshes; none when it shows nothing.</summary>
    public static Bounds? ShownBounds(PFModel m)
    {
        Bounds? all = null;
        void Add(Mesh? mesh, Matrix4x4 world)
        {
            if (!IsAlive(mesh) || mesh!.vertexCount == 0) return;
            var lb = mesh.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = lb.center + Vector3.Scale(lb.extents, new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f));
                var w = world.MultiplyPoint3x4(corner);
                if (all is { } a) { a.Encapsulate(w); all = a; }
                else all = new Bounds(w, Vector3.zero);
            }
        }
        if (m.renderMode == PFModel.RenderMode.GameObjects && IsAlive(m.generatedGameObjects))
        {
            foreach (var f in m.generatedGameObjects!.GetComponentsInChildren<MeshFilter>())
                if (IsAlive(f)) Add(f.sharedMesh, f.transform.localToWorldMatrix);
            return all;
        }
        var model = m.transform.localToWorldMatrix;
        for (int i = 0; i < m.pfRenderMeshCount && i < m.pfRenderMeshes.Length; i++)
            if (m.pfRenderMeshes[i] is { } rec) Add(rec.drawMesh, model * rec.transMatrix);
        return all;
    }

    public override void OnEnable()
    {
        damping = rotationDampingStart;
        EnsureDistanceTarget();
    }

    public override void Update()
    {
        EnsureDistanceTarget();
        if (Input.GetMouseButtonDown(0))
        {
            float y = Input.mousePosition.y;
            if (y > BottomBand && y < Screen.height - TopBand && !PFRuntimeControllerBase.runtimeHandleIsDown && !UISystem.IsPointerOverUI())
                isDraggingView = true;
        }
        if (Input.GetMouseButtonUp(0)) isDraggingView = false;

        if (isDraggingView)
        {
            if (!HasTouches()) DragWithMouse();
            else DragWithTouches();
        }

        // Zoom moves the target distance; the late step eases the camera there.
        float scroll = Input.GetAxis("Mouse ScrollWheel");
        if (scroll != 0f) distanceTarget = Mathf.Max(distanceTarget + scroll * -3f, MinDistance);

        if (Input.GetKey(KeyCode.LeftAlt)) AltKeys();
    }

    public override void LateUpdate()
    {
        if (target == null || !IsAlive(target)) return;
        FrameOnce();
        float dt = Time.deltaTime;
        alpha = Mathf.LerpAngle(alpha, alphaTarget, damping * dt);
        beta = Mathf.LerpAngle(beta, betaTarget, damping * dt);
        // Distance is no angle: an angular blend would wrap past 180 and cross the target.
        distance = Mathf.Lerp(distance, distanceTarget, speed * dt);

        if (targetRig != null && IsAlive(targetRig))
        {
            float c = beta > 180f ? 360f : 0f;
            var p = targetRig.position;
            p.y = Mathf.Lerp(p.y, (c - beta) / 5f / 3f - 4f, heightDamping * dt);
            targetRig.position = p;
        }

        var r = Quaternion.Euler(beta, alpha, 0f);
        transform.position = target.position - r * Vector3.forward * distance;
        transform.LookAt(target);

        RenderSettings.fogDensity = FogDensity(distance);
    }

    /// <summary>Thinner fog the farther the camera stands, never below 0.0007.</summary>
    public static float FogDensity(float distance) =>
        Mathf.Max(MathF.Sqrt(Mathf.Max(distance, 0f)) / -8500f + 0.005f, 0.0007f);

    /// <summary>The dolly rate of the Alt keys at a distance: distance² ÷ 20, or 200 once that passes 100.</summary>
    public static float DollyRate(float distance)
    {
        float k = distance * distance / 20f;
        return k > 100f ? 200f : k;
    }

    private void EnsureDistanceTarget()
    {
        if (distance <= 0f || float.IsNaN(distance)) distance = MinDistance;
        if (!(distanceTarget > 0f)) distanceTarget = Mathf.Max(distance, MinDistance);
    }

    private static bool HasTouches() => Input.touchSupported && Input.touchCount > 0;

    private void DragWithMouse()
    {
        float dx = Input.GetAxis("Mouse X") * 5f;
        float dy = Input.GetAxis("Mouse Y") * -10f;
        if (dx != 0f || dy != 0f) damping = rotationDamping;
        alphaTarget += dx;
        betaTarget += dy;
    }

    private void DragWithTouches()
    {
        var first = Input.GetTouch(0);
        if (first.phase != TouchPhase.Moved) return;
        var d = first.deltaPosition;
        int n = Input.touchCount;
        if (n == 1)
        {
            if (target != null) target.Rotate(0f, d.x * 0.25f, 0f);
            prevTouchPinchDistance = 0f;
            height += d.y * -0.125f;
        }
        else if (n == 2)
        {
            if (target != null && (d.x != 0f || d.y != 0f)) target.Translate(d.x * -0.25f, 0f, d.y * -0.25f);
            float p = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
            if (prevTouchPinchDistance > 0f && MathF.Abs(p - prevTouchPinchDistance) > 5f)
            {
                float c = (p - prevTouchPinchDistance) * 0.5f;
                distanceTarget = Mathf.Max(distanceTarget - c, MinPinchDistance);
                height -= c;
            }
            prevTouchPinchDistance = p;
        }
    }

    private void AltKeys()
    {
        float v = Input.GetAxis("Vertical") * Time.deltaTime;
        if (v != 0f)
        {
            float old = distanceTarget;
            float now = Mathf.Max(old - v * DollyRate(old), MinDistance);
            height *= now / old;
            distanceTarget = now;
        }
        float h = Input.GetAxis("Horizontal") * Time.deltaTime;
        if (h != 0f && target != null) target.Rotate(0f, h * 150f, 0f);
        if (distanceTarget < MinDistance)
        {
            distanceTarget = MinDistance;
            height = MinDistance;
        }
    }
}
