using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ostrelan.Platform;

internal sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _buildScratch = new();

    // Colliders whose transform changed since they were last synced, one list per layer they stood on then (the
    // last for a layer out of range, which only a full sync brings up to date), and a bit per list not empty. A
    // layer change rebuilds the collider, which makes the next sync a full one. Entries are only candidates: each
    // is checked again when its list is read.
    private readonly List<Collider>[] _movedColliders = NewLayerLists();
    private ulong _movedLayers;
    private readonly List<Rigidbody> _movedBodies = new();

    private static List<Collider>[] NewLayerLists()
    {
        var lists = new List<Collider>[LayerMask.LayerCount + 1];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new List<Collider>();
        return lists;
    }

    /// <summary>Called by the collider's transform (through its link) when its world pose changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Moved(Collider c)
    {
        // Counted even when listed already: the level's tree looks at its colliders only after such a move.
        if (c.Attached is null)
            _staticMoves++;
        if (c.Pending)
            return;
        c.Pending = true;
        int layer = c.SceneObject.Layer;
        int slot = (uint)layer < LayerMask.LayerCount ? layer : LayerMask.LayerCount;
        _movedColliders[slot].Add(c);
        _movedLayers |= 1UL << slot;
    }

    /// <summary>Called by the body's transform (through its link) when its world pose changes.</summary>
    internal void Moved(Rigidbody rb)
    {
        if (rb.Pending)
            return;
        rb.Pending = true;
        _movedBodies.Add(rb);
    }

    /// <summary>Brings the physics world up to date with every transform and collider change since the last call.</summary>
    public void EnsureSynced()
    {
        if (_dirty)
        {
            // An added or rebuilt collider, a layer rule: rare, and then everything is looked at.
            _dirty = false;
            ForgetMoved();
            for (int i = 0; i < Bodies.Count; i++)
            {
                var rb = Bodies[i];
                if (rb.Transform.Version != rb.SyncedVersion)
                    TeleportBody(rb, deferTree: true);
            }

            for (int i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                if (c.GeometryDirty || c.Transform.Version != c.SyncedVersion)
                    SyncCollider(c);
            }
        }
        else
        {
            if (_movedLayers == 0 && _movedBodies.Count == 0 && _queryTreeRefreshes.Count == 0)
                return;
            SyncMovedBodies(~0, all: true);
            SyncMovedColliders(_movedLayers);
        }

        RefreshTrees();
        RefreshQueryTrees();
    }

    /// <summary>
    /// Brings up to date what a query on <paramref name="mask"/> can meet: the colliders on those layers and the
    /// bodies holding one. Everything else waits for a query that can meet it or for the step, so a soldier's
    /// reported move followed by a query of the level does not re-place every moved soldier's hit boxes.
    /// </summary>
    public void EnsureSynced(int mask)
    {
        if (_dirty || mask == ~0)
        {
            EnsureSynced();
            return;
        }

        ulong layers = _movedLayers & (uint)mask;
        if (layers == 0 && _movedBodies.Count == 0 && _queryTreeRefreshes.Count == 0)
            return;
        SyncMovedBodies(mask, all: false);
        SyncMovedColliders(layers);
        RefreshTrees();
        RefreshQueryTrees();
    }

    /// <summary>
    /// What the step needs brought up to date: every moved body (it simulates them and writes them back) and the
    /// colliders on layers that collide with something. Colliders that only answer queries (an animated soldier's
    /// hit boxes, moved by his bones every frame) wait for a query that can meet them.
    /// </summary>
    private void SyncForStep()
    {
        ulong queryOnly = _queryOnlyLayers;
        if (_dirty || queryOnly == 0)
        {
            EnsureSynced();
            return;
        }

        ulong layers = _movedLayers & ~queryOnly;
        if (layers == 0 && _movedBodies.Count == 0)
            return;
        SyncMovedBodies(~0, all: true);
        SyncMovedColliders(layers);
        RefreshTrees(queryShapes: false);
    }

    // The moved bodies holding a layer of the mask (all of them with all) are placed; the others stay listed.
    private void SyncMovedBodies(int mask, bool all)
    {
        var list = _movedBodies;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            if (!all && rb.World == this && !HoldsLayer(rb, mask))
            {
                list[kept++] = rb;
                continue;
            }

            rb.Pending = false;
            var t = rb.Transform;
            Unlist(t);
            if (rb.World == this && t.Version != rb.SyncedVersion)
                TeleportBody(rb, deferTree: true);
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void SyncMovedColliders(ulong layers)
    {
        while (layers != 0)
        {
            int slot = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var list = _movedColliders[slot];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.Pending = false;
                var t = c.Transform;
                Unlist(t);
                if (c.World == this && (c.GeometryDirty || t.Version != c.SyncedVersion))
                    SyncCollider(c);
            }

            list.Clear();
            _movedLayers &= ~(1UL << slot);
        }
    }

    private void ForgetMoved()
    {
        foreach (var rb in _movedBodies)
        {
            rb.Pending = false;
            Unlist(rb.Transform);
        }

        _movedBodies.Clear();
        for (int slot = 0; slot < _movedColliders.Length; slot++)
        {
            var list = _movedColliders[slot];
            foreach (var c in list)
            {
                c.Pending = false;
                Unlist(c.Transform);
            }

            list.Clear();
        }

        _movedLayers = 0;
    }

    // One of the link's colliders or bodies leaves the lists: the next move lists it again.
    private static void Unlist(Transform t)
    {
        if (t.Physics is { } link)
            link.Listed = false;
    }

    private static bool HoldsLayer(Rigidbody rb, int mask) => (rb.LayerBits & mask) != 0;

    // A layer change rebuilds the collider, and so does a change of the layer rules: both pass through here again.
    private void RecountLayers(Rigidbody rb)
    {
        int bits = 0;
        rb.PairingColliders.Clear();
        foreach (var c in rb.Colliders)
        {
            int layer = c.SceneObject.Layer;
            if ((uint)layer < LayerMask.LayerCount)
                bits |= 1 << layer;
            if (!QueryOnly(c))
                rb.PairingColliders.Add(c);
        }

        rb.LayerBits = bits;
    }

    public void TeleportBody(Rigidbody rb) => TeleportBody(rb, deferTree: false);

    // A kinematic body moved within a sync has its shapes' tree boxes refreshed once at the end, after its
    // colliders' offsets (an animated soldier's hit boxes) are in place too, not once for each.
    private readonly List<Rigidbody> _treeRefreshes = new();

    // Bodies the step moved whose query-only shapes still have their old boxes in the tree.
    private readonly List<Rigidbody> _queryTreeRefreshes = new();

    private void RefreshTrees(bool queryShapes = true)
    {
        foreach (var rb in _treeRefreshes)
        {
            rb.TreeRefreshPending = false;
            if (rb.Body is { } body)
                RefreshShapes(body, queryShapes);
        }

        _treeRefreshes.Clear();
    }

    // After the colliders of the sync are placed (a hit box whose bone moved too is boxed here once, not twice).
    private void RefreshQueryTrees()
    {
        foreach (var rb in _queryTreeRefreshes)
        {
            rb.QueryTreeRefreshPending = false;
            if (rb.Body is not { } body || rb.World != this)
                continue;
            var sweep = SweepOf(rb);
            foreach (var shape in body.Shapes)
            {
                if (OwnerOf(shape) is { } owner && QueryOnly(owner))
                    TreeRefresh.Refresh(Jitter.DynamicTree, shape, findPairs: false, sweep);
            }
        }

        _queryTreeRefreshes.Clear();
    }

    private void RefreshShapes(Rigidbody rb, JRigidBody body, bool defer)
    {
        if (defer)
        {
            if (!rb.TreeRefreshPending)
            {
                rb.TreeRefreshPending = true;
                _treeRefreshes.Add(rb);
            }

            return;
        }

        RefreshShapes(body);
    }

    // Without queryShapes (the step's own moves) the shapes that only answer queries wait for the next query's sync.
    private void RefreshShapes(JRigidBody body, bool queryShapes = true)
    {
        var rb = body.Tag as Rigidbody;
        var sweep = SweepOf(rb);
        bool left = false;
        foreach (var shape in body.Shapes)
        {
            bool queryOnly = OwnerOf(shape) is { } owner && QueryOnly(owner);
            if (queryOnly && !queryShapes && rb is not null)
            {
                left = true;
                continue;
            }

            TreeRefresh.Refresh(Jitter.DynamicTree, shape, !queryOnly, sweep);
        }

        if (left && rb is { QueryTreeRefreshPending: false })
        {
            rb.QueryTreeRefreshPending = true;
            _queryTreeRefreshes.Add(rb);
        }
    }

    /// <summary>
    /// How far ahead a kinematic body's shapes' tree boxes reach: its last move, twice. Jitter2 stretches a moving
    /// body's boxes along its velocity; a body placed by hand has none, so each move of a walking soldier took
    /// nearly every hit box out of its box and back into the tree. A longer move is a jump (a respawn), not a
    /// pace to expect again: a box stretched by it would stand in the way of every query near it. Dynamic bodies
    /// keep Jitter2's own stretch.
    /// </summary>
    private static JVector SweepOf(Rigidbody? rb) =>
        rb is { IsKinematic: true } && rb.Drift.LengthSquared() <= MaxPace * MaxPace ? (rb.Drift * SweepMoves).ToJ() : JVector.Zero;

    private const float SweepMoves = 2f;

    // Metres: a sprinting soldier's move between two of its reports is about a third of that.
    private const float MaxPace = 1f;

    private void TeleportBody(Rigidbody rb, bool deferTree)
    {
        if (rb.Body is not { } body)
            return;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (JitterConvert.IsFinite(p) && JitterConvert.IsFinite(q))
        {
            bool moved = !Near(body.Position.ToV(), p);
            if (moved && body.MotionType != MotionType.Kinematic)
            {
                // One move of the body's shapes in the tree for both: the position's setter moves them with the
                // orientation already in place (each setter alone would move every shape once more).
                body.Data.Orientation = q.ToJ();
                body.Position = p.ToJ();
            }
            else if (moved)
            {
                // What the position's setter does for a kinematic body (no inertia to turn), with each shape
                // moved in the tree only when it leaves its box there.
                rb.Drift = p - body.Position.ToV();
                body.Data.Orientation = q.ToJ();
                body.Data.Position = p.ToJ();
                body.ClearContactCache();
                RefreshShapes(rb, body, deferTree);
                body.SetActivationState(true);
            }
            else if (!Near(body.Orientation.ToQ(), q))
            {
                // Turning in place keeps the contacts: a motor sets the heading every step, and Jitter2's
                // setter would drop them each time (a body resting exactly on the ground then loses its floor).
                body.Data.Orientation = q.ToJ();
                RefreshShapes(rb, body, deferTree);
            }
        }

        rb.SyncedVersion = t.Version;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        // The body above changes only by a re-parenting or by a body joining or leaving (which marks the geometry
        // dirty), not as a bone moves: looking it up each sync walked every level's components.
        var rb = c.GeometryDirty || t.HierarchyVersion != c.ResolvedHierarchy ? ResolveRigidbody(c) : c.Attached;
        c.ResolvedHierarchy = t.HierarchyVersion;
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
            bool translate = !Near(offset.Translation.ToV(), relPosition);
            bool rotate = !Near(offset.Transformation, jr);
            if (!translate && !rotate)
                continue;
            offset.Place(jt, jr, translate, rotate);
            // The tree keeps its own boxes for moving bodies; refresh this one before a query meets it (a body
            // moved in this sync refreshes all its shapes' boxes at its end).
            if (!rb.TreeRefreshPending && !(rb.QueryTreeRefreshPending && QueryOnly(c)))
                TreeRefresh.Refresh(Jitter.DynamicTree, offset, !QueryOnly(c), SweepOf(rb));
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
                // A sync of some layers may not have placed this body yet; its new shapes go where it is.
                if (rb.Transform.Version != rb.SyncedVersion)
                    TeleportBody(rb, deferTree: true);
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
                RecountLayers(rb);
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
                RecountLayers(rb);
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
}
