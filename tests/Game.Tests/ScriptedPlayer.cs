using Engine;

namespace Game.Tests;

/// <summary>
/// Plays the main scene through the pointer, as a person would: it aims at a spot on an alive
/// guard's path and lets go when the banana will be there just before the guard, so that the
/// guard meets it walking one way; the next throw at the same guard catches it walking the
/// other way. Then it waits for the guards to slide, stop or fall.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly HeadlessHarness m_H;
    private readonly Dictionary<GuardBehaviour, int> m_ThrowsAt = new();

    // Seconds from the release to the banana leaving the hand (the wind-up and a frame on each side).
    private const float ReleaseDelay = PlayerController.WindUpSeconds + 0.05f;

    // A guard notices a banana about this far ahead of it.
    private const float NoticeDistance = 1.3f;

    public ScriptedPlayer(HeadlessHarness h) => m_H = h;

    /// <summary>A wind volume held a sliding guard's body at some frame.</summary>
    public bool sawWindOnSlidingGuard { get; private set; }

    /// <summary>Throws made so far.</summary>
    public int throws { get; private set; }

    /// <summary>Where each drag begins, in screen pixels.</summary>
    private static Vector2 DragStart => new(Screen.width * 0.5f, Screen.height * 0.25f);

    public static PlayerController Player => (PlayerController)GameManager.instance!.player!;

    /// <summary>The current level's guards that are still standing.</summary>
    public static List<GuardBehaviour> AliveGuards() => GameManager.instance!.levelManager!.GetAllGuards()
        .Where(g => Engine.Object.IsAlive(g)).Select(g => g.GetComponent<GuardBehaviour>()!)
        .Where(g => g != null && g.isAlive).ToList();

    /// <summary>
    /// Wins the current level: throws at alive guards until every guard has fallen. False when
    /// that takes more than the given number of throws.
    /// </summary>
    public bool WinLevel(int maxThrows)
    {
        int start = throws;
        while (true)
        {
            WaitWhile(() => AliveGuards().Any(g => g.isTrapped), 10f);
            var alive = AliveGuards();
            if (alive.Count == 0) return true;
            if (throws - start >= maxThrows) return false;

            var guard = alive[0];
            m_ThrowsAt.TryGetValue(guard, out int n);
            m_ThrowsAt[guard] = n + 1;
            ThrowAt(guard, towardsLast: n % 2 == 0);
            // The banana lands just before the guard gets there; give it a whole patrol anyway.
            WaitWhile(() => AliveGuards().Count > 0 && !AliveGuards().Any(g => g.isTrapped), 2f + PatrolSeconds(guard));
        }
    }

    /// <summary>
    /// Throws a banana into the guard's path, timed so that the guard meets it walking towards its
    /// route's last waypoint (or towards the first). A guard that stands gets it just in front.
    /// </summary>
    public void ThrowAt(GuardBehaviour guard, bool towardsLast)
    {
        var route = guard.guardWaypoints.Where(w => w != null).Select(w => w.position).ToArray();
        if (route.Length < 2)
        {
            Aim(guard.transform.position + guard.transform.forward * 1f);
            Release();
            return;
        }
        var a = route[0];
        var b = route[1];
        float length = (b - a).magnitude;
        float s = towardsLast ? 0.3f * length : 0.7f * length;
        var target = Vector3.Lerp(a, b, s / length);
        Aim(target);

        // Hold the aim until the banana's flight ends a little before the guard notices the spot.
        float patrol = PatrolSeconds(guard);
        for (int f = 0; f * m_H.frameDelta < patrol; f++)
        {
            float meets = SecondsUntil(guard, a, b, s - (towardsLast ? NoticeDistance : -NoticeDistance), towardsLast);
            float lead = meets - (ReleaseDelay + Player.currentTravelTime);
            if (lead is > 0.1f and < 0.5f) break;
            m_H.Step();
        }
        Release();
    }

    /// <summary>Presses and drags until the banana would come down on the target.</summary>
    public void Aim(Vector3 target)
    {
        var player = Player;
        WaitWhile(() => player.sequenceOn, 3f);
        var input = m_H.Backend.input;
        var from = DragStart;
        input.Next.MouseTo(from).Press();
        m_H.Step();

        // The straight-line guess, then corrections on the exact ballistic landing.
        var neutral = player.handTransNeutralPos;
        float sideGain = 1f + 2f / player.horizontalVelocity, forwardGain = 1f + 3f / player.distanceVelocity;
        float h = (target.x - neutral.x) / sideGain, d = (target.z - neutral.z) / forwardGain;
        for (int i = 0; i < 8; i++)
        {
            input.Next.MouseTo(from + new Vector2(h * Screen.width / player.horizontalVelocity, d * Screen.height / player.distanceVelocity));
            m_H.Step();
            var miss = target - Landing(player.ReleasePoint(), player.ThrowVelocity(), target.y);
            if (new Vector2(miss.x, miss.z).magnitude < 0.05f) break;
            h += miss.x / sideGain;
            d += miss.z / forwardGain;
        }
    }

    /// <summary>Lets go of the aim and waits until the next banana is in hand.</summary>
    public void Release()
    {
        m_H.Backend.input.Next.Release();
        m_H.Step();
        throws++;
        WaitWhile(() => Player.sequenceOn, 3f);
    }

    /// <summary>Where a body leaving p with velocity v under the game's gravity comes down to height y.</summary>
    public static Vector3 Landing(Vector3 p, Vector3 v, float y)
    {
        float g = -PlayerController.Gravity;
        float t = (v.y + MathF.Sqrt(MathF.Max(0f, v.y * v.y + 2f * g * (p.y - y)))) / g;
        return new Vector3(p.x + v.x * t, y, p.z + v.z * t);
    }

    /// <summary>Steps frames while the condition holds, at most the given seconds.</summary>
    public void WaitWhile(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / m_H.frameDelta);
        for (int i = 0; i < frames && condition(); i++)
        {
            m_H.Step();
            if (!sawWindOnSlidingGuard) WatchWind();
        }
    }

    private void WatchWind()
    {
        foreach (var wind in Engine.Object.FindObjectsOfType<WindVolume>())
            foreach (var body in wind.RigidbodiesInWindZoneList)
                if (Engine.Object.IsAlive(body) && body.GetComponent<GuardBehaviour>() is { isTrapped: true }) sawWindOnSlidingGuard = true;
    }

    /// <summary>
    /// Seconds until a guard patrolling back and forth between a and b is at distance s from a,
    /// walking towards b (or towards a).
    /// </summary>
    private static float SecondsUntil(GuardBehaviour guard, Vector3 a, Vector3 b, float s, bool towardsB)
    {
        var axis = b - a;
        float length = axis.magnitude;
        var dir = axis / length;
        float at = Mathf.Clamp(Vector3.Dot(guard.transform.position - a, dir), 0f, length);
        bool goingB = Vector3.Dot(guard.transform.forward, dir) > 0f;
        // Unfold the ping-pong onto one line of length 2L: 0..L walking to b, L..2L walking back.
        float now = goingB ? at : 2f * length - at;
        float goal = towardsB ? Mathf.Clamp(s, 0f, length) : 2f * length - Mathf.Clamp(s, 0f, length);
        float ahead = goal - now;
        if (ahead < 0f) ahead += 2f * length;
        return ahead / GuardBehaviour.PatrolSpeed;
    }

    private static float PatrolSeconds(GuardBehaviour guard)
    {
        float length = 0f;
        var route = guard.guardWaypoints.Where(w => w != null).ToArray();
        for (int i = 1; i < route.Length; i++) length += (route[i].position - route[i - 1].position).magnitude;
        return 2f * length / GuardBehaviour.PatrolSpeed + 1f;
    }
}
