using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The engine's side of the physics library: one library world for the process, the bodies and
/// shapes made for components, and the syncing between transforms and bodies around each step.
/// Shapes are (re)built lazily, before a step or a query, so that settings made right after adding
/// a collider are seen.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>From this many awake bodies on, the library steps on its worker threads, and the per-body work runs there too (waking them costs more than a world at rest).</summary>
    private const int MultiThreadFrom = 256;

    /// <summary>One engine world's library world, bodies and shapes.</summary>
    private sealed class State
    {
        internal JWorld? world;
        internal readonly List<Rigidbody> bodies = new();
        internal readonly List<Collider> colliders = new();
        internal readonly HashSet<Collider> dirty = new();
        internal readonly List<Collider> watched = new(); // mesh and terrain colliders: rebuilt when their data changes
        internal readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
        internal readonly Dictionary<ulong, Collider> shapeById = new();
        internal float dampingStep = -1f;
        internal readonly List<(int depth, Rigidbody rb)> writeOrder = new();
        internal readonly List<Collider> loose = new();
        internal bool materialsChanged;
        internal readonly List<Rigidbody> awake = new();
        internal readonly List<Rigidbody> touched = new();
        internal int stepStamp;
        internal int contactEpoch;
        internal long seenEdits = -1; // Transform.Edits when the transforms were last compared with the bodies
        internal SpreadWork? spread;
        internal bool serialBodyWork;
    }

    /// <summary>Prepares and writes back every body on the world's own thread even in a step on worker threads (to compare the two).</summary>
    internal static bool SerialBodyWork { get => S.serialBodyWork; set => S.serialBodyWork = value; }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();
    private static ref JWorld? s_world => ref S.world;
    private static List<Rigidbody> s_bodies => S.bodies;
    private static List<Collider> s_colliders => S.colliders;
    private static HashSet<Collider> s_dirty => S.dirty;
    private static List<Collider> s_watched => S.watched;
    private static Dictionary<RigidBodyShape, Collider> s_shapeOwner => S.shapeOwner;
    private static Dictionary<ulong, Collider> s_shapeById => S.shapeById;
    private static ref float s_dampingStep => ref S.dampingStep;

    static PhysicsWorld()
    {
        World.PhysicsStep += Step;
        World.ContactPhase += DeliverContacts;
        World.Resetting += Reset;
    }

    /// <summary>Makes sure the hooks are installed.</summary>
    internal static void EnsureHooks() { }

    internal static JWorld Library
    {
        get
        {
            if (s_world != null) return s_world;
            var w = new JWorld();
            // Gravity is applied by BeforeStep/AfterStep (see there), not by the library.
            w.Gravity = JVector.Zero;
            w.NarrowPhaseFilter = new ContactFilter(World.Current);
            w.BroadPhaseFilter = new LayerFilter(World.Current);
            // Joint chains (ropes, chains) need more than the library's default iterations to stay in their limits.
            w.SubstepCount = 2;
            w.PostSubStep += AccumulateJointImpulses;
            w.IslandActivated += IslandWoke;
            var spread = S.spread = new SpreadWork(S);
            w.PreStep += spread.Start;
            w.PostStep += spread.End;
            s_world = w;
            return w;
        }
    }

    internal static bool HasWorld => s_world != null;

    internal static void GravityChanged(Vector3 g)
    {
        if (s_world != null) WakeAll();
    }

    /// <summary>
    /// Wakes a body so that it takes part in the very next step. The library only activates
    /// sleeping bodies: an awake body whose island it has already found at rest is put to sleep at
    /// the start of the next step, with whatever velocity was just given to it. Marking the island
    /// as active again is what the library does itself for a body that moved.
    /// </summary>
    internal static void Wake(RigidBody body)
    {
        body.SetActivationState(true);
        if (body.IsActive && body.MotionType != MotionType.Static && body.Island is { } island)
            IslandMarkedAsActive(island) = true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool IslandMarkedAsActive(Island island);

    private static void Reset()
    {
        s_world?.Dispose();
        s_world = null;
        s_bodies.Clear();
        s_colliders.Clear();
        s_dirty.Clear();
        s_watched.Clear();
        s_shapeOwner.Clear();
        s_shapeById.Clear();
        s_loose.Clear();
        s_materialsChanged = false;
        s_dampingStep = -1f;
        s_awake.Clear();
        s_touched.Clear();
        S.seenEdits = -1;
        s_kinematicAwake.Clear();
        ResetContacts();
        ResetJoints();
        Physics.ResetSettings();
    }

    internal static Collider? OwnerOf(RigidBodyShape shape) => s_shapeOwner.TryGetValue(shape, out var c) ? c : null;
    internal static Collider? OwnerOf(ulong shapeId) => s_shapeById.TryGetValue(shapeId, out var c) ? c : null;

    // ---- Colliders -------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        if (c.m_Registered) return;
        c.m_Registered = true;
        c.m_Transform = c.transform;
        s_colliders.Add(c);
        if (c is MeshCollider or TerrainCollider) s_watched.Add(c);
        s_dirty.Add(c);
        _ = Library;
    }

    internal static void Unregister(Collider c)
    {
        if (!c.m_Registered) return;
        ForgetContacts(c);
        Detach(c);
        c.m_Registered = false;
        s_colliders.Remove(c);
        s_watched.Remove(c);
        s_dirty.Remove(c);
    }

    internal static void MarkDirty(Collider c)
    {
        if (c.m_Registered) s_dirty.Add(c);
    }

    private static void Detach(Collider c)
    {
        var body = c.m_Body;
        foreach (var s in c.m_Shapes)
        {
            s_shapeOwner.Remove(s);
            s_shapeById.Remove(s.ShapeId);
        }
        if (body != null && s_world != null && body.IsValid)
        {
            if (c.m_OwnsBody) s_world.Remove(body);
            else
            {
                body.RemoveShapes(c.m_Shapes.Where(s => s.RigidBody == body).ToList(), MassInertiaUpdateMode.Preserve);
            }
        }
        var rb = c.m_Attached;
        Unlist(c);
        ContactsMayHaveChanged();
        c.m_Shapes.Clear();
        c.m_Body = null;
        c.m_OwnsBody = false;
        c.m_Attached = null;
        if (rb != null) UpdateMass(rb);
    }

    /// <summary>The body a collider joins now: its owner when that is in the world and can carry it.</summary>
    private static Rigidbody? ResolveOwner(Collider c)
    {
        var owner = Rigidbody.FindOwner(c);
        return owner != null && owner.m_Body != null && c.SupportsDynamic ? owner : null;
    }

    /// <summary>Builds a collider's shapes in a frame; none (after a log line) when its settings make none.</summary>
    private static List<RigidBodyShape> Build(Collider c, in ShapeFrame frame)
    {
        var shapes = new List<RigidBodyShape>();
        bool ok;
        try { ok = c.BuildShapes(frame, shapes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            c.ReportProblem($"its shape was refused by the physics ({e.Message})");
            ok = false;
        }
        if (!ok) shapes.Clear();
        else c.ClearProblem();
        return shapes;
    }

    // Colliders whose transform Flush follows on its own: static ones, and those below their
    // body's object (a collider on the body's own object is followed with the body).
    private static List<Collider> s_loose => S.loose;

    private static void List(Collider c)
    {
        if (c.m_LooseIndex >= 0 || (c.m_Attached != null && ReferenceEquals(c.m_Attached.m_Transform, c.m_Transform))) return;
        c.m_LooseIndex = s_loose.Count;
        s_loose.Add(c);
    }

    private static void Unlist(Collider c)
    {
        int i = c.m_LooseIndex;
        if (i < 0) return;
        var last = s_loose[^1];
        s_loose[i] = last;
        last.m_LooseIndex = i;
        s_loose.RemoveAt(s_loose.Count - 1);
        c.m_LooseIndex = -1;
    }

    private static ref bool s_materialsChanged => ref S.materialsChanged;

    /// <summary>A material's values changed: the colliders naming it take them before the next step.</summary>
    internal static void MaterialChanged() => s_materialsChanged = true;

    private static void AddShapes(Collider c, RigidBody body, List<RigidBodyShape> shapes)
    {
        c.m_Body = body;
        List(c);
        ContactsMayHaveChanged();
        // One call for all: a terrain or mesh brings many thousands of triangles.
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapes)
        {
            c.m_Shapes.Add(s);
            s_shapeOwner[s] = c;
            s_shapeById[s.ShapeId] = c;
        }
        ApplyMaterial(c);
    }

    /// <summary>A collider without a body: static geometry on a library body of its own.</summary>
    private static void AttachStatic(Collider c)
    {
        var t = c.transform;
        bool positionOnly = c is TerrainCollider;
        var shapes = Build(c, new ShapeFrame(Vector3.zero, Quaternion.identity, positionOnly ? Vector3.one : t.lossyScale));
        RecordPose(c);
        if (shapes.Count == 0) return;
        var body = Library.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = t.position.ToJ();
        body.Orientation = (positionOnly ? Quaternion.identity : t.rotation).ToJ();
        body.Tag = c;
        c.m_OwnsBody = true;
        AddShapes(c, body, shapes);
    }

    /// <summary>
    /// Rebuilds every shape of a body. The library turns a body about its position, so the body's
    /// position is put at the centre of mass of its (non-trigger) shapes and the shapes are placed
    /// about it; <see cref="Rigidbody.m_Com"/> keeps the offset from the transform.
    /// </summary>
    private static void RebuildBody(Rigidbody rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        var members = new List<Collider>();
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true))
            if (c.m_Registered && !c.isDestroyed && ResolveOwner(c) == rb) members.Add(c);
        foreach (var c in members) { Detach(c); s_dirty.Remove(c); }

        var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var built = new List<(Collider c, List<RigidBodyShape> shapes)>();
        Vector3 weighted = Vector3.zero;
        float total = 0f;
        foreach (var c in members)
        {
            var t = c.transform;
            if (c is MeshCollider mc) mc.m_ForDynamic = !rb.isKinematic;
            var shapes = Build(c, new ShapeFrame(inv * (t.position - bt.position), inv * t.rotation, t.lossyScale));
            RecordPose(c);
            built.Add((c, shapes));
            if (c.isTrigger) continue;
            foreach (var s in shapes)
            {
                s.CalculateMassInertia(out _, out var com, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                weighted += com.ToE() * m;
                total += m;
            }
        }
        var centre = total > 0f ? weighted / total : Vector3.zero;
        if (!JitterConvert.IsFinite(centre)) centre = Vector3.zero;
        rb.m_Com = centre;
        bool shift = centre.sqrMagnitude > 1e-12f;
        foreach (var (c, shapes) in built)
        {
            if (shapes.Count == 0) continue;
            if (shift)
                for (int i = 0; i < shapes.Count; i++) shapes[i] = new TransformedShape(shapes[i], (-centre).ToJ());
            c.m_Attached = rb;
            AddShapes(c, body, shapes);
        }
        UpdateMass(rb);
        body.Position = (bt.position + bt.rotation * centre).ToJ();
        rb.m_SyncPos = bt.position;
        rb.m_SyncRot = bt.rotation;
        rb.m_SyncScale = bt.lossyScale;
    }

    /// <summary>Swaps the shapes of the terrain tiles whose heights changed.</summary>
    private static void PatchTerrain(TerrainCollider tc)
    {
        var body = tc.m_Body!;
        var changes = tc.Patch();
        if (changes.Count == 0) return;
        // One removal and one addition: the library's shape list is searched on every call.
        var gone = new List<RigidBodyShape>();
        var added = new List<RigidBodyShape>();
        foreach (var (old, fresh) in changes) { gone.AddRange(old); added.AddRange(fresh); }
        foreach (var s in gone) { s_shapeOwner.Remove(s); s_shapeById.Remove(s.ShapeId); }
        body.RemoveShapes(gone, MassInertiaUpdateMode.Preserve);
        ContactsMayHaveChanged();
        body.AddShapes(added, MassInertiaUpdateMode.Preserve);
        foreach (var s in added) { s_shapeOwner[s] = tc; s_shapeById[s.ShapeId] = tc; }
        tc.m_Shapes.Clear();
        foreach (var tile in tc.m_Tiles) tc.m_Shapes.AddRange(tile);
    }

    private static void ApplyMaterial(Collider c)
    {
        if (c.m_Body == null) return;
        var m = c.sharedMaterial;
        c.m_Body.Friction = m != null ? m.SolverFriction : 0.6f;
        c.m_Body.Restitution = m != null ? m.bounciness : 0f;
        c.m_MaterialVersion = m?.version ?? 0;
    }

    private static void RecordPose(Collider c)
    {
        var t = c.transform;
        c.m_SyncPos = t.position;
        c.m_SyncRot = t.rotation;
        c.m_SyncScale = t.lossyScale;
    }

    // ---- Bodies ----------------------------------------------------------------------------

    internal static void Register(Rigidbody rb)
    {
        if (rb.m_Body != null) return;
        var body = Library.CreateRigidBody();
        body.Tag = rb;
        var t = rb.m_Transform = rb.transform;
        rb.m_Com = Vector3.zero;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        rb.m_Body = body;
        rb.m_SyncPos = t.position;
        rb.m_SyncRot = t.rotation;
        rb.m_SyncScale = t.lossyScale;
        s_bodies.Add(rb);
        ApplySettings(rb);
        UpdateMass(rb);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        // Forces and moves asked for before it had a body are applied at the next step.
        Touch(rb);
        // Colliders at and below it now move with it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) MarkDirty(c);
        MarkJointsOf(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        rb.KeepVelocities();
        foreach (var c in s_colliders)
            if (c.m_Attached == rb) { ForgetContacts(c); Detach(c); s_dirty.Add(c); }
        MarkJointsOf(rb);
        s_bodies.Remove(rb);
        rb.m_Body = null;
        ContactsMayHaveChanged();
        if (s_world != null && body.IsValid) s_world.Remove(body);
    }

    internal static void ApplySettings(Rigidbody rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != want)
        {
            body.MotionType = want;
            // Mesh colliders switch between triangles and hulls with the motion type.
            foreach (var c in s_colliders)
                if (c.m_Attached == rb && c is MeshCollider) s_dirty.Add(c);
        }
        body.AffectedByGravity = false;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        float dt = (float)Time.fixedDeltaTime;
        body.Damping = (Damping(rb.drag, dt), Damping(rb.angularDrag, dt));
        Wake(body);
        rb.m_WakePending = true;
        Touch(rb);
    }

    /// <summary>Drag per second as the library's per-step velocity loss: v ← v / (1 + drag·dt).</summary>
    internal static float Damping(float drag, float dt)
    {
        if (!(drag > 0f) || !(dt > 0f)) return 0f;
        return Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);
    }

    internal static void UpdateMass(Rigidbody rb)
    {
        var body = rb.m_Body;
        if (body == null || !body.IsValid) return;
        float m = Math.Max(rb.mass, Rigidbody.MinimumMass);
        try { body.SetMassInertia(m); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Shapes without volume (a flat hull, say): fall back to a unit-sphere-like inertia.
            var inertia = JSymmetricMatrix.CreateScale(0.4f * m, 0.4f * m, 0.4f * m);
            body.SetMassInertia(in inertia, m);
        }
    }

    internal static void SyncFromTransform(Rigidbody rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        var t = rb.transform;
        body.Position = (t.position + t.rotation * rb.m_Com).ToJ();
        body.Orientation = t.rotation.ToJ();
        rb.m_SyncPos = t.position;
        rb.m_SyncRot = t.rotation;
    }

    private static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    private static bool Same(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    /// <summary>
    /// Teleports the bodies and static colliders whose transforms were moved (by hand, or by a
    /// parent) since they were last compared, and marks scaled ones for rebuilding. Nothing is
    /// compared while no transform anywhere has changed since then.
    /// </summary>
    private static void FollowMovedTransforms(State s)
    {
        long edits = Transform.Edits;
        if (edits == s.seenEdits) return;
        foreach (var c in s.loose)
        {
            var t = c.m_Transform!;
            if (!Same(t.lossyScale, c.m_SyncScale) && c is not TerrainCollider) { s_dirty.Add(c); continue; }
            if (!c.m_OwnsBody) continue;
            var p = t.position; var r = t.rotation;
            if (Same(p, c.m_SyncPos) && Same(r, c.m_SyncRot)) continue;
            c.m_Body!.Position = p.ToJ();
            if (c is not TerrainCollider) c.m_Body.Orientation = r.ToJ();
            c.m_SyncPos = p; c.m_SyncRot = r;
        }
        foreach (var rb in s.bodies)
        {
            var t = rb.m_Transform!;
            var p = t.position; var r = t.rotation;
            if (!Same(t.lossyScale, rb.m_SyncScale)) ScaleChanged(rb);
            if (Same(p, rb.m_SyncPos) && Same(r, rb.m_SyncRot)) continue;
            rb.m_Body!.Position = (p + r * rb.m_Com).ToJ();
            rb.m_Body.Orientation = r.ToJ();
            rb.m_SyncPos = p; rb.m_SyncRot = r;
        }
        s.seenEdits = edits;
    }

    /// <summary>The body's object was scaled: the colliders on that object are rebuilt.</summary>
    private static void ScaleChanged(Rigidbody rb)
    {
        rb.m_SyncScale = rb.m_Transform!.lossyScale;
        foreach (var c in rb.gameObject.GetComponents<Collider>())
            if (c.m_Body != null && c is not TerrainCollider) MarkDirty(c);
    }

    // ---- Step ------------------------------------------------------------------------------

    /// <summary>
    /// Brings the library world in line with the scene: builds pending shapes, follows transforms
    /// moved by hand, and builds pending joints. Runs before each step and each query.
    /// </summary>
    internal static void Flush()
    {
        if (s_world == null) return;
        foreach (var c in s_watched)
        {
            if (c is MeshCollider m && m.MeshChanged) s_dirty.Add(c);
            else if (c is TerrainCollider tc && tc.DataChanged)
            {
                if (tc.CanPatch && !s_dirty.Contains(c) && tc.ChangedTiles * 2 <= tc.m_Tiles.Length) PatchTerrain(tc);
                else s_dirty.Add(c);
            }
        }
        if (s_materialsChanged)
        {
            s_materialsChanged = false;
            foreach (var c in s_colliders)
                if (c.m_Body != null && c.m_MaterialVersion != (c.sharedMaterial?.version ?? 0)) ApplyMaterial(c);
        }
        FollowMovedTransforms(S);
        if (s_dirty.Count > 0)
        {
            var batch = s_dirty.ToArray();
            s_dirty.Clear();
            var bodies = new HashSet<Rigidbody>();
            foreach (var c in batch)
            {
                if (c.m_Attached != null) bodies.Add(c.m_Attached);
                Detach(c);
                if (!c.m_Registered || c.isDestroyed) continue;
                var owner = ResolveOwner(c);
                if (owner != null) bodies.Add(owner);
                else AttachStatic(c);
            }
            foreach (var rb in bodies) RebuildBody(rb);
        }
        BuildJoints();
    }

    // Bodies that the library may move this step (awake before or after it, or given something
    // by a script), each once: only these are prepared, written back and asked for contacts, so
    // that a world at rest costs next to nothing.
    private static List<Rigidbody> s_awake => S.awake;
    private static List<Rigidbody> s_touched => S.touched;
    private static ref int s_stepStamp => ref S.stepStamp;

    /// <summary>Lists a body that a script gave a change (velocity, force, move, wake-up) for the next step.</summary>
    internal static void Touch(Rigidbody rb)
    {
        if (rb.m_Touched) return;
        rb.m_Touched = true;
        s_touched.Add(rb);
    }

    private static bool TakeAwake(State s, Rigidbody rb)
    {
        if (rb.m_Body == null || rb.m_Stamp == s.stepStamp) return false;
        rb.m_Stamp = s.stepStamp;
        s.awake.Add(rb);
        return true;
    }

    /// <summary>The library woke an island during the step (something ran into it): its bodies move too.</summary>
    private static void IslandWoke(Island island)
    {
        var s = S;
        foreach (var body in island.Bodies)
            if (body.Tag is Rigidbody rb) TakeAwake(s, rb);
    }

    /// <summary>One step's gravity kicks, worked out once for all bodies.</summary>
    internal readonly struct Kicks(Vector3 gravity, float dt)
    {
        internal readonly JVector whole = (gravity * dt).ToJ();
        internal readonly JVector half = (gravity * dt * 0.5f).ToJ();
        internal readonly JVector after = (gravity * (0.5f * dt)).ToJ();
    }

    internal static void Simulate(float dt)
    {
        Step(dt);
        DeliverContacts();
    }

    private static void Step(float dt)
    {
        if (s_world == null || !(dt > 0f)) return;
        Flush();
        if (dt != s_dampingStep)
        {
            s_dampingStep = dt;
            foreach (var rb in s_bodies) ApplySettings(rb);
        }

        var s = S;
        var kicks = new Kicks(Physics.gravity, dt);
        s.stepStamp++;
        s.awake.Clear();
        foreach (var rb in s.touched)
        {
            rb.m_Touched = false;
            bool woken = rb.m_WakePending;
            rb.m_WakePending = false;
            if (!TakeAwake(s, rb)) continue;
            rb.m_Prepared = s.stepStamp;
            BeforeStep(s, rb, dt, woken, kicks);
        }
        s.touched.Clear();
        var active = s.world!.RigidBodies.Active;
        // Many bodies awake on their own: prepared on the library's worker threads as the step starts.
        var spread = active.Length >= MultiThreadFrom && !s.serialBodyWork ? s.spread : null;
        if (spread != null) spread.TakeActive(active, dt, kicks);
        else
            foreach (var body in active)
            {
                if (body.Tag is not Rigidbody rb || !TakeAwake(s, rb)) continue;
                rb.m_Prepared = s.stepStamp;
                BeforeStep(s, rb, dt, false, kicks);
            }
        // Every body awake on its own is one the step takes.
        bool threads = spread != null || s.awake.Count >= MultiThreadFrom;
        BeginContacts();
        BeginJointStep();
        s.world.Step(dt, threads);
        // A step too short for the library to take still has its bodies prepared, as without threads.
        spread?.PrepareIfSkipped();
        BeginTouching();
        WriteTransforms(s, kicks, spread != null);
        CheckJointBreaks(dt);
        DetectKinematicTriggers();
    }

    /// <summary>Forces, gravity and moves before the library steps; <paramref name="woken"/>: the library wakes the body at the start of this step.</summary>
    private static void BeforeStep(State s, Rigidbody rb, float dt, bool woken, in Kicks kicks)
    {
        var body = rb.m_Body!;
        bool dynamic = body.MotionType == MotionType.Dynamic;
        if (dynamic && (rb.m_PendingDeltaV != Vector3.zero || rb.m_PendingDeltaW != Vector3.zero))
        {
            body.Velocity += rb.m_PendingDeltaV.ToJ();
            body.AngularVelocity += rb.m_PendingDeltaW.ToJ();
            Wake(body);
        }
        rb.m_PendingDeltaV = Vector3.zero;
        rb.m_PendingDeltaW = Vector3.zero;

        // Gravity: a body in free flight gets half of the step's kick before the solver moves it and
        // half after, so that its path is the exact parabola (a whole kick first would put it
        // g·t·dt/2 off the arc after t seconds). Bodies touching something get the whole kick first,
        // as contacts expect.
        Fall(s, rb, body, woken, kicks);

        if (rb.m_RotateTarget is { } q)
        {
            body.Orientation = q.ToJ();
            if (dynamic) rb.m_RotateTarget = null;
        }
        if (rb.m_MoveTarget is { } moveTo)
        {
            var target = moveTo + body.Orientation.ToE() * rb.m_Com;
            if (dynamic) { body.Position = target.ToJ(); rb.m_MoveTarget = null; }
            else
            {
                // Sweep a kinematic body there over the step so that it pushes what it meets.
                rb.m_KinematicVelocity = body.Velocity.ToE();
                body.Velocity = ((target - body.Position.ToE()) / dt).ToJ();
                rb.m_MoveTarget = target;
            }
        }
    }

    /// <summary>Gravity's kick before the step (see <see cref="BeforeStep"/>).</summary>
    private static void Fall(State s, Rigidbody rb, RigidBody body, bool woken, in Kicks kicks)
    {
        rb.m_HalfKick = false;
        if (body.MotionType == MotionType.Dynamic && rb.useGravity && (woken || body.IsActive))
        {
            // Through the raw data: setting the velocity property would keep the body from ever sleeping.
            ref var data = ref body.Data;
            if (ContactCount(s, rb) == 0) { data.Velocity += kicks.half; rb.m_HalfKick = true; }
            else data.Velocity += kicks.whole;
        }
    }

    private static void AfterStep(Rigidbody rb, in Kicks kicks)
    {
        var body = rb.m_Body!;
        if (rb.m_HalfKick)
        {
            ref var data = ref body.Data;
            if (data.IsActive && data.MotionType == MotionType.Dynamic)
                data.Velocity += kicks.after;
        }
        if (rb.m_MoveTarget is { } target)
        {
            body.Position = target.ToJ();
            body.Velocity = rb.m_KinematicVelocity.ToJ();
            rb.m_MoveTarget = null;
        }
        rb.m_RotateTarget = null;
    }

    /// <summary>
    /// Finishes the step of the bodies that moved (those prepared before it, and those it woke), notes their contacts, and has their transforms follow them: bodies at
    /// the root at once, bodies under a parent after them, parents before children so that a
    /// child's world pose is not disturbed after it is set. One pass: each body is read once.
    /// </summary>
    private static void WriteTransforms(State s, in Kicks kicks, bool spread)
    {
        s.writeOrder.Clear();
        s_kinematicAwake.Clear();
        var awake = s.awake;
        // The transforms still match the bodies after this pass unless something was moved since
        // they were compared, or a body carries other objects (colliders or bodies below it move
        // with it, and are followed at the next step).
        bool matching = Transform.Edits == s.seenEdits;
        if (spread && s.spread!.WroteInStep(s.stepStamp))
        {
            // The plain bodies were written on the worker threads; the others, in their order, here.
            if (s.spread.carries) matching = false;
            foreach (int entry in s.spread.Rest())
            {
                if (entry < 0) { var rb = awake[~entry]; NoteContacts(s, rb, rb.m_Body!, s_touchNow); }
                else WriteOne(s, awake[entry], kicks, ref matching);
            }
        }
        else
            foreach (var rb in awake) WriteOne(s, rb, kicks, ref matching);
        if (s.writeOrder.Count > 0) WriteUnderParents(s.writeOrder);
        if (awake.Count == 0) return;
        Transform.CountEdit();
        if (matching) s.seenEdits = Transform.Edits;
    }

    private static void WriteOne(State s, Rigidbody rb, in Kicks kicks, ref bool matching)
    {
        var body = rb.m_Body!;
        if (rb.m_Prepared == s.stepStamp) AfterStep(rb, kicks);
        NoteContacts(s, rb, body, s_touchNow);
        if (body.MotionType == MotionType.Kinematic && body.IsActive) s_kinematicAwake.Add(rb);
        var t = rb.m_Transform!;
        if (t.childCount > 0) matching = false;
        if (t.parent != null) { s.writeOrder.Add((0, rb)); return; }
        WriteBack(rb, t);
        rb.m_SyncPos = t.position;
        rb.m_SyncRot = t.rotation;
    }

    /// <summary>Bodies under a parent, parents before children so that a child's world pose is not disturbed after it is set.</summary>
    private static void WriteUnderParents(List<(int depth, Rigidbody rb)> writeOrder)
    {
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var rb = writeOrder[i].rb;
            int d = 0;
            for (var p = rb.m_Transform!.parent; p != null; p = p.parent) d++;
            writeOrder[i] = (d, rb);
        }
        writeOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var (_, rb) in writeOrder) WriteBack(rb, rb.m_Transform!);
        foreach (var (_, rb) in writeOrder)
        {
            var t = rb.m_Transform!;
            rb.m_SyncPos = t.position;
            rb.m_SyncRot = t.rotation;
        }
        foreach (var c in s_loose)
            if (c.m_OwnsBody) { c.m_SyncPos = c.m_Transform!.position; c.m_SyncRot = c.m_Transform.rotation; }
    }

    private static void WriteBack(Rigidbody rb, Transform t)
    {
        ref var data = ref rb.m_Body!.Data;
        var rot = data.Orientation.ToE();
        var at = data.Position.ToE();
        t.SetPoseUncounted(rb.m_Com == Vector3.zero ? at : at - rot * rb.m_Com, rot);
    }

    // The number of contacts of each awake body is noted after every step, and read before the
    // next (asking the library's contact set again costs a cache miss per body). Adding or removing
    // shapes or bodies between steps makes the notes stale.
    private static ref int s_contactEpoch => ref S.contactEpoch;

    private static int ContactCount(State s, Rigidbody rb) =>
        rb.m_ContactEpoch == s.contactEpoch ? rb.m_ContactCount : rb.m_Body!.Contacts.Count;

    private static void ContactsMayHaveChanged() => s_contactEpoch++;
}
