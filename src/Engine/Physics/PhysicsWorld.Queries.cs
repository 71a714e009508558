/*
 * Answers ray, sphere sweep and overlap queries with the colliders they meet. Each query checks
 * its input first, and bad values give an empty result instead of an exception; it then calls
 * Flush before it reads the world or any shapes. World queries take shapes from the library's
 * dynamic tree, map each one back to its owning collider and let a QueryFilter decide whether that
 * collider counts. RaycastCollider instead tests the shapes of one given collider, with neither
 * tree nor filter. Directions are scaled to unit length up front, so the library's lambda can be
 * used directly as a distance.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal static partial class PhysicsWorld
{
    /// <summary>
    /// Decides which colliders a query may report, by layer, by trigger setting and by leaving out
    /// the caster's own colliders.
    /// </summary>
    internal readonly struct QueryFilter
    {
        private readonly int m_Mask;
        private readonly bool m_Triggers;
        private readonly Transform? m_Caster;
        private readonly Rigidbody? m_CasterBody;

        public QueryFilter(int mask, bool triggers, Component? caster)
        {
            m_Mask = mask;
            m_Triggers = triggers;
            // A null or destroyed caster counts as no caster, so nothing is left out on its
            // account.
            m_Caster = Object.IsAlive(caster) ? caster!.transform : null;
            m_CasterBody = m_Caster != null ? m_Caster.GetComponent<Rigidbody>() : null;
        }

        public bool Accepts(Collider c)
        {
            if (c.isTrigger && !m_Triggers) return false;
            // Each layer is one bit of the mask: layer 8 passes only if the bit 1 << 8 = 256 is
            // set.
            if ((m_Mask & (1 << c.gameObject.layer)) == 0) return false;
            if (m_Caster != null)
            {
                var t = c.transform;
                if (t == m_Caster || t.IsChildOf(m_Caster)) return false;
                // Catches colliders that belong to the caster's Rigidbody without being below the
                // caster in the hierarchy.
                if (m_CasterBody != null && c.m_Attached == m_CasterBody) return false;
            }
            return true;
        }

        /// <summary>
        /// A shape with no registered owner is refused, since there would be no collider to report.
        /// </summary>
        public bool Accepts(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape s && s_shapeOwner.TryGetValue(s, out var c) && Accepts(c);
    }

    /// <summary>
    /// Gives the direction at length 1, so (0, 0, 5) becomes (0, 0, 1). Vectors that are not finite
    /// or are shorter than 1e-12 are refused, because dividing by their length would give no usable
    /// direction.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        unit = default;
        if (!JitterConvert.IsFinite(direction)) return false;
        float len = direction.magnitude;
        if (len < 1e-12f) return false;
        unit = direction / len;
        return true;
    }

    private static bool ValidQuery(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        // NaN needs its own test because every comparison with it is false. Zero and positive
        // infinity are both valid distances.
        if (!JitterConvert.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        return Direction(direction, out unit);
    }

    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, QueryFilter filter)
    {
        hit = default;
        if (!ValidQuery(origin, direction, maxDistance, out var dir)) return false;
        Flush();
        if (s_world == null) return false;
        var f = filter;
        DynamicTree.RayCastFilterPre pre = p => f.Accepts(p);
        // An unlimited ray uses the overload without a bound; a finite one goes through NextUp so
        // that a hit at exactly maxDistance still counts.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? s_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), pre, null, out var proxy, out var normal, out var lambda)
            : s_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), NextUp(maxDistance), pre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } c) return false;
        hit = MakeHit(c, origin, dir, lambda, normal);
        return true;
    }

    // The library's bound is exclusive; ours includes a hit at exactly maxDistance.
    private static float NextUp(float d) => MathF.BitIncrement(d);

    /// <summary>
    /// Needs a unit dir, since lambda serves as the distance: from (0, 0, 0) along (0, 0, 1), a
    /// lambda of 3 gives the point (0, 0, 3).
    /// </summary>
    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, float lambda, JVector normal)
    {
        var n = normal.ToE();
        return new RaycastHit
        {
            collider = c,
            distance = lambda,
            point = origin + dir * lambda,
            // Inside a collider there is no surface: face back along the ray.
            normal = n.sqrMagnitude > 1e-12f ? n.normalized : -dir,
        };
    }

    /// <summary>
    /// Returns at most one hit per collider, nearest first. The order among hits at equal distance
    /// is not defined, as Array.Sort is not stable.
    /// </summary>
    internal static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, QueryFilter filter)
    {
        if (!ValidQuery(origin, direction, maxDistance, out var dir)) return Array.Empty<RaycastHit>();
        Flush();
        if (s_world == null) return Array.Empty<RaycastHit>();
        var candidates = new List<IDynamicTreeProxy>();
        var o = origin.ToJ(); var d = dir.ToJ();
        // This query takes no length and only gathers candidates, so each shape is ray-tested
        // below and hits beyond maxDistance are dropped there.
        s_world.DynamicTree.Query(candidates, in o, in d);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var p in candidates)
        {
            if (p is not RigidBodyShape s || !s_shapeOwner.TryGetValue(s, out var c) || !filter.Accepts(c)) continue;
            if (!s.RayCast(in o, in d, out var normal, out var lambda) || lambda > maxDistance) continue;
            // A collider made of many shapes (a mesh) reports its nearest one.
            if (best.TryGetValue(c, out var old) && old.distance <= lambda) continue;
            best[c] = MakeHit(c, origin, dir, lambda, normal);
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        return hits;
    }

    /// <summary>
    /// Ignores layers and the trigger setting, as no filter is applied. Of several shapes hit, the
    /// nearest wins, and on a tie the one tested first.
    /// </summary>
    internal static bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!ValidQuery(ray.origin, ray.direction, maxDistance, out var dir)) return false;
        Flush();
        var o = ray.origin.ToJ(); var d = dir.ToJ();
        bool found = false;
        foreach (var s in c.m_Shapes)
        {
            if (!s.RayCast(in o, in d, out var normal, out var lambda) || lambda > maxDistance) continue;
            if (found && hit.distance <= lambda) continue;
            hit = MakeHit(c, ray.origin, dir, lambda, normal);
            found = true;
        }
        return found;
    }

    internal static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, QueryFilter filter)
    {
        hit = default;
        if (!ValidQuery(origin, direction, maxDistance, out var dir)) return false;
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            Log.Warning($"SphereCast radius {radius} is not valid; nothing is hit");
            return false;
        }
        Flush();
        if (s_world == null) return false;
        var f = filter;
        DynamicTree.SweepCastFilterPre pre = p => f.Accepts(p);
        var pos = origin.ToJ(); var d = dir.ToJ();
        // The sweep is given a finite bound in either case, with 1e30 standing for no limit.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e30f : NextUp(maxDistance);
        if (!s_world.DynamicTree.SweepCastSphere(radius, in pos, in d, max, pre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } c) return false;
        var n = normal.ToE();
        hit = new RaycastHit
        {
            collider = c,
            distance = lambda,
            point = pointB.ToE(),
            // The library's normal points from the sphere into what it hit; a hit's faces the caster.
            normal = n.sqrMagnitude > 1e-12f ? -n.normalized : -dir,
        };
        return true;
    }

    /// <summary>
    /// Finds colliders in two stages: the tree returns shapes near the box around the sphere, then
    /// an exact overlap test drops those that only touch the box's corners. The result is in no
    /// particular order.
    /// </summary>
    internal static Collider[] OverlapSphere(Vector3 position, float radius, QueryFilter filter)
    {
        if (!JitterConvert.IsFinite(position) || !float.IsFinite(radius) || radius < 0f) return Array.Empty<Collider>();
        Flush();
        if (s_world == null) return Array.Empty<Collider>();
        var candidates = new List<IDynamicTreeProxy>();
        var r = new JVector(radius, radius, radius);
        var box = new JBoundingBox((position - new Vector3(radius, radius, radius)).ToJ(), (position + new Vector3(radius, radius, radius)).ToJ());
        s_world.DynamicTree.Query(candidates, in box);
        // A radius of zero is allowed and acts as a point test; the shape itself is kept at 1e-6
        // or more.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var found = new List<Collider>();
        var seen = new HashSet<Collider>();
        foreach (var p in candidates)
        {
            if (p is not RigidBodyShape s || !s_shapeOwner.TryGetValue(s, out var c) || seen.Contains(c) || !filter.Accepts(c)) continue;
            var body = s.RigidBody;
            var q = body.Orientation;
            // The test is done with the sphere at the origin, so the body's position is taken
            // relative to its centre: a sphere at (1, 0, 0) and a body at (3, 0, 0) give (2, 0,
            // 0).
            var rel = body.Position - position.ToJ();
            if (!NarrowPhase.Overlap(in sphere, in s, in q, in rel)) continue;
            // Marked only after a real overlap, so a collider whose first shape misses is still
            // tested through its other shapes.
            seen.Add(c);
            found.Add(c);
        }
        return found.ToArray();
    }

    internal static void WakeAll()
    {
        // Entries without a library body have nothing to wake and are passed over.
        foreach (var rb in s_bodies) if (rb.m_Body != null) Wake(rb.m_Body);
    }
}
