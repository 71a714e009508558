namespace Engine;

/// <summary>
/// World physics settings and queries. Queries take a layer mask (<see cref="DefaultRaycastLayers"/>
/// by default), skip trigger colliders unless asked, and skip the colliders of an optional caster
/// (its object, what lies below it, and its body). A cast that starts inside a collider reports it
/// at distance 0.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private sealed class State
    {
        internal Vector3 gravity = DefaultGravity;
        internal readonly int[] ignoreMatrix = new int[32]; // bit j of row i: layers i and j do not collide
        internal bool queriesHitTriggers;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static ref Vector3 s_gravity => ref s_state.Get().gravity;
    private static int[] s_ignoreMatrix => s_state.Get().ignoreMatrix;

    static Physics() => PhysicsWorld.EnsureHooks();

    /// <summary>The world's gravity; scenes set it (the game uses (0, −18, 0)).</summary>
    public static Vector3 gravity
    {
        get => s_gravity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warning($"Gravity {value} is not finite; kept {s_gravity}"); return; }
            s_gravity = value;
            PhysicsWorld.GravityChanged(value);
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (off by default).</summary>
    public static bool queriesHitTriggers { get => s_state.Get().queriesHitTriggers; set => s_state.Get().queriesHitTriggers = value; }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) { Log.Error($"Layers {layer1} and {layer2} must lie in 0..31"); return; }
        if (ignore) { s_ignoreMatrix[layer1] |= 1 << layer2; s_ignoreMatrix[layer2] |= 1 << layer1; }
        else { s_ignoreMatrix[layer1] &= ~(1 << layer2); s_ignoreMatrix[layer2] &= ~(1 << layer1); }
        PhysicsWorld.WakeAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (s_ignoreMatrix[layer1] & (1 << layer2)) != 0;

    /// <summary>Restores gravity, the layer matrix and the query settings (used between scenes in tests).</summary>
    internal static void ResetSettings()
    {
        s_gravity = DefaultGravity;
        Array.Clear(s_ignoreMatrix);
        queriesHitTriggers = false;
    }

    // ---- Rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along a ray, up to maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Component? caster = null) =>
        PhysicsWorld.Raycast(origin, direction, out hitInfo, maxDistance, new PhysicsWorld.QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction), caster));

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Component? caster = null) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, caster);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Component? caster = null) =>
        PhysicsWorld.RaycastAll(origin, direction, maxDistance, new PhysicsWorld.QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction), caster));

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Component? caster = null) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, caster);

    // ---- Sphere casts and overlaps ----

    /// <summary>The first collider a sphere meets when swept along a direction, up to maxDistance.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Component? caster = null) =>
        PhysicsWorld.SphereCast(origin, radius, direction, out hitInfo, maxDistance, new PhysicsWorld.QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction), caster));

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Component? caster = null) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, caster);

    /// <summary>Every collider that overlaps a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Component? caster = null) =>
        PhysicsWorld.OverlapSphere(position, radius, new PhysicsWorld.QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction), caster));

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>Brings the physics world in line with transforms moved since the last step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Flush();

    /// <summary>
    /// Steps the physics once by <paramref name="step"/> seconds outside the frame loop, with its
    /// contact callbacks; frames step the physics themselves, so this is for tools and measurements.
    /// </summary>
    public static void Simulate(float step)
    {
        if (!(step > 0f) || !float.IsFinite(step)) { Log.Warning($"Physics.Simulate: step {step} is not a positive time; nothing simulated"); return; }
        if (World.inFrame) { Log.Warning("Physics.Simulate was called inside a frame, which steps the physics itself; nothing simulated"); return; }
        PhysicsWorld.Simulate(step);
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };
}
