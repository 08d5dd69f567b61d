using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ostrelan.Platform;

/// <summary>
/// A collision shape that follows its scene object. While enabled in an active object it is part of the
/// physics world: it belongs to the nearest <see cref="Rigidbody"/> among its object and its parents, or
/// else stands as static geometry. Queries see transform changes at once; moving static geometry works
/// but costs more than moving a rigid body. Layer and tag come from the scene object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.2f;

    // Runtime state, owned by the physics world; reset on clone.
    internal PhysicsWorld? World;
    internal Rigidbody? Attached;
    internal JRigidBody? Body;
    internal List<RigidBodyShape> Shapes = new();
    internal int SyncedVersion;
    // The transform's re-parenting count when the body above was last looked up.
    internal int ResolvedHierarchy = -1;
    internal Vector3 BuiltScale;
    internal Vector3 LocalCenter;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal bool GeometryDirty = true;
    internal bool ReportedBadPose;
    internal bool InTriggerList;
    internal int Index = -1;
    // In the world's list of colliders moved since their last sync.
    internal bool Pending;

    /// <summary>A trigger takes part in no collision; it reports what overlaps it to <see cref="ITriggerListener"/> components.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// Friction of static geometry (0 slides freely). A contact takes the larger of its two sides' friction;
    /// a collider on a rigid body uses the body's <see cref="Rigidbody.Friction"/>.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 0f;
            if (Body is null || Attached is not null)
                return;
            Body.Friction = _friction;
            PhysicsWorld.RefreshFriction(Body);
        }
    }

    /// <summary>The rigid body this collider belongs to, or null while static or out of the world.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.EnsureSynced();
            return World is null ? null : Attached;
        }
    }

    /// <summary>The world-space box around the collider; empty while it is out of the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null)
                return default;
            World.EnsureSynced();
            return ComputeBounds();
        }
    }

    /// <summary>Casts a ray against this collider alone (triggers included). Mesh triangles are hit from their front side.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float length = direction.Length();
        if (World is null || !(length > 1e-12f) || !float.IsFinite(length) || !JitterConvert.IsFinite(origin))
            return false;
        World.EnsureSynced();
        return World.RaycastCollider(this, origin, direction / length, maxDistance, out hit);
    }

    /// <summary>Builds the collider's Jitter2 shapes in its shape frame for the given world scale.</summary>
    /// <param name="center">Where the shape frame sits in the object's local space (scaled by the transform).</param>
    /// <param name="rotation">How the shape frame turns relative to the object.</param>
    internal abstract void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 center, out Quaternion rotation);

    internal virtual Bounds ComputeBounds()
    {
        if (Shapes.Count == 0)
            return new Bounds(Transform.Position, Vector3.Zero);
        var box = Shapes[0].WorldBoundingBox;
        var min = box.Min.ToV();
        var max = box.Max.ToV();
        for (int i = 1; i < Shapes.Count; i++)
        {
            var b = Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, b.Min.ToV());
            max = Vector3.Max(max, b.Max.ToV());
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Fills the mesh-specific fields of a hit on one of this collider's shapes.</summary>
    internal virtual void CompleteHit(RigidBodyShape shape, ref RaycastHit hit)
    {
        hit.TriangleIndex = -1;
    }

    /// <summary>Call after a change of shape parameters; the shapes are rebuilt before the next query or step.</summary>
    /// <summary>Stores a shape value and rebuilds the shapes only when it really changed.</summary>
    protected void SetGeometry<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        MarkGeometryDirty();
    }

    internal void LayerChanged()
    {
        if (World is not null)
            MarkGeometryDirty();
    }

    protected void MarkGeometryDirty()
    {
        GeometryDirty = true;
        World?.MarkDirty();
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        World = null;
        Attached = null;
        Body = null;
        Shapes = new List<RigidBodyShape>();
        GeometryDirty = true;
        ResolvedHierarchy = -1;
        ReportedBadPose = false;
        InTriggerList = false;
        Index = -1;
    }

    /// <summary>Sizes may come from content: keep them positive so the geometry code always gets a shape.</summary>
    internal static float Positive(float value, float minimum = 1e-4f) =>
        float.IsFinite(value) ? MathF.Max(MathF.Abs(value), minimum) : minimum;
}
