using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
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
        public JVector Position;
        public JQuaternion Orientation;
        public bool Valid;
    }

    private BodyBox[] _bodyBoxes = [];
    private int _bodyBoxStamp = -1;
    private int _bodyBoxStep = -1;
    private int _bodyBoxChanges = -1;
    private int _bodyBoxMask;

    private LevelNode[] _levelNodes = [];
    private int _levelNodeCount;
    private RigidBodyShape[] _levelShapes = [];
    private Vector3[] _levelMin = [];
    private Vector3[] _levelMax = [];
    private LevelRecord[] _levelRecords = [];
    private int _levelRecordCount;
    private bool _levelBuilt;
    private int _levelChanges;
    private int _levelStamp;
    private int _levelAttached;
    private readonly List<RigidBodyShape> _levelGather = new();
    // The build's sorting space, kept: a door opening rebuilds the tree every frame it moves.
    private float[] _levelKeys = [];
    private int[] _levelOrder = [];
    private RigidBodyShape[] _levelScratchShapes = [];
    private Vector3[] _levelScratchMin = [];
    private Vector3[] _levelScratchMax = [];

    /// <summary>How often the level's tree was built (for tests: a change is noticed, and nothing else rebuilds it).</summary>
    internal int LevelTreeBuilds { get; private set; }

    /// <summary>
    /// The answer of <see cref="Raycast"/> (the nearest hit of an accepted collider; a ray starting inside a
    /// collider does not hit it; hits at <paramref name="maxDistance"/> are excluded), found through the level's
    /// own tree and the rigid bodies' colliders. Two hits at exactly one distance may be told apart differently.
    /// </summary>
    public bool LevelRaycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!BeginLevel(origin, ref direction, ref maxDistance, mask, triggers))
            return false;
        var o = origin.ToJ();
        var d = direction.ToJ();
        // An axis the ray runs along gets a vast but finite slope: its slab then takes in the whole ray or none
        // of it, and never gives not a number for an origin on the slab's plane. Culling only: hits are exact.
        var inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var margin = new Vector3(LevelTreeMargin);
        float best = maxDistance;
        RigidBodyShape? bestShape = null;
        JVector bestNormal = default;

        // The bodies' shapes first, straight from their bodies, behind a box around each body's shapes: a line
        // from a soldier's eye mostly meets a body near its start, and the level's tree is then searched only up to it.
        RefreshBodyBoxes(mask);
        for (int b = 0; b < Bodies.Count; b++)
        {
            var rb = Bodies[b];
            if ((rb.LayerBits & mask) == 0 || rb.Body is not { } body)
                continue;
            ref BodyBox around = ref _bodyBoxes[b];
            if (!around.Valid || !body.Position.Equals(around.Position) || !body.Orientation.Equals(around.Orientation))
                around = BoxAround(body);
            if (!Enters(around.Min, around.Max, origin, inverse, best, out _))
                continue;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                JBoundingBox box = shape.WorldBoundingBox;
                if (Enters(box.Min.ToV() - margin, box.Max.ToV() + margin, origin, inverse, best, out _))
                    TryShape(shape, o, d, ref best, ref bestShape, ref bestNormal);
            }
        }

        if (_levelNodeCount > 0)
        {
            Span<int> stack = stackalloc int[64];
            int top = 0;
            if (Enters(_levelNodes[0].Min, _levelNodes[0].Max, origin, inverse, best, out _))
                stack[top++] = 0;
            while (top > 0)
            {
                ref LevelNode node = ref _levelNodes[stack[--top]];
                if (node.Count > 0)
                {
                    for (int i = node.Start; i < node.Start + node.Count; i++)
                    {
                        // Tested against the ray as short as the hits so far have made it.
                        if (Enters(_levelMin[i], _levelMax[i], origin, inverse, best, out _))
                            TryShape(_levelShapes[i], o, d, ref best, ref bestShape, ref bestNormal);
                    }

                    continue;
                }

                int left = node.Start, right = node.Start + 1;
                bool hitLeft = Enters(_levelNodes[left].Min, _levelNodes[left].Max, origin, inverse, best, out float enterLeft);
                bool hitRight = Enters(_levelNodes[right].Min, _levelNodes[right].Max, origin, inverse, best, out float enterRight);
                // The nearer child goes on top, so its hits shorten the ray before the farther one is opened.
                // The stack holds at most one node per level below the root, and the build keeps the depth under 40.
                if (hitLeft && hitRight)
                {
                    (int near, int far) = enterLeft <= enterRight ? (left, right) : (right, left);
                    stack[top++] = far;
                    stack[top++] = near;
                }
                else if (hitLeft)
                    stack[top++] = left;
                else if (hitRight)
                    stack[top++] = right;
            }
        }

        if (bestShape is null)
            return false;
        hit = RayHit(bestShape, origin, direction, best, bestNormal);
        return hit.Collider is not null;
    }

    private static float Inverse(float d) => 1f / (MathF.Abs(d) < 1e-30f ? (d < 0f ? -1e-30f : 1e-30f) : d);

    /// <summary>
    /// The answer of <see cref="CapsuleCast"/> (the first accepted collider the capsule meets along the direction,
    /// colliders it starts in skipped), found as <see cref="LevelRaycast"/> finds a ray's.
    /// </summary>
    public bool LevelCapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!JitterConvert.IsFinite(point1) || !JitterConvert.IsFinite(point2))
            return false;
        Vector3 centre = (point1 + point2) * 0.5f;
        if (!ValidRadius(radius) || !BeginLevel(centre, ref direction, ref maxDistance, mask, triggers))
            return false;
        CapsuleFrame(point1, point2, out var position, out var orientation, out float halfLength);
        var support = new SupportPrimitives.Capsule(radius, halfLength);
        var sweep = direction.ToJ();
        // Boxes grown by the capsule's own half size: its centre's ray then meets every box the capsule's sweep meets.
        Vector3 grow = Vector3.Abs(point2 - point1) * 0.5f + new Vector3(radius + LevelTreeMargin);
        var inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        float best = maxDistance;
        RigidBodyShape? bestShape = null;
        JVector bestNormal = default, bestPoint = default;

        RefreshBodyBoxes(mask);
        for (int b = 0; b < Bodies.Count; b++)
        {
            var rb = Bodies[b];
            if ((rb.LayerBits & mask) == 0 || rb.Body is not { } body)
                continue;
            ref BodyBox around = ref _bodyBoxes[b];
            if (!around.Valid || !body.Position.Equals(around.Position) || !body.Orientation.Equals(around.Orientation))
                around = BoxAround(body);
            if (!Enters(around.Min - grow, around.Max + grow, centre, inverse, best, out _))
                continue;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
                TrySweep(shapes[i], support, orientation, position, sweep, ref best, ref bestShape, ref bestNormal, ref bestPoint);
        }

        if (_levelNodeCount > 0)
        {
            Span<int> stack = stackalloc int[64];
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref LevelNode node = ref _levelNodes[stack[--top]];
                if (!Enters(node.Min - grow, node.Max + grow, centre, inverse, best, out _))
                    continue;
                if (node.Count > 0)
                {
                    for (int i = node.Start; i < node.Start + node.Count; i++)
                    {
                        if (Enters(_levelMin[i] - grow, _levelMax[i] + grow, centre, inverse, best, out _))
                            TrySweep(_levelShapes[i], support, orientation, position, sweep, ref best, ref bestShape, ref bestNormal, ref bestPoint);
                    }

                    continue;
                }

                stack[top++] = node.Start + 1;
                stack[top++] = node.Start;
            }
        }

        if (bestShape is null)
            return false;
        hit = SweepHit(bestShape, direction, best, bestNormal, bestPoint);
        return hit.Collider is not null;
    }

    private void TrySweep(RigidBodyShape shape, in SupportPrimitives.Capsule support, in JQuaternion orientation, in JVector position, in JVector sweep,
        ref float best, ref RigidBodyShape? bestShape, ref JVector bestNormal, ref JVector bestPoint)
    {
        if (shape.RigidBody is null || OwnerOf(shape) is not { } c || !Accepts(c))
            return;
        // As the world's nearest sweep: a shape the capsule starts in (met at 0) does not count.
        if (!((ISweepTestable)shape).Sweep(support, orientation, position, sweep, out _, out var pointB, out var normal, out float lambda)
            || !(lambda > 0f) || !(lambda < best))
            return;
        best = lambda;
        bestShape = shape;
        bestNormal = normal;
        bestPoint = pointB;
    }

    // A body's shapes' boxes move only in a sync (after a transform or collider change: the stamp and the change
    // count), in a step, or with the body itself; a sync of other layers than the mask's leaves the mask's shapes
    // where the mask's own sync put them. So a box around them holds while all of that stays as it was.
    private void RefreshBodyBoxes(int mask)
    {
        if (_bodyBoxStamp == Transform.ChangeStamp && _bodyBoxStep == _step && _bodyBoxChanges == _colliderChanges
            && _bodyBoxMask == mask && _bodyBoxes.Length >= Bodies.Count)
            return;
        (_bodyBoxStamp, _bodyBoxStep, _bodyBoxChanges, _bodyBoxMask) = (Transform.ChangeStamp, _step, _colliderChanges, mask);
        if (_bodyBoxes.Length < Bodies.Count)
            _bodyBoxes = new BodyBox[Math.Max(Bodies.Count, _bodyBoxes.Length * 2)];
        else
            Array.Clear(_bodyBoxes);
    }

    private static BodyBox BoxAround(JRigidBody body)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            JBoundingBox box = shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToV());
            max = Vector3.Max(max, box.Max.ToV());
        }

        var margin = new Vector3(LevelTreeMargin);
        return new BodyBox { Min = min - margin, Max = max + margin, Position = body.Position, Orientation = body.Orientation, Valid = true };
    }

    private void TryShape(RigidBodyShape shape, in JVector origin, in JVector direction, ref float best, ref RigidBodyShape? bestShape, ref JVector bestNormal)
    {
        if (shape.RigidBody is null || OwnerOf(shape) is not { } c || !Accepts(c))
            return;
        // As the world's query: a ray starting inside a shape meets it with no normal, which does not count.
        if (!shape.RayCast(origin, direction, out var normal, out float lambda) || !(normal.LengthSquared() > 0f) || !(lambda < best))
            return;
        best = lambda;
        bestShape = shape;
        bestNormal = normal;
    }

    // Whether the ray enters the box before `limit`. The inverse direction has no infinite part (see the
    // caller), so no slab bound comes out not a number.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float limit, out float enter)
    {
        Vector3 t1 = (min - origin) * inverse;
        Vector3 t2 = (max - origin) * inverse;
        Vector3 lo = Vector3.Min(t1, t2);
        Vector3 hi = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
        return enter <= exit;
    }

    private static bool IsStatic(Collider c) => c.Attached is null && c.Body is not null;

    // As the world's queries begin, but what is synced is only what this search can meet: the bodies holding the
    // mask's layers, and the static level only when one of its colliders changed. A soldier's reported move
    // followed by a ray at the level's layers then leaves the moved soldiers' hit boxes to the step.
    private bool BeginLevel(Vector3 origin, ref Vector3 direction, ref float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        if (_disposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        float length = direction.Length();
        if (!(length > 1e-12f))
            return false;
        direction /= length;
        if (float.IsPositiveInfinity(maxDistance))
            maxDistance = float.MaxValue;
        BeginFilter(mask, triggers);
        // A collider added, removed or changed: everything is synced and the tree built again (the bodies' layers
        // are counted again in that sync too).
        if (!_levelBuilt || _levelChanges != _colliderChanges)
            BuildLevelTree();
        for (int b = 0; b < Bodies.Count; b++)
        {
            if ((Bodies[b].LayerBits & mask) != 0)
            {
                EnsureSynced(mask);
                break;
            }
        }

        RefreshLevelTree();
        return true;
    }

    // Nothing to look at while no transform changed and no collider joined or left a body since the last look. A
    // static collider whose transform changed is looked at after a full sync (its layers may not have been synced
    // yet): the tree is built again only if its body was put elsewhere or replaced. A collider leaving a body (put
    // under a static object) becomes static in a sync, which shows in the bodies' count of colliders.
    private void RefreshLevelTree()
    {
        int stamp = Transform.ChangeStamp;
        int attached = AttachedColliders();
        if (_levelStamp == stamp && _levelAttached == attached && _levelChanges == _colliderChanges)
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
        _levelStamp = Transform.ChangeStamp;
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
                if (shape.RigidBody is not null)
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
            _levelMin = new Vector3[n];
            _levelMax = new Vector3[n];
        }

        for (int i = 0; i < n; i++)
        {
            var shape = _levelGather[i];
            JBoundingBox box = shape.WorldBoundingBox;
            _levelShapes[i] = shape;
            _levelMin[i] = box.Min.ToV() - new Vector3(LevelTreeMargin);
            _levelMax[i] = box.Max.ToV() + new Vector3(LevelTreeMargin);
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

    // Splits at the median of the boxes' centres along the widest spread of them. The depth stays under the
    // query's stack: a median split halves the shapes at every level.
    private void BuildLevelNode(int index, int start, int count, int depth)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, _levelMin[i]);
            max = Vector3.Max(max, _levelMax[i]);
            Vector3 centre = (_levelMin[i] + _levelMax[i]) * 0.5f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }

        ref LevelNode node = ref _levelNodes[index];
        node.Min = min;
        node.Max = max;
        if (count <= LevelLeafSize || depth >= 40)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        Vector3 spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        SortByCentre(start, count, axis);
        int half = count / 2;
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
            _levelScratchMin = new Vector3[_levelShapes.Length];
            _levelScratchMax = new Vector3[_levelShapes.Length];
        }

        for (int i = 0; i < count; i++)
        {
            Vector3 centre = (_levelMin[start + i] + _levelMax[start + i]) * 0.5f;
            _levelKeys[i] = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
            _levelOrder[i] = i;
        }

        Array.Sort(_levelKeys, _levelOrder, 0, count);
        for (int i = 0; i < count; i++)
        {
            _levelScratchShapes[i] = _levelShapes[start + _levelOrder[i]];
            _levelScratchMin[i] = _levelMin[start + _levelOrder[i]];
            _levelScratchMax[i] = _levelMax[start + _levelOrder[i]];
        }

        Array.Copy(_levelScratchShapes, 0, _levelShapes, start, count);
        Array.Copy(_levelScratchMin, 0, _levelMin, start, count);
        Array.Copy(_levelScratchMax, 0, _levelMax, start, count);
    }
}
