using Engine;

namespace PF.Model;

/// <summary>
/// A simple orbit camera: dragging with the primary button turns it around its target; the turn
/// and the radius ease toward their desired values at each physics step.
/// </summary>
public class CamOrbiter : Behaviour
{
    public Transform? cameraTargetTransform;
    public bool isDraggingView;
    public float radiusFromTarget = 100f;
    public float desiredRadiusFromTarget = 80f;
    public float minRadiusFromTarget = 0.1f;
    public float maxRadiusFromTarget = 500f;
    public float desiredOrthographicSize = 25f;
    public float minOrthographicSize = 3f;
    public float maxOrthographicSize = 100f;
    public float alpha = 15f;
    public float desiredAlpha = 15f;
    public float beta = 15f;
    public float desiredBeta = 15f;
    public float deltaBeta;
    public float deltaBetaRange = 45f;
    public float betaRange = 135f;
    public float northPoleBeta = 90f;
    public float desiredX;
    public float desiredY;
    public float minHgtAboveGround = 50f;
    public float lerpFactorDolly = 4f;
    public bool autoDolly;

    /// <summary>Degrees per unit of mouse axis: 5000 ÷ the screen width, in floating point so wide screens still turn.</summary>
    public static float TurnSpeed(int screenWidth) => screenWidth > 0 ? 5000f / screenWidth : 0f;

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) isDraggingView = true;
        if (Input.GetMouseButtonUp(0)) isDraggingView = false;
        if (!isDraggingView) return;
        float s = TurnSpeed(Screen.width);
        desiredAlpha += Input.GetAxis("Mouse X") * s;
        desiredBeta = Mathf.Clamp(desiredBeta - Input.GetAxis("Mouse Y") * s, -89f, 89f);
    }

    public override void FixedUpdate()
    {
        lerpFactorDolly = 1f;
        if (cameraTargetTransform == null || !IsAlive(cameraTargetTransform)) return;
        float dt = Time.deltaTime;
        float f = isDraggingView ? 6f : 2f;
        alpha = Mathf.Lerp(alpha, desiredAlpha, f * dt);
        beta = Mathf.Lerp(beta, desiredBeta, f * dt);
        radiusFromTarget = Mathf.Lerp(radiusFromTarget, desiredRadiusFromTarget, dt);
        transform.SetPositionAndRotation(cameraTargetTransform.position, Quaternion.Euler(beta, alpha, 0f));
        transform.position -= transform.forward * radiusFromTarget;
    }
}
