using Engine;

namespace Game;

// The looks ahead of a patrolling and a sliding guard, and the fall. Every cast starts one unit
// above the guard's feet along its own up axis and skips the guard's own colliders; a collider
// a cast starts inside counts as hit at distance 0.
public sealed partial class GuardBehaviour
{
    public const float BananaProbeRadius = 0.4f;
    public const float BananaProbeDistance = 0.7f;
    public const float GroundProbeDistance = 1.25f;
    public const float WallProbeDistance = 1f;
    public const float GuardProbeDistance = 0.5f;

    /// <summary>How far before a wall passed between two checks the guard is put back.</summary>
    public const float WallSetBack = 0.5f;

    public static readonly Vector3 BananaPushImpulse = new(0f, 10f, 0f);

    // Where the guard stood at the last check: a guard that slides with its collider off covers
    // about 2 units between checks, and the walls it passed in that time must still stop it.
    private Vector3 m_LastCheckPosition;

    private Vector3 ProbeOrigin => transform.position + transform.up;

    private bool BananaProbe() =>
        Physics.SphereCast(ProbeOrigin, BananaProbeRadius, transform.forward, out trapHit, BananaProbeDistance,
            trapLayer, QueryTriggerInteraction.UseGlobal, this);

    private bool GroundProbe() =>
        Physics.Raycast(ProbeOrigin, -transform.up, out environmentHit, GroundProbeDistance,
            environmentLayer, QueryTriggerInteraction.UseGlobal, this);

    private bool WallProbe() =>
        Physics.Raycast(ProbeOrigin, transform.forward, out environmentHit, WallProbeDistance,
            environmentLayer, QueryTriggerInteraction.UseGlobal, this);

    private bool GuardProbe() =>
        Physics.Raycast(ProbeOrigin, transform.forward, out guardHit, GuardProbeDistance,
            guardLayer, QueryTriggerInteraction.UseGlobal, this);

    private void PatrolCheck()
    {
        m_LastCheckPosition = transform.position;
        if (!BananaProbe()) return;
        Log.Info("Banana found");
        isTrapped = true;
        StopAllCoroutines();
        CrossFade(teeterAnim);
        Play(bananaHitSound);
        if (trappedBanana != null) trappedBanana.SetActive(true);
        var banana = trapHit.rigidbody != null ? trapHit.rigidbody.gameObject : trapHit.gameObject;
        if (banana != null) Destroy(banana);
        if (guardRigid != null) guardRigid.velocity = transform.forward * SlideSpeed;
        SetWeights(SlideWeight);
    }

    private void SlidingCheck()
    {
        bool passedWall = PassedWall(out var passed);

        // Push the bananas in the way up.
        if (BananaProbe() && trapHit.rigidbody != null)
            trapHit.rigidbody.AddForce(BananaPushImpulse, ForceMode.Impulse);

        if (!GroundProbe())
        {
            Fall();
            return;
        }

        bool wall = WallProbe();
        if (!wall && passedWall)
        {
            environmentHit = passed;
            wall = true;
        }
        if (wall) StopAtWall();

        if (GuardProbe())
        {
            var other = guardHit.gameObject;
            Log.Info("Bumped into another guard : " + (other != null ? other.name : ""));
            var bumped = other != null ? other.GetComponent<GuardBehaviour>() : null;
            s_guardBump.Value?.Invoke(bumped, guardRigid != null ? guardRigid.velocity : Vector3.zero);
        }
    }

    /// <summary>
    /// Looks along the way the guard came since the last check; when that crosses a wall the guard
    /// is put back just before it, so the rest of the check runs where the wall would have been met.
    /// </summary>
    private bool PassedWall(out RaycastHit hit)
    {
        hit = default;
        var from = m_LastCheckPosition;
        var travel = transform.position - from;
        m_LastCheckPosition = transform.position;
        float distance = travel.magnitude;
        if (!(distance > 1e-4f)) return false;
        var dir = travel / distance;
        if (!Physics.Raycast(from + transform.up, dir, out hit, distance, environmentLayer, QueryTriggerInteraction.UseGlobal, this))
            return false;
        var back = from + dir * Mathf.Max(0f, hit.distance - WallSetBack);
        if (guardRigid != null) guardRigid.position = back;
        else transform.position = back;
        m_LastCheckPosition = back;
        return true;
    }

    private void StopAtWall()
    {
        Log.Info("Hit a wall");
        isTrapped = false;
        if (guardRigid != null)
        {
            guardRigid.velocity = Vector3.zero;
            guardRigid.angularVelocity = Vector3.zero;
        }
        Play(wallHitSound);
        if (trappedBanana != null) trappedBanana.SetActive(false);
        CrossFade(walkAnim);
        if (guardCollider != null) guardCollider.enabled = true;
        SetWeights(WallStopWeight);
        StartCoroutine(GuardLoop(FindClosestWaypointIndex()));
    }

    private void Fall()
    {
        isAlive = false;
        if (guardRigid != null) guardRigid.useGravity = true;
        if (guardCollider != null) guardCollider.enabled = true;
        SetWeights(FallWeight);
        Play(fallSound);
        s_guardFell.Value?.Invoke();
        Invoke(nameof(removeGuardFromCam), CamRemovalDelay);
        Destroy(Wrapper(), WrapperDestroyDelay);
    }

    /// <summary>
    /// The object the fall removes: the guard's own wrapper. A parent that holds another guard or
    /// is a level is not one (removing it would take the others with it), so then only the
    /// guard's own object goes.
    /// </summary>
    private GameObject Wrapper()
    {
        var parent = transform.parent;
        if (parent == null)
        {
            Log.Warning($"Guard '{name}' has no wrapper object; only the guard itself is removed after its fall.");
            return gameObject;
        }
        bool shared = parent.GetComponent<Level>() != null
            || parent.GetComponentsInChildren<GuardBehaviour>(true).Any(g => !ReferenceEquals(g, this));
        if (!shared) return parent.gameObject;
        Log.Error($"Guard '{name}' shares its parent '{parent.name}' with other guards or its level; only the guard itself is removed after its fall. Give each guard a wrapper object of its own.");
        return gameObject;
    }
}
