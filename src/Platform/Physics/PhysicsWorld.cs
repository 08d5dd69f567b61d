using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ostrelan.Platform;

/// <summary>
/// The physics of one engine world: a Jitter2 world holding a static body per static collider and a body
/// per <see cref="Rigidbody"/> (its colliders as offset shapes), kept in step with the transforms. It steps in
/// each fixed step after the behaviours' fixed updates, then raises trigger and collision callbacks.
/// Main thread only; <see cref="Engine.Reset"/> disposes it with its world.
/// </summary>
internal sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    // Jitter2's logger is one for the process; it is pointed at the platform log once.
    private static bool _loggerHooked;

    internal readonly JWorld Jitter;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Rigidbody> Bodies = new();
    internal readonly List<Collider> Triggers = new();
    internal readonly Dictionary<ulong, RigidBodyShape> ShapesById = new();
    private bool _dirty;
    // Counts every collider or body joining, leaving or changing its geometry, for the level's tree to see.
    private int _colliderChanges;
    private bool _disposed;

    public PhysicsWorld()
    {
        HookLogger();
        Jitter = new JWorld { Gravity = new JVector(0f, -9.81f, 0f) };
        Jitter.BroadPhaseFilter = new LayerFilter(this);
        Jitter.DynamicTree.Filter = KeepPair;
        InitQueries();
        Engine.AddSystem(this);
    }

    /// <summary>The physics of the current engine world, made on first use.</summary>
    public static PhysicsWorld Current => Engine.State<PhysicsWorld>();

    /// <summary>The physics of the current engine world if anything made it, else null (for drawing without creating it).</summary>
    public static PhysicsWorld? Existing =>
        Engine.World.States.TryGetValue(typeof(PhysicsWorld), out var state) ? (PhysicsWorld)state : null;

    public int Order => 0;

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToV();
        set
        {
            if (JitterConvert.IsFinite(value))
                Jitter.Gravity = value.ToJ();
        }
    }

    public bool QueriesHitTriggers { get; set; }

    public float ContactOffset { get; set; } = 0.01f;

    public bool AutoSimulation { get; set; } = true;

    public bool IsDisposed => _disposed;

    public void OnFixedStep()
    {
        if (AutoSimulation)
            Simulate(Time.FixedDeltaTime);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Objects that outlive their world (kept by a caller) no longer report their moves to it.
        foreach (var c in Colliders)
            Unlink(c.Transform);
        foreach (var rb in Bodies)
            Unlink(rb.Transform);
        Jitter.Dispose();
    }

    public void MarkDirty()
    {
        _dirty = true;
        _colliderChanges++;
    }

    public void Register(Collider c)
    {
        if (_disposed || c.World == this)
            return;
        c.World = this;
        c.GeometryDirty = true;
        c.Index = Colliders.Count;
        Colliders.Add(c);
        // A full sync comes next (the world is dirty) and empties the lists of moved ones.
        c.Pending = false;
        LinkOf(c.Transform).Colliders.Add(c);
        _dirty = true;
        _colliderChanges++;
    }

    public void Unregister(Collider c)
    {
        if (c.World != this)
            return;
        _colliderChanges++;
        RemoveShapes(c);
        // Swap with the last, so unloading a level of thousands of colliders stays linear.
        int last = Colliders.Count - 1;
        if ((uint)c.Index <= (uint)last && ReferenceEquals(Colliders[c.Index], c))
        {
            Colliders[c.Index] = Colliders[last];
            Colliders[c.Index].Index = c.Index;
            Colliders.RemoveAt(last);
        }
        else
        {
            Colliders.Remove(c);
        }

        c.Index = -1;
        if (c.InTriggerList)
        {
            Triggers.Remove(c);
            c.InTriggerList = false;
        }

        if (c.Transform.Physics is { } link && link.World == this)
        {
            link.Colliders.Remove(c);
            if (link.IsEmpty)
                c.Transform.Physics = null;
        }

        c.World = null;
        c.Attached = null;
    }

    public void Register(Rigidbody rb)
    {
        if (_disposed || rb.World == this)
            return;
        rb.World = this;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        // Rigid bodies here are few and driven every step; sleeping would only hide their contacts.
        // Static geometry does sleep, which keeps its thousands of shapes out of the broad phase.
        body.DeactivationTime = TimeSpan.FromDays(365);
        rb.Body = body;
        rb.ApplySettings(body);
        var t = rb.Transform;
        if (JitterConvert.IsFinite(t.Position) && JitterConvert.IsFinite(t.Rotation))
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }

        rb.SyncedVersion = t.Version;
        rb.UpdateMass();
        Bodies.Add(rb);
        rb.Pending = false;
        LinkOf(t).Bodies.Add(rb);
        _colliderChanges++;
        // Colliders below it now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            c.GeometryDirty = true;
        _dirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.World != this)
            return;
        _colliderChanges++;
        foreach (var c in rb.Colliders.ToArray())
        {
            RemoveShapes(c);
            c.GeometryDirty = true;
        }

        rb.Colliders.Clear();
        rb.PairingColliders.Clear();
        rb.LayerBits = 0;
        Bodies.Remove(rb);
        if (rb.Body is { } body && !_disposed)
            Jitter.Remove(body);

        if (rb.Transform.Physics is { } link && link.World == this)
        {
            link.Bodies.Remove(rb);
            if (link.IsEmpty)
                rb.Transform.Physics = null;
        }

        rb.Body = null;
        rb.World = null;
        _dirty = true;
    }

    // A link left by a world since gone is replaced: one engine world, and so one physics world, at a time.
    private PhysicsLink LinkOf(Transform t)
    {
        if (t.Physics is { } link && link.World == this)
        {
            // A newcomer is not listed yet.
            link.Listed = false;
            return link;
        }

        return t.Physics = new PhysicsLink(this);
    }

    private void Unlink(Transform t)
    {
        if (t.Physics?.World == this)
            t.Physics = null;
    }

    /// <summary>Contacts fix their friction when they form (the larger of the two bodies'); update the standing ones.</summary>
    internal static void RefreshFriction(JRigidBody body)
    {
        foreach (var arbiter in body.Contacts)
            arbiter.Handle.Data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }

    /// <summary>Where a shape's own frame sits in the world, seeing through the offset that holds it on a rigid body.</summary>
    internal static bool ShapePose(RigidBodyShape shape, out Vector3 position, out Quaternion rotation, out RigidBodyShape inner)
    {
        inner = shape;
        position = default;
        rotation = Quaternion.Identity;
        if (shape.RigidBody is not { } body)
            return false;
        position = body.Position.ToV();
        rotation = body.Orientation.ToQ();
        if (shape is ColliderOffsetShape offset)
        {
            position += Vector3.Transform(offset.Translation.ToV(), rotation);
            rotation = Quaternion.Normalize(rotation * JQuaternion.CreateFromMatrix(offset.Transformation).ToQ());
            inner = offset.OriginalShape;
        }

        return true;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Owner;

    private static void HookLogger()
    {
        if (_loggerHooked)
            return;
        _loggerHooked = true;
        Logger.Listener = static (level, message) =>
        {
            if (level == Logger.LogLevel.Error)
                PlatformLog.LogError($"Physics: {message}");
            else if (level == Logger.LogLevel.Warning)
                PlatformLog.LogWarning($"Physics: {message}");
        };
    }

    /// <summary>
    /// The tree keeps a pair for every two overlapping boxes its filter lets through, and every step tests every
    /// pair kept: a soldier's hit boxes kept one with each level shape near them. Pairs that can never touch for
    /// reasons that change only with a rebuild of the shapes (one body, two static bodies, a trigger, layers that
    /// pass through each other) are turned down here once; whether a side is dynamic changes without a rebuild,
    /// so that waits for the step's filter.
    /// </summary>
    private bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb))
            return false;
        if (OwnerOf(proxyA) is not { } a || OwnerOf(proxyB) is not { } b)
            return true;
        if (a.IsTrigger || b.IsTrigger)
            return false;
        if (ba is { MotionType: MotionType.Static } && bb is { MotionType: MotionType.Static })
            return false;
        return LayersCollide(a, b);
    }

    /// <summary>Keeps triggers, same-body shapes, non-dynamic pairs and ignored layer pairs out of the solver.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a is null || b is null)
                return true;
            if (a.IsTrigger || b.IsTrigger)
                return false;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba is null || bb is null || ReferenceEquals(ba, bb))
                return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
                return false;
            return world.LayersCollide(a, b);
        }
    }
}
