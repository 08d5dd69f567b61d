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
    private readonly ulong[] _ignoredLayerPairs = new ulong[LayerMask.LayerCount / 2];
    private readonly List<RigidBodyShape> _buildScratch = new();
    private int _syncedStamp = -1;
    private bool _dirty;
    private bool _disposed;

    public PhysicsWorld()
    {
        HookLogger();
        Jitter = new JWorld { Gravity = new JVector(0f, -9.81f, 0f) };
        Jitter.BroadPhaseFilter = new LayerFilter(this);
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
        Jitter.Dispose();
    }

    public void MarkDirty() => _dirty = true;

    // ---- layers ----

    public void SetIgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbered 0 to 31.");
        SetBit(a, b, ignore);
        SetBit(b, a, ignore);
        // Pairs already found keep their arbiters; rebuilding the bodies' shapes drops them.
        foreach (var rb in Bodies)
        {
            foreach (var c in rb.Colliders)
                c.GeometryDirty = true;
        }

        _dirty = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
            return false;
        int bit = a * LayerMask.LayerCount + b;
        return (_ignoredLayerPairs[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    internal bool LayersCollide(Collider a, Collider b)
    {
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        return !GetIgnoreLayerCollision(la, lb);
    }

    private void SetBit(int a, int b, bool on)
    {
        int bit = a * LayerMask.LayerCount + b;
        if (on)
            _ignoredLayerPairs[bit >> 6] |= 1UL << (bit & 63);
        else
            _ignoredLayerPairs[bit >> 6] &= ~(1UL << (bit & 63));
    }

    // ---- registration ----

    public void Register(Collider c)
    {
        if (_disposed || c.World == this)
            return;
        c.World = this;
        c.GeometryDirty = true;
        c.Index = Colliders.Count;
        Colliders.Add(c);
        _dirty = true;
    }

    public void Unregister(Collider c)
    {
        if (c.World != this)
            return;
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
        // Colliders below it now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            c.GeometryDirty = true;
        _dirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.World != this)
            return;
        foreach (var c in rb.Colliders.ToArray())
        {
            RemoveShapes(c);
            c.GeometryDirty = true;
        }

        rb.Colliders.Clear();
        Bodies.Remove(rb);
        if (rb.Body is { } body && !_disposed)
            Jitter.Remove(body);

        rb.Body = null;
        rb.World = null;
        _dirty = true;
    }

    // ---- keeping the bodies on the transforms ----

    /// <summary>Brings the physics world up to date with every transform and collider change since the last call.</summary>
    public void EnsureSynced()
    {
        if (!_dirty && _syncedStamp == Transform.ChangeStamp)
            return;
        _dirty = false;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb.Transform.Version != rb.SyncedVersion)
                TeleportBody(rb);
        }

        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.GeometryDirty || c.Transform.Version != c.SyncedVersion)
                SyncCollider(c);
        }

        _syncedStamp = Transform.ChangeStamp;
    }

    public void TeleportBody(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (JitterConvert.IsFinite(p) && JitterConvert.IsFinite(q))
        {
            bool moved = !Near(body.Position.ToV(), p);
            if (moved)
            {
                body.Position = p.ToJ();
                body.Orientation = q.ToJ();
            }
            else if (!Near(body.Orientation.ToQ(), q))
            {
                // Turning in place keeps the contacts: a motor sets the heading every step, and Jitter2's
                // setter would drop them each time (a body resting exactly on the ground then loses its floor).
                body.Data.Orientation = q.ToJ();
                foreach (var shape in body.Shapes)
                    Jitter.DynamicTree.Update(shape);
            }
        }

        rb.SyncedVersion = t.Version;
        _dirty = true;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        var rb = ResolveRigidbody(c);
        var scale = t.LossyScale;
        if (c.GeometryDirty || rb != c.Attached || scale != c.BuiltScale || c.Body is null)
        {
            Rebuild(c, rb, scale);
            return;
        }

        if (!ShapeFramePose(c, out var position, out var rotation))
            return;
        if (rb is null)
        {
            var body = c.Body;
            if (!Near(body.Position.ToV(), position) || !Near(body.Orientation.ToQ(), rotation))
            {
                body.Position = position.ToJ();
                body.Orientation = rotation.ToJ();
            }

            return;
        }

        RelativePose(rb, position, rotation, out var relPosition, out var relRotation);
        var jt = relPosition.ToJ();
        var jr = relRotation.ToMatrix();
        foreach (var shape in c.Shapes)
        {
            if (shape is not ColliderOffsetShape offset)
                continue;
            bool moved = false;
            if (!Near(offset.Translation.ToV(), relPosition))
            {
                offset.Translation = jt;
                moved = true;
            }

            if (!Near(offset.Transformation, jr))
            {
                offset.Transformation = jr;
                moved = true;
            }

            // The tree keeps its own boxes for moving bodies; refresh this one before a query meets it.
            if (moved)
                Jitter.DynamicTree.Update(offset);
        }
    }

    private static Rigidbody? ResolveRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null && rb.World == c.World)
                return rb;
        }

        return null;
    }

    private bool ShapeFramePose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var t = c.Transform;
        position = t.TransformPoint(c.LocalCenter);
        rotation = t.Rotation * c.LocalRotation;
        if (JitterConvert.IsFinite(position) && JitterConvert.IsFinite(rotation))
            return true;
        if (!c.ReportedBadPose)
        {
            c.ReportedBadPose = true;
            PlatformLog.LogWarning($"Collider '{c.Name}' has a position or rotation that is not a number; it is left where it was.");
        }

        return false;
    }

    private static void RelativePose(Rigidbody rb, Vector3 position, Quaternion rotation, out Vector3 relPosition, out Quaternion relRotation)
    {
        var t = rb.Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        relPosition = Vector3.Transform(position - t.Position, inverse);
        relRotation = Quaternion.Normalize(inverse * rotation);
    }

    private void Rebuild(Collider c, Rigidbody? rb, Vector3 scale)
    {
        RemoveShapes(c);
        c.GeometryDirty = false;
        if (c.IsTrigger != c.InTriggerList)
        {
            c.InTriggerList = c.IsTrigger;
            if (c.IsTrigger)
                Triggers.Add(c);
            else
                Triggers.Remove(c);
        }

        c.BuiltScale = scale;
        c.Attached = rb;
        var raw = _buildScratch;
        raw.Clear();
        try
        {
            c.BuildShapes(scale, raw, out c.LocalCenter, out c.LocalRotation);
            if (raw.Count == 0 || !ShapeFramePose(c, out var position, out var rotation))
                return;
            if (rb is null)
            {
                var body = Jitter.CreateRigidBody();
                body.MotionType = MotionType.Static;
                body.Friction = c.Friction;
                body.Tag = c;
                body.Position = position.ToJ();
                body.Orientation = rotation.ToJ();
                c.Body = body;
                body.AddShapes(raw, MassInertiaUpdateMode.Preserve);
                c.Shapes.AddRange(raw);
            }
            else
            {
                RelativePose(rb, position, rotation, out var relPosition, out var relRotation);
                var jt = relPosition.ToJ();
                var jr = relRotation.ToMatrix();
                c.Body = rb.Body;
                foreach (var shape in raw)
                {
                    var offset = new ColliderOffsetShape(c, shape, jt, jr);
                    rb.Body!.AddShape(offset, MassInertiaUpdateMode.Preserve);
                    c.Shapes.Add(offset);
                }

                rb.Colliders.Add(c);
                rb.UpdateMass();
            }

            foreach (var shape in c.Shapes)
                ShapesById[shape.ShapeId] = shape;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            PlatformLog.LogError($"Collider '{c.Name}' could not be added to the physics world: {e.Message}");
            RemoveShapes(c);
        }
        finally
        {
            raw.Clear();
        }
    }

    private void RemoveShapes(Collider c)
    {
        var body = c.Body;
        foreach (var shape in c.Shapes)
            ShapesById.Remove(shape.ShapeId);
        if (body is not null && !_disposed)
        {
            if (c.Attached is { } rb && ReferenceEquals(body, rb.Body))
            {
                foreach (var shape in c.Shapes)
                {
                    if (shape.RigidBody == body)
                        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }

                rb.Colliders.Remove(c);
                rb.UpdateMass();
            }
            else if (ReferenceEquals(body.Tag, c))
            {
                Jitter.Remove(body);
            }
        }

        c.Shapes.Clear();
        c.Body = null;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) +
        MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) +
        MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < 1e-5f;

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
