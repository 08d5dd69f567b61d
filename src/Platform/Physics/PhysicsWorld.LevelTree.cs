using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ostrelan.Platform;

// A bounding-volume tree over the shapes of the static colliders alone, split at the median once, for the rays
// and sweeps that cross a large still level many times a frame (a server's sight lines and movement checks).
// Beside Jitter2's tree, which holds every moving body's shapes too, it sweeps a capsule several times faster
// and, above all, brings up to date only what a search can meet. The tree is built again at the first search
// after a static collider is added, removed, rebuilt or moved; the rigid bodies' shapes, few, are tested one by
// one behind a box around each body.
internal sealed partial class PhysicsWorld
{
    // Boxes are widened by this much, so a hit on a shape's very edge is never culled by rounding.
    private const float LevelTreeMargin = 1e-3f;
    private const int LevelLeafSize = 2;

    private struct LevelNode
    {
        public Vector3 Min;
        public Vector3 Max;
        // A leaf: its shapes are Start..Start+Count-1. Otherwise the children are Start and Start+1.
        public int Start;
        public int Count;
        // The layers of the solid shapes below, and of the triggers: a search skips a part of the level that holds
        // nothing it accepts (a ray at the level's layers never opens a branch of zones alone).
        public int Layers;
        public int TriggerLayers;

        public readonly bool Holds(int mask, int triggerMask) => ((Layers & mask) | (TriggerLayers & triggerMask)) != 0;
    }

    // One searched shape as the search reads it, side by side with the others: its box and its collider's layer
    // (as a bit, none for a layer out of range: a query never accepts it), solid or trigger. A layer or trigger
    // change counts as a collider change, so what is kept here holds until the next build.
    private struct LevelShape
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Layers;
        public int TriggerLayers;

        public readonly bool Accepted(int mask, int triggerMask) => ((Layers & mask) | (TriggerLayers & triggerMask)) != 0;

        public static LevelShape Of(RigidBodyShape shape, Collider c)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            int layer = c.SceneObject.Layer;
            int bit = (uint)layer < LayerMask.LayerCount ? 1 << layer : 0;
            return new LevelShape
            {
                Min = box.Min.ToV() - new Vector3(LevelTreeMargin),
                Max = box.Max.ToV() + new Vector3(LevelTreeMargin),
                Layers = c.IsTrigger ? 0 : bit,
                TriggerLayers = c.IsTrigger ? bit : 0,
            };
        }
    }

    // What each static collider was at the last build, to see a change at the next query.
    private struct LevelRecord
    {
        public Collider Collider;
        // The collider's transform, kept beside it: the check after every move reads only this.
        public Transform Transform;
        public JRigidBody? Body;
        public int Version;
        public JVector Position;
        public JQuaternion Orientation;
    }

    private struct BodyBox
    {
        public Vector3 Min;
        public Vector3 Max;
        // The body's shapes the search accepts, in the flat list of them (see _bodyShapes).
        public int First;
        public int Count;
        public bool Valid;
    }

    private BodyBox[] _bodyBoxes = [];
    private int _bodyBoxStamp = -1;
    private int _bodyBoxStep = -1;
    private int _bodyBoxChanges = -1;
    private int _bodyBoxMask;
    private int _bodyBoxTriggerMask;
    // The accepted shapes of the bodies whose boxes were worked out since the boxes were last cleared, each body's
    // side by side, so a ray tests the ones in reach without visiting a shape it does not accept.
    private LevelShape[] _bodyShapeBoxes = [];
    private RigidBodyShape[] _bodyShapes = [];
    private int _bodyShapeFill;

    private LevelNode[] _levelNodes = [];
    private int _levelNodeCount;
    private RigidBodyShape[] _levelShapes = [];
    private LevelShape[] _levelBoxes = [];
    private LevelRecord[] _levelRecords = [];
    private int _levelRecordCount;
    private bool _levelBuilt;
    private int _levelChanges;
    private int _levelStaticMoves;
    // Moves of colliders on no body (see Moved): while it stands still, no static collider's transform changed,
    // and the search skips the look at each of them (a cache miss apiece) after every soldier's step.
    private int _staticMoves;
    private int _levelAttached;
    private readonly List<RigidBodyShape> _levelGather = new();
    // The build's sorting space, kept: a door opening rebuilds the tree every frame it moves.
    private float[] _levelKeys = [];
    private int[] _levelOrder = [];
    private RigidBodyShape[] _levelScratchShapes = [];
    private LevelShape[] _levelScratchBoxes = [];

    /// <summary>How often the level's tree was built (for tests: a change is noticed, and nothing else rebuilds it).</summary>
    internal int LevelTreeBuilds { get; private set; }

    private static bool IsStatic(Collider c) => c.Attached is null && c.Body is not null;

    // As the world's queries begin, but what is synced is only what this search can meet: the bodies holding the
    // mask's layers, and the static level only when one of its colliders changed. A soldier's reported move
    // followed by a ray at the level's layers then leaves the moved soldiers' hit boxes to the step.
    // A search of the static colliders alone brings no body up to date, and one of a single body only that body's
    // layers. `bodies` tells whether any body holds a layer of the mask: without one (a soldier's walk judged
    // against the level) the search passes the bodies by.
    private bool BeginLevel(Vector3 origin, ref Vector3 direction, ref float maxDistance, int mask, QueryTriggerInteraction triggers, LevelReach reach, out bool bodies)
    {
        bodies = false;
        if (!BeginCast(origin, ref direction, ref maxDistance, mask, triggers))
            return false;
        // A collider added, removed or changed: everything is synced and the tree built again (the bodies' layers
        // are counted again in that sync too).
        if (!_levelBuilt || _levelChanges != _colliderChanges)
            BuildLevelTree();
        if (reach != LevelReach.StaticOnly)
        {
            for (int b = 0; b < Bodies.Count; b++)
            {
                if ((Bodies[b].LayerBits & mask) != 0)
                {
                    EnsureSynced(mask);
                    bodies = true;
                    break;
                }
            }
        }

        if (reach != LevelReach.OneBody)
            RefreshLevelTree();
        return true;
    }

    // Nothing to look at while no static collider moved and no collider joined or left a body since the last look. A
    // static collider whose transform changed is looked at after a full sync (its layers may not have been synced
    // yet): the tree is built again only if its body was put elsewhere or replaced. A collider leaving a body (put
    // under a static object) becomes static in a sync, which shows in the bodies' count of colliders.
    private void RefreshLevelTree()
    {
        int attached = AttachedColliders();
        if (_levelStaticMoves == _staticMoves && _levelAttached == attached && _levelChanges == _colliderChanges)
            return;
        bool stale = _levelAttached != attached || _levelChanges != _colliderChanges;
        for (int i = 0; !stale && i < _levelRecordCount; i++)
        {
            ref LevelRecord r = ref _levelRecords[i];
            if (r.Transform.Version == r.Version)
                continue;
            EnsureSynced();
            var c = r.Collider;
            stale = !ReferenceEquals(c.Body, r.Body) || !IsStatic(c)
                || !c.Body!.Position.Equals(r.Position) || !c.Body.Orientation.Equals(r.Orientation);
            r.Version = r.Transform.Version;
        }

        if (stale)
            BuildLevelTree();
        else
            _levelAttached = attached;
        _levelStaticMoves = _staticMoves;
    }

    private int AttachedColliders()
    {
        int count = 0;
        for (int b = 0; b < Bodies.Count; b++)
            count += Bodies[b].Colliders.Count;
        return count;
    }

    private void BuildLevelTree()
    {
        // Every static collider where its transform is, whatever layers the queries so far have synced.
        EnsureSynced();
        _levelAttached = AttachedColliders();
        LevelTreeBuilds++;
        _levelBuilt = true;
        _levelChanges = _colliderChanges;
        int count = 0;
        _levelGather.Clear();
        foreach (var c in Colliders)
        {
            if (!IsStatic(c))
                continue;
            if (_levelRecords.Length <= count)
                Array.Resize(ref _levelRecords, Math.Max(16, _levelRecords.Length * 2));
            var body = c.Body!;
            _levelRecords[count++] = new LevelRecord
            {
                Collider = c,
                Transform = c.Transform,
                Body = body,
                Version = c.Transform.Version,
                Position = body.Position,
                Orientation = body.Orientation,
            };
            foreach (var shape in c.Shapes)
            {
                if (shape.RigidBody is not null && OwnerOf(shape) is not null)
                    _levelGather.Add(shape);
            }
        }

        // What the world no longer holds is not kept alive here.
        Array.Clear(_levelRecords, count, _levelRecords.Length - count);
        _levelRecordCount = count;
        int n = _levelGather.Count;
        if (_levelShapes.Length < n)
        {
            _levelShapes = new RigidBodyShape[n];
            _levelBoxes = new LevelShape[n];
        }

        for (int i = 0; i < n; i++)
        {
            var shape = _levelGather[i];
            _levelShapes[i] = shape;
            _levelBoxes[i] = LevelShape.Of(shape, OwnerOf(shape)!);
        }

        Array.Clear(_levelShapes, n, _levelShapes.Length - n);
        _levelGather.Clear();
        _levelNodeCount = 0;
        if (n == 0)
            return;
        if (_levelNodes.Length < 2 * n)
            _levelNodes = new LevelNode[2 * n];
        _levelNodeCount = 1;
        BuildLevelNode(0, 0, n, 0);
    }

    // Splits where a level's rays would open the children least (PhysicsWorld.LevelSplit.cs); the depth stays
    // under the query's stack, a node that deep being a leaf of all its shapes.
    private void BuildLevelNode(int index, int start, int count, int depth)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        int layers = 0, triggerLayers = 0;
        for (int i = start; i < start + count; i++)
        {
            ref LevelShape s = ref _levelBoxes[i];
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
            Vector3 centre = (s.Min + s.Max) * 0.5f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
            layers |= s.Layers;
            triggerLayers |= s.TriggerLayers;
        }

        ref LevelNode node = ref _levelNodes[index];
        node.Min = min;
        node.Max = max;
        node.Layers = layers;
        node.TriggerLayers = triggerLayers;
        if (count <= LevelLeafSize || depth >= 40)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        int half = SplitLevel(start, count, cmin, cmax);
        int left = _levelNodeCount;
        _levelNodeCount += 2;
        node.Start = left;
        node.Count = 0;
        BuildLevelNode(left, start, half, depth + 1);
        BuildLevelNode(left + 1, start + half, count - half, depth + 1);
    }

    private void SortByCentre(int start, int count, int axis)
    {
        if (_levelKeys.Length < count)
        {
            _levelKeys = new float[_levelShapes.Length];
            _levelOrder = new int[_levelShapes.Length];
            _levelScratchShapes = new RigidBodyShape[_levelShapes.Length];
            _levelScratchBoxes = new LevelShape[_levelShapes.Length];
        }

        for (int i = 0; i < count; i++)
        {
            Vector3 centre = (_levelBoxes[start + i].Min + _levelBoxes[start + i].Max) * 0.5f;
            _levelKeys[i] = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
            _levelOrder[i] = i;
        }

        Array.Sort(_levelKeys, _levelOrder, 0, count);
        for (int i = 0; i < count; i++)
        {
            _levelScratchShapes[i] = _levelShapes[start + _levelOrder[i]];
            _levelScratchBoxes[i] = _levelBoxes[start + _levelOrder[i]];
        }

        Array.Copy(_levelScratchShapes, 0, _levelShapes, start, count);
        Array.Copy(_levelScratchBoxes, 0, _levelBoxes, start, count);
    }
}
