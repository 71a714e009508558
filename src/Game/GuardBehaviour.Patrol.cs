using System.Collections;
using Engine;

namespace Game;

// The patrol: back and forth over the waypoints at a fixed speed, and the nearest-waypoint search
// a wall stop resumes from.
public sealed partial class GuardBehaviour
{
    /// <summary>
    /// The patrol routine: forward from the starting index to the last waypoint, back to the
    /// first, then again from the first. Each leg starts on its first waypoint. A route with
    /// nothing to walk (fewer than two waypoints, or every leg of length 0) ends the routine and
    /// the guard stands, rather than starting over without ever yielding.
    /// </summary>
    public IEnumerator GuardLoop(int startIndex)
    {
        int start = startIndex;
        while (true)
        {
            var w = Route();
            int m = w.Count;
            bool walked = false;
            for (int i = Math.Max(start, 0); i < m - 1; i++)
            {
                var leg = Leg(w[i], w[i + 1]);
                while (leg.MoveNext()) { walked = true; yield return null; }
            }
            for (int i = m - 1; i >= 1; i--)
            {
                var leg = Leg(w[i], w[i - 1]);
                while (leg.MoveNext()) { walked = true; yield return null; }
            }
            if (!walked) yield break;
            start = 0;
        }
    }

    // One leg: each step places the guard and then waits a frame. The end point is left to the
    // next leg's first frame.
    private IEnumerator Leg(Vector3 from, Vector3 to)
    {
        distanceCache = (to - from).magnitude / PatrolSpeed;
        Face(to - from);
        for (float t = 0f; t < distanceCache; t += Time.deltaTime)
        {
            transform.position = from + (to - from) * Mathf.Clamp01(t / distanceCache);
            yield return null;
        }
    }

    /// <summary>
    /// Turns the guard along the leg in the horizontal plane, so that a waypoint at another height
    /// does not tilt it and a leg resumed away from its start still faces along the route; a leg
    /// straight up or down, or of length 0, leaves the rotation.
    /// </summary>
    private void Face(Vector3 dir)
    {
        dir.y = 0f;
        if (!(dir.sqrMagnitude > 1e-10f)) return;
        transform.rotation = Quaternion.LookRotation(dir, Vector3.up);
    }

    /// <summary>
    /// The index of the waypoint nearest to the guard; ties keep the earlier one, and when none
    /// is nearer than 999 units the previous search's index is returned.
    /// </summary>
    public int FindClosestWaypointIndex()
    {
        targetDistanceCache = 999f;
        var w = Route();
        var here = transform.position;
        for (int i = 0; i < w.Count; i++)
        {
            float d = Vector3.Distance(w[i], here);
            if (d < targetDistanceCache)
            {
                targetWaypointIndex = i;
                targetDistanceCache = d;
            }
        }
        return targetWaypointIndex;
    }

    /// <summary>The route's points; waypoints that are missing or destroyed are left out.</summary>
    private List<Vector3> Route()
    {
        var points = new List<Vector3>(guardWaypoints?.Length ?? 0);
        if (guardWaypoints == null) return points;
        foreach (var w in guardWaypoints)
            if (w != null) points.Add(w.position);
        return points;
    }
}
