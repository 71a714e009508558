using System.Collections;
using Engine;

namespace Game;

// The throw: wind-up, release of the held banana, recovery and a new banana in hand.
public sealed partial class PlayerController
{
    public const float WindUpSeconds = 0.25f;
    public const float RecoverySeconds = 0.5f;

    /// <summary>Creates a banana under the banana hand (keeping the template's local placement) and remembers it.</summary>
    public void RefillBanana()
    {
        if (bananaPrefab == null)
        {
            Log.Error($"PlayerController on '{name}': no banana template; nothing to throw.");
            return;
        }
        if (leftHandBananaTrans == null)
            Log.Error($"PlayerController on '{name}': no banana hand; the banana is made at the scene root.");
        bananaGOCache = Instantiate(bananaPrefab, leftHandBananaTrans);
        bananaRigidCache = bananaGOCache.GetComponent<Rigidbody>();
        if (bananaRigidCache == null) Log.Error($"PlayerController on '{name}': the banana template has no rigid body; it can't fly.");
    }

    /// <summary>The throw routine: wind-up along the throw curve, release, recovery, refill.</summary>
    public IEnumerator ThrowSequence()
    {
        sequenceOn = true;
        handTransThrowStartPos = HandPosition;
        handTransThrowEndPos = ReleasePoint();
        yield return null;

        // The throw curve may overshoot the end on purpose: no clamping.
        for (float t = 0f; t < WindUpSeconds; t += Time.deltaTime)
        {
            SetHandPosition(handTransThrowStartPos + (handTransThrowEndPos - handTransThrowStartPos) * throwCurve.Evaluate(4f * t));
            yield return null;
        }

        ThrowBanana(ThrowVelocity());
        yield return null;

        for (float t = 0f; t < RecoverySeconds; t += Time.deltaTime)
        {
            SetHandPosition(handTransThrowEndPos + (handTransNeutralPos - handTransThrowEndPos) * Mathf.Clamp01(recoveryCurve.Evaluate(2f * t)));
            yield return null;
        }

        SetHandPosition(handTransNeutralPos);
        RefillBanana();
        sequenceOn = false;
        Haptics.MediumImpact();
    }

    /// <summary>Sends the held banana off from the release point with the given velocity.</summary>
    public void ThrowBanana(Vector3 velocity)
    {
        if (IsAlive(bananaGOCache))
        {
            if (IsAlive(bananaRigidCache))
            {
                bananaRigidCache!.freezeRotation = true;
                bananaRigidCache.useGravity = true;
            }
            bananaGOCache!.transform.SetParent(null);
            bananaGOCache.transform.position = handTransThrowEndPos;
            if (IsAlive(bananaRigidCache)) bananaRigidCache!.velocity = velocity;
        }
        else Log.Warning($"PlayerController on '{name}': no banana in hand to throw.");
        PlayOnce(throwSound);
    }
}
