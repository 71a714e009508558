using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

internal static partial class PhysicsWorld
{
    /// <summary>An unordered pair of colliders (lower instance id first).</summary>
    internal readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider a, Collider b) => a.GetInstanceID() <= b.GetInstanceID() ? new Pair(a, b) : new Pair(b, a);
        public bool Has(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
    }

    private readonly record struct Pending(Pair Pair, bool Trigger, Rigidbody? BodyA, Rigidbody? BodyB);

    private sealed class ContactState
    {
        // The narrow phase may run on worker threads: trigger pairs are recorded under this lock.
        internal readonly object pairLock = new();
        // Each kind has the pairs of this step and of the last; the two sets swap roles after each
        // diff (a third, empty one stands in for the narrow phase while triggers are diffed).
        internal HashSet<Pair> triggerNow = new();
        internal HashSet<Pair> triggerPrev = new();
        internal HashSet<Pair> triggerSpare = new();
        internal HashSet<Pair> touchNow = new();
        internal HashSet<Pair> touchPrev = new();
        // The touching pairs were taken anew at the last step (nothing awake leaves them as they were).
        internal bool touchFresh;
        internal readonly List<Pending> enter = new();
        internal readonly List<Pending> exit = new();
        internal readonly List<Pending> forgotten = new();
        // Pairs of bodies joined by a joint that does not ask for collisions between them.
        internal readonly HashSet<(RigidBody, RigidBody)> noCollide = new();
        internal readonly List<IDynamicTreeProxy> candidates = new();
        // Kinematic bodies awake after the step, noted while the transforms are written.
        internal readonly List<Rigidbody> kinematicAwake = new();
    }

    private static readonly WorldLocal<ContactState> s_contactState = new(() => new ContactState());
    private static ContactState CS => s_contactState.Get();
    private static object s_pairLock => CS.pairLock;
    private static ref HashSet<Pair> s_triggerNow => ref CS.triggerNow;
    private static ref HashSet<Pair> s_triggerPrev => ref CS.triggerPrev;
    private static ref HashSet<Pair> s_triggerSpare => ref CS.triggerSpare;
    private static ref HashSet<Pair> s_touchNow => ref CS.touchNow;
    private static ref HashSet<Pair> s_touchPrev => ref CS.touchPrev;
    private static ref bool s_touchFresh => ref CS.touchFresh;
    private static List<Pending> s_enter => CS.enter;
    private static List<Pending> s_exit => CS.exit;
    private static List<Pending> s_forgotten => CS.forgotten;
    private static HashSet<(RigidBody, RigidBody)> s_noCollide => CS.noCollide;

    private static void ResetContacts()
    {
        lock (s_pairLock) s_triggerNow.Clear();
        s_triggerPrev.Clear();
        s_triggerSpare.Clear();
        s_touchNow.Clear();
        s_touchPrev.Clear();
        s_touchFresh = false;
        s_enter.Clear();
        s_exit.Clear();
        s_forgotten.Clear();
        s_noCollide.Clear();
    }

    internal static void SetNoCollide(RigidBody a, RigidBody b, bool on)
    {
        var key = a.RigidBodyId <= b.RigidBodyId ? (a, b) : (b, a);
        if (on) s_noCollide.Add(key); else s_noCollide.Remove(key);
    }

    private static bool NoCollide(RigidBody a, RigidBody b) =>
        s_noCollide.Count > 0 && s_noCollide.Contains(a.RigidBodyId <= b.RigidBodyId ? (a, b) : (b, a));

    /// <summary>Layer matrix and joint exclusions, before shapes are tested.</summary>
    // The library may call the filters on its worker threads: they enter their world first.
    private sealed class LayerFilter(WorldState world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            World.EnterOnThisThread(world);
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!s_shapeOwner.TryGetValue(sa, out var ca) || !s_shapeOwner.TryGetValue(sb, out var cb)) return true;
            if (Physics.GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return !NoCollide(sa.RigidBody, sb.RigidBody);
        }
    }

    /// <summary>Triggers record the overlapping pair and make no contact.</summary>
    private sealed class ContactFilter(WorldState world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            World.EnterOnThisThread(world);
            if (!s_shapeOwner.TryGetValue(shapeA, out var ca) || !s_shapeOwner.TryGetValue(shapeB, out var cb)) return true;
            if (!ca.isTrigger && !cb.isTrigger) return true;
            // A speculative contact (negative depth) is near, not inside.
            if (penetration >= 0f && !ReferenceEquals(ca, cb))
                lock (s_pairLock) s_triggerNow.Add(Pair.Of(ca, cb));
            return false;
        }
    }

    private static void BeginContacts()
    {
        lock (s_pairLock) s_triggerNow.Clear();
    }

    private static List<IDynamicTreeProxy> s_candidates => CS.candidates;

    private static List<Rigidbody> s_kinematicAwake => CS.kinematicAwake;

    /// <summary>
    /// The library tests no pair in which nothing is dynamic, but a kinematic body moving through a
    /// static trigger still enters it: such pairs are tested here, for moving kinematic bodies.
    /// </summary>
    private static void DetectKinematicTriggers()
    {
        var tree = s_world!.DynamicTree;
        foreach (var rb in s_kinematicAwake)
        {
            var body = rb.m_Body!;
            foreach (var shape in body.Shapes)
            {
                if (!s_shapeOwner.TryGetValue(shape, out var ca)) continue;
                var box = shape.WorldBoundingBox;
                s_candidates.Clear();
                tree.Query(s_candidates, in box);
                foreach (var p in s_candidates)
                {
                    if (p is not RigidBodyShape other || ReferenceEquals(other.RigidBody, body) || other.RigidBody.MotionType == MotionType.Dynamic) continue;
                    if (!s_shapeOwner.TryGetValue(other, out var cb) || ReferenceEquals(ca, cb)) continue;
                    if (!ca.isTrigger && !cb.isTrigger) continue;
                    if (Physics.GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer)) continue;
                    var ob = other.RigidBody;
                    if (NarrowPhase.Overlap(in shape, in other, body.Orientation, ob.Orientation, body.Position, ob.Position))
                        s_triggerNow.Add(Pair.Of(ca, cb));
                }
            }
        }
    }

    /// <summary>
    /// After the step, before <see cref="NoteContacts"/> runs for each awake body: the touching
    /// pairs start from last step's. Only bodies awake in this step can have changed theirs; pairs
    /// between bodies at rest and static geometry are kept as they are.
    /// </summary>
    private static void BeginTouching()
    {
        if (s_awake.Count == 0) return;
        s_touchNow.Clear();
        foreach (var p in s_touchPrev)
            if (!AwakeThisStep(p.A) && !AwakeThisStep(p.B)) s_touchNow.Add(p);
        s_touchFresh = true;
    }

    /// <summary>An awake body's touching pairs from the solver's contact records, and its contact count for the next step.</summary>
    private static void NoteContacts(State s, Rigidbody rb, RigidBody body, HashSet<Pair> touchNow)
    {
        var contacts = body.Contacts;
        rb.m_ContactCount = contacts.Count;
        rb.m_ContactEpoch = s.contactEpoch;
        if (rb.m_ContactCount == 0) return;
        foreach (var arbiter in contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (data.UsageMask == 0) continue;
            var ca = OwnerOf(data.Key.Key1);
            var cb = OwnerOf(data.Key.Key2);
            if (ca == null || cb == null || ReferenceEquals(ca, cb)) continue;
            touchNow.Add(Pair.Of(ca, cb));
        }
    }

    private static bool AwakeThisStep(Collider c) => c.m_Attached is { } rb && rb.m_Stamp == s_stepStamp;

    /// <summary>A pair the library stopped testing because nothing in it moves: it still overlaps.</summary>
    private static bool Resting(Pair p) => !Awake(p.A) && !Awake(p.B) && p.A.m_Body != null && p.B.m_Body != null;

    private static bool Awake(Collider c) => c.m_Body != null && c.m_Body.MotionType != MotionType.Static && c.m_Body.IsActive;

    /// <summary>A collider leaving the world ends its pairs; the exits are delivered at the next contact phase.</summary>
    private static void ForgetContacts(Collider c)
    {
        Forget(s_triggerPrev, c, true);
        Forget(s_touchPrev, c, false);
    }

    private static void Forget(HashSet<Pair> set, Collider c, bool trigger)
    {
        if (set.Count == 0) return;
        List<Pair>? gone = null;
        foreach (var p in set)
            if (p.Has(c)) (gone ??= new()).Add(p);
        if (gone == null) return;
        foreach (var p in gone)
        {
            set.Remove(p);
            s_forgotten.Add(new Pending(p, trigger, p.A.m_Attached, p.B.m_Attached));
        }
    }

    private static void DeliverContacts()
    {
        s_enter.Clear();
        s_exit.Clear();
        s_exit.AddRange(s_forgotten);
        s_forgotten.Clear();

        if (s_world != null)
        {
            HashSet<Pair> now;
            lock (s_pairLock)
            {
                now = s_triggerNow;
                s_triggerSpare.Clear();
                s_triggerNow = s_triggerSpare;
            }
            Diff(s_triggerPrev, now, true, keepResting: true);
            s_triggerSpare = s_triggerPrev;
            s_triggerPrev = now;
            if (s_touchFresh)
            {
                s_touchFresh = false;
                Diff(s_touchPrev, s_touchNow, false, keepResting: false);
                (s_touchPrev, s_touchNow) = (s_touchNow, s_touchPrev);
            }
        }
        if (s_exit.Count == 0 && s_enter.Count == 0) return;
        // The solver records pairs from several threads, so the sets' order varies from run to run;
        // deliver in a fixed order so that play and tests repeat exactly.
        s_exit.Sort(ByIds);
        s_enter.Sort(ByIds);
        // Copies: callbacks may disable colliders, which queues further exits for the next phase.
        foreach (var e in s_exit.ToArray()) Send(e, enter: false);
        foreach (var e in s_enter.ToArray()) Send(e, enter: true);
    }

    private static int ByIds(Pending x, Pending y)
    {
        int c = x.Pair.A.GetInstanceID().CompareTo(y.Pair.A.GetInstanceID());
        if (c == 0) c = x.Pair.B.GetInstanceID().CompareTo(y.Pair.B.GetInstanceID());
        return c != 0 ? c : x.Trigger.CompareTo(y.Trigger);
    }

    private static void Diff(HashSet<Pair> prev, HashSet<Pair> now, bool trigger, bool keepResting)
    {
        foreach (var p in prev)
        {
            if (now.Contains(p)) continue;
            if (keepResting && Resting(p)) { now.Add(p); continue; }
            s_exit.Add(new Pending(p, trigger, p.A.m_Attached, p.B.m_Attached));
        }
        foreach (var p in now)
            if (!prev.Contains(p)) s_enter.Add(new Pending(p, trigger, p.A.m_Attached, p.B.m_Attached));
    }

    private static void Send(Pending e, bool enter)
    {
        SendTo(e.Pair.A, e.BodyA, e.Pair.B, e, enter);
        SendTo(e.Pair.B, e.BodyB, e.Pair.A, e, enter);
    }

    private static void SendTo(Collider self, Rigidbody? selfBody, Collider other, Pending e, bool enter)
    {
        if (!Object.IsAlive(self.gameObject)) return;
        if (e.Trigger)
        {
            string what = enter ? "OnTriggerEnter" : "OnTriggerExit";
            Action<Behaviour> call = enter ? b => b.OnTriggerEnter(other) : b => b.OnTriggerExit(other);
            World.Raise(self, what, call);
            if (selfBody != null && Object.IsAlive(selfBody) && selfBody.gameObject != self.gameObject) World.Raise(selfBody, what, call);
        }
        else
        {
            var info = new Collision
            {
                collider = other,
                relativeVelocity = VelocityOf(other) - VelocityOf(self),
            };
            string what = enter ? "OnCollisionEnter" : "OnCollisionExit";
            Action<Behaviour> call = enter ? b => b.OnCollisionEnter(info) : b => b.OnCollisionExit(info);
            World.Raise(self, what, call);
            if (selfBody != null && Object.IsAlive(selfBody) && selfBody.gameObject != self.gameObject) World.Raise(selfBody, what, call);
        }
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.m_Body != null && c.m_Body.IsValid && c.m_Body.MotionType != MotionType.Static ? c.m_Body.Velocity.ToE() : Vector3.zero;
}
