using System.Numerics;
using System.Runtime.InteropServices;

namespace Ostrelan.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the tree of children.
/// Conventions: Y is up, +Z is forward and +X is right (a left-handed frame seen through the camera);
/// Euler angles are degrees applied in the order Z, then X, then Y (roll, pitch, yaw).
/// World values are cached and recomputed only after a change up the tree.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Set whenever this transform or one above it changes; cleared by whoever polls it. A change above a transform
    /// whose pose nobody read since its own last change sets it only if that change did (the pose is still stale).
    /// </summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Grows by one with each change of the world pose; lets systems notice movement cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Grows with every change of any transform or layer; lets a system skip its scan when nothing moved.</summary>
    internal static int ChangeStamp;

    /// <summary>Grows by one each time this transform or one above it is re-parented; lets the physics keep what it found above.</summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>The physics world's colliders and body on this object, told of each change of <see cref="Version"/>; null when there are none.</summary>
    internal PhysicsLink? Physics;

    // Set on every transform above a collider that a move left unlisted because the body it rides on carried it
    // (see PhysicsLink.Moved), and on that collider's own: a later move between the body and the collider must
    // find it, even below transforms already marked moved, which a walk otherwise stops at. Cleared once listed.
    private bool _carriedBelow;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty(rigid: true);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty(rigid: true);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = LocalPointOf(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = LocalRotationOf(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Kept with the world pose: the physics reads it for every moved collider, and walking up a bone chain
            // each time cost more than the rest of the check.
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world position and rotation as one change: the subtree is marked moved once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = LocalPointOf(position);
        _localRotation = Quaternion.Normalize(LocalRotationOf(rotation));
        MarkDirty(rigid: true);
    }

    // A world pose in the parent's space.
    private Vector3 LocalPointOf(Vector3 position) => _parent is null ? position : _parent.InverseTransformPoint(position);

    private Quaternion LocalRotationOf(Quaternion rotation) => _parent is null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation;

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>
    /// Sets position, rotation and scale at once, as an animator writes a bone: one change instead of up to three,
    /// and none at all when the pose is the one already held (the rotation compared as it would be stored).
    /// </summary>
    /// <returns>Whether the pose changed.</returns>
    internal bool SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (position == _localPosition && normalized == _localRotation && scale == _localScale)
            return false;
        bool rigid = scale == _localScale;
        _localPosition = position;
        _localRotation = normalized;
        _localScale = scale;
        MarkDirty(rigid);
        return true;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
                return null;
            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        return SceneObject.OwnerScene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            SceneObject.OwnerScene?.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept,
    /// otherwise the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        var so = SceneObject;
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null)
            _parent._children.Remove(this);
        else
            so.OwnerScene?.RemoveRoot(so);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            so.IsTemplate = parent.SceneObject.IsTemplate;
            so.SetSceneRecursive(parent.SceneObject.OwnerScene);
        }
        else if (so.OwnerScene is not null)
        {
            so.OwnerScene.AddRoot(so);
        }
        else if (!so.IsTemplate)
        {
            var scene = SceneManager.ActiveScene;
            scene.AddRoot(so);
            so.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        MarkDirty();
        MarkReparented();
        // What rode unlisted below now hangs under other transforms, which know nothing of it.
        if (_carriedBelow)
            ListCarried();
        so.RefreshActive();
    }

    private void MarkReparented()
    {
        HierarchyVersion++;
        foreach (var child in _children)
            child.MarkReparented();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <param name="rigid">Only the position or rotation changed: colliders below that ride on a body at or below
    /// this transform keep their pose on it, and the body's own move places them.</param>
    private void MarkDirty(bool rigid = false)
    {
        // A transform already dirty has every descendant dirty too (reading a pose refreshes its ancestors first),
        // so its subtree needs no second walk: an animator setting bone after bone walks each subtree once.
        bool walked = _worldDirty;
        HasChanged = true;
        Version++;
        ChangeStamp++;
        _worldDirty = true;
        Rigidbody? carrier = null;
        bool passed = false;
        if (Physics is { } link)
            carrier = link.Moved(null, rigid, HierarchyVersion, ref passed);
        if (walked)
        {
            // Below, colliders a body carried unlisted move on it now, unless a body here carries them still.
            if (_carriedBelow && carrier is null)
                ListCarried();
        }
        else
        {
            passed |= MarkChildrenMoved(carrier, rigid);
        }

        if (passed)
        {
            for (var t = this; t is not null; t = t._parent)
                t._carriedBelow = true;
        }
    }

    // A child already dirty has moved on since its pose was last read, and so has everything below it; what rides
    // unlisted below it is listed unless the move carries it too. Returns whether something here or below was
    // left unlisted because a body carried it.
    private bool MarkMovedWithParent(Rigidbody? carrier, bool rigid)
    {
        if (_worldDirty)
        {
            if (!_carriedBelow)
                return false;
            if (carrier is not null)
                return true;
            ListCarried();
            return false;
        }

        HasChanged = true;
        Version++;
        _worldDirty = true;
        bool passed = false;
        if (Physics is { } link)
            carrier = link.Moved(carrier, rigid, HierarchyVersion, ref passed);
        passed |= MarkChildrenMoved(carrier, rigid);
        if (passed)
            _carriedBelow = true;
        return passed;
    }

    // The children a move must visit: the clean ones, and the dirty ones with something carried unlisted below.
    private bool MarkChildrenMoved(Rigidbody? carrier, bool rigid)
    {
        bool passed = false;
        foreach (var child in CollectionsMarshal.AsSpan(_children))
        {
            if (!child._worldDirty || child._carriedBelow)
                passed |= child.MarkMovedWithParent(carrier, rigid);
        }

        return passed;
    }

    // Lists every collider left unlisted at or below this transform with the physics world.
    private void ListCarried()
    {
        _carriedBelow = false;
        Physics?.ListAll();
        foreach (var child in CollectionsMarshal.AsSpan(_children))
        {
            if (child._carriedBelow)
                child.ListCarried();
        }
    }

    // Small enough to inline into every getter: a clean read costs one test and no call.
    private void Refresh()
    {
        if (_worldDirty)
            Recompute();
    }

    private void Recompute()
    {
        var local = LocalMatrix();
        var parent = _parent;
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            parent.Refresh();
            _localToWorld = local * parent._localToWorld;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }

        _worldDirty = false;
    }

    // Scale, then rotation, then translation, built in place: the same values as the product of the three
    // matrices (the products only add zeros), without two 4x4 multiplications per refresh.
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        m.X *= _localScale.X;
        m.Y *= _localScale.Y;
        m.Z *= _localScale.Z;
        m.W = new Vector4(_localPosition, 1f);
        return m;
    }
}

public enum Space
{
    World,
    Self,
}
