using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// The physics world of the current engine world: its settings, the layer collision matrix and the scene
/// queries. Every query takes a layer mask (bit i = layer i) and skips trigger colliders unless asked
/// (or unless <see cref="QueriesHitTriggers"/> is set); casts never hit from behind a mesh triangle, and a
/// ray starting inside a collider does not hit it. Results see every transform change made before the call.
/// Main thread only.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Acceleration of rigid bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries that leave it to the world (<see cref="QueryTriggerInteraction.UseGlobal"/>) report triggers; off by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Contact points whose separation is above this many metres are not reported as touching (0.01 by default).</summary>
    public static float DefaultContactOffset
    {
        get => World.ContactOffset;
        set => World.ContactOffset = float.IsFinite(value) ? Math.Max(0f, value) : 0.01f;
    }

    /// <summary>Whether the world steps by itself in each fixed step (else call <see cref="Simulate"/>).</summary>
    public static bool AutoSimulation
    {
        get => World.AutoSimulation;
        set => World.AutoSimulation = value;
    }

    /// <summary>Makes colliders of the two layers pass through each other (or collide again). Triggers follow it too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.SetIgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies pending transform changes to the physics world now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => World.EnsureSynced();

    /// <summary>Runs one physics step of <paramref name="step"/> seconds now, callbacks included.</summary>
    public static void Simulate(float step) => World.Simulate(step);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>The nearest hit along the ray, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Every collider along the ray, one hit each, nearest first. Allocates; prefer <see cref="RaycastNonAlloc(Vector3, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/> every frame.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var all = new List<RaycastHit>();
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers, default, all);
        return all.ToArray();
    }

    /// <summary>
    /// Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a caller's buffer:
    /// the nearest hits that fit, nearest first; returns how many were written. Allocates nothing.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        results is null ? 0 : World.RaycastAll(origin, direction, maxDistance, layerMask, triggers, results, null);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the nearest hit from the start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float length = d.Length();
        hit = default;
        return length > 0f && World.Raycast(start, d, length, layerMask, triggers, out hit);
    }

    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The same answer as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>,
    /// searched through a tree of the static colliders alone (built once, and again after one of them changes)
    /// and the rigid bodies' colliders one by one: several times cheaper where many rays a frame cross a large
    /// still level with a few bodies in it. Two hits at exactly one distance may be told apart differently.
    /// </summary>
    public static bool LevelRaycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.LevelRaycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary><see cref="Linecast(Vector3, Vector3, out RaycastHit, int, QueryTriggerInteraction)"/> through <see cref="LevelRaycast"/>.</summary>
    public static bool LevelLinecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, layerMask, triggers, PhysicsWorld.LevelReach.Everything, null, out hit);

    /// <summary>
    /// <see cref="LevelLinecast"/> through the static colliders alone (those on no rigid body): nothing that moves
    /// with a body is met, and no body's colliders are brought up to date for it.
    /// </summary>
    public static bool StaticLinecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, layerMask, triggers, PhysicsWorld.LevelReach.StaticOnly, null, out hit);

    /// <summary><see cref="LevelLinecast"/> through the colliders <paramref name="body"/> carries alone.</summary>
    public static bool BodyLinecast(Rigidbody body, Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, layerMask, triggers, PhysicsWorld.LevelReach.OneBody, body, out hit);

    private static bool Linecast(Vector3 start, Vector3 end, int layerMask, QueryTriggerInteraction triggers,
        PhysicsWorld.LevelReach reach, Rigidbody? body, out RaycastHit hit)
    {
        var d = end - start;
        float length = d.Length();
        hit = default;
        return length > 0f && World.LevelRaycast(start, d, length, layerMask, triggers, reach, body, out hit);
    }

    /// <summary>
    /// Whether the segment meets <paramref name="collider"/> alone (triggers too), and where it first does; a start
    /// inside it does not count, and a collider out of the world meets nothing. Much cheaper than a query of the
    /// world: it rechecks one collider met before, bringing up to date only what its layer holds.
    /// </summary>
    public static bool LinecastCollider(Collider collider, Vector3 start, Vector3 end, out RaycastHit hit) =>
        World.LinecastCollider(collider, start, end, out hit);

    // ---- sweeps ----

    /// <summary>The first collider a sphere meets when moved along the direction; colliders it starts in are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Every collider the moving sphere meets, one hit each, nearest first. Colliders the sphere starts in come
    /// first with distance 0, point zero and the normal against the direction.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var all = new List<RaycastHit>();
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers, default, all);
        return all.ToArray();
    }

    /// <summary>Like <see cref="SphereCastAll"/> into a caller's buffer (nearest hits first); returns how many were written.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        results is null ? 0 : World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers, results, null);

    /// <summary>The first collider a capsule (the segment <paramref name="point1"/>–<paramref name="point2"/> widened by the radius) meets along the direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary><see cref="CapsuleCast"/>'s answer, searched as <see cref="LevelRaycast"/> searches a ray's.</summary>
    public static bool LevelCapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.LevelCapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, triggers, out hit);

    // ---- overlaps ----

    /// <summary>The colliders touching or inside the sphere. Allocates.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var all = new List<Collider>();
        World.OverlapSphere(position, radius, layerMask, triggers, default, all);
        return all.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        results is null ? 0 : World.OverlapSphere(position, radius, layerMask, triggers, results, null);

    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, triggers, default, null, any: true) > 0;

    /// <summary>The colliders touching or inside the capsule from <paramref name="point0"/> to <paramref name="point1"/>. Allocates.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var all = new List<Collider>();
        World.OverlapCapsule(point0, point1, radius, layerMask, triggers, default, all);
        return all.ToArray();
    }

    /// <summary>Whether any collider touches the capsule from <paramref name="start"/> to <paramref name="end"/> of the radius.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(start, end, radius, layerMask, triggers, default, null, any: true) > 0;
}
