using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ostrelan.Platform;

// The searches through the level's tree (PhysicsWorld.LevelTree.cs): the bodies' shapes first, each body behind
// one box, then the static level's tree up to the nearest hit found.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// The answer of <see cref="Raycast"/> (the nearest hit of an accepted collider; a ray starting inside a
    /// collider does not hit it; hits at <paramref name="maxDistance"/> are excluded), found through the level's
    /// own tree and the rigid bodies' colliders. Two hits at exactly one distance may be told apart differently.
    /// </summary>
    public bool LevelRaycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit) =>
        LevelRaycast(origin, direction, maxDistance, mask, triggers, LevelReach.Everything, null, out hit);

    /// <summary>What a level search looks at: the static level, the bodies' colliders, or one body's alone.</summary>
    internal enum LevelReach
    {
        Everything,
        StaticOnly,
        OneBody,
    }

    /// <summary>
    /// <see cref="LevelRaycast(Vector3, Vector3, float, int, QueryTriggerInteraction, out RaycastHit)"/> limited to
    /// the static colliders (<see cref="LevelReach.StaticOnly"/>), which then brings no body up to date, or to the
    /// colliders of <paramref name="only"/> (<see cref="LevelReach.OneBody"/>), which leaves out the level.
    /// </summary>
    internal bool LevelRaycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers,
        LevelReach reach, Rigidbody? only, out RaycastHit hit)
    {
        hit = default;
        if (reach == LevelReach.OneBody && (only is null || only.World != this))
            return false;
        if (!BeginLevel(origin, ref direction, ref maxDistance, mask, triggers, reach, out bool bodies))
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
        if (bodies)
        {
            RefreshBodyBoxes(mask);
            for (int b = 0; b < Bodies.Count; b++)
            {
                if (reach == LevelReach.OneBody && !ReferenceEquals(Bodies[b], only))
                    continue;
                if (!BodyInReach(b, Vector3.Zero, origin, inverse, best, out var around))
                    continue;
                for (int i = around.First; i < around.First + around.Count; i++)
                {
                    if (Enters(_bodyShapeBoxes[i].Min, _bodyShapeBoxes[i].Max, origin, inverse, best, out _))
                        TryShape(_bodyShapes[i], o, d, ref best, ref bestShape, ref bestNormal);
                }
            }
        }

        if (_levelNodeCount > 0 && reach != LevelReach.OneBody)
        {
            int triggerMask = _queryTriggers ? mask : 0;
            Span<int> stack = stackalloc int[64];
            int top = 0;
            if (Opens(0, mask, triggerMask, origin, inverse, best, out _))
                stack[top++] = 0;
            while (top > 0)
            {
                ref LevelNode node = ref _levelNodes[stack[--top]];
                if (node.Count > 0)
                {
                    for (int i = node.Start; i < node.Start + node.Count; i++)
                    {
                        // Tested against the ray as short as the hits so far have made it.
                        ref LevelShape s = ref _levelBoxes[i];
                        if (s.Accepted(mask, triggerMask) && Enters(s.Min, s.Max, origin, inverse, best, out _))
                            TryShape(_levelShapes[i], o, d, ref best, ref bestShape, ref bestNormal);
                    }

                    continue;
                }

                int left = node.Start, right = node.Start + 1;
                bool hitLeft = Opens(left, mask, triggerMask, origin, inverse, best, out float enterLeft);
                bool hitRight = Opens(right, mask, triggerMask, origin, inverse, best, out float enterRight);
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

    // Whether a node holds a shape the search accepts and the ray enters its box before `limit`.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Opens(int index, int mask, int triggerMask, Vector3 origin, Vector3 inverse, float limit, out float enter)
    {
        ref LevelNode node = ref _levelNodes[index];
        if (!node.Holds(mask, triggerMask))
        {
            enter = 0f;
            return false;
        }

        return Enters(node.Min, node.Max, origin, inverse, limit, out enter);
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
        if (!ValidRadius(radius) || !BeginLevel(centre, ref direction, ref maxDistance, mask, triggers, LevelReach.Everything, out bool bodies))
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

        if (bodies)
        {
            RefreshBodyBoxes(mask);
            for (int b = 0; b < Bodies.Count; b++)
            {
                if (!BodyInReach(b, grow, centre, inverse, best, out var around))
                    continue;
                for (int i = around.First; i < around.First + around.Count; i++)
                    TrySweep(_bodyShapes[i], support, orientation, position, sweep, ref best, ref bestShape, ref bestNormal, ref bestPoint);
            }
        }

        if (_levelNodeCount > 0)
        {
            int triggerMask = _queryTriggers ? mask : 0;
            Span<int> stack = stackalloc int[64];
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref LevelNode node = ref _levelNodes[stack[--top]];
                if (!node.Holds(mask, triggerMask)
                    || !Enters(node.Min - grow, node.Max + grow, centre, inverse, best, out _))
                    continue;
                if (node.Count > 0)
                {
                    for (int i = node.Start; i < node.Start + node.Count; i++)
                    {
                        ref LevelShape s = ref _levelBoxes[i];
                        if (s.Accepted(mask, triggerMask) && Enters(s.Min - grow, s.Max + grow, centre, inverse, best, out _))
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
    // count) or in a step, and so does the body itself (a teleport sets its transform); a sync of other layers than
    // the mask's leaves the mask's shapes where the mask's own sync put them, and the search's own sync has run
    // before the boxes are read. So a box around them holds while all of that stays as it was, and the bodies in
    // reach are found in the flat list of boxes without touching a body.
    // A body of the mask whose box around its accepted shapes, grown by grow, the ray from origin meets before best.
    private bool BodyInReach(int b, Vector3 grow, Vector3 origin, Vector3 inverse, float best, out BodyBox around)
    {
        ref BodyBox kept = ref _bodyBoxes[b];
        if (!kept.Valid)
        {
            var rb = Bodies[b];
            if ((rb.LayerBits & _queryMask) != 0 && rb.Body is { } body)
                BoxAround(body, ref kept);
            else
                kept = new BodyBox { Valid = true };
        }

        around = kept;
        return kept.Count > 0 && Enters(kept.Min - grow, kept.Max + grow, origin, inverse, best, out _);
    }

    // The boxes are kept per mask and trigger choice: each body's box then holds only the shapes the search accepts.
    private void RefreshBodyBoxes(int mask)
    {
        int triggerMask = _queryTriggers ? mask : 0;
        if (_bodyBoxStamp == Transform.ChangeStamp && _bodyBoxStep == _step && _bodyBoxChanges == _colliderChanges
            && _bodyBoxMask == mask && _bodyBoxTriggerMask == triggerMask && _bodyBoxes.Length >= Bodies.Count)
            return;
        bool changed = _bodyBoxChanges != _colliderChanges;
        (_bodyBoxStamp, _bodyBoxStep, _bodyBoxChanges, _bodyBoxMask, _bodyBoxTriggerMask) =
            (Transform.ChangeStamp, _step, _colliderChanges, mask, triggerMask);
        if (_bodyBoxes.Length < Bodies.Count)
            _bodyBoxes = new BodyBox[Math.Max(Bodies.Count, _bodyBoxes.Length * 2)];
        else
            Array.Clear(_bodyBoxes);
        // The shapes kept are only read through a valid box; after a collider change none is kept alive here.
        if (changed)
            Array.Clear(_bodyShapes);
        _bodyShapeFill = 0;
    }

    // Lists the body's accepted shapes, after those listed so far, and the box around them.
    private void BoxAround(JRigidBody body, ref BodyBox around)
    {
        int triggerMask = _queryTriggers ? _queryMask : 0;
        var shapes = body.Shapes;
        int first = _bodyShapeFill;
        if (_bodyShapes.Length < first + shapes.Count)
        {
            int size = Math.Max(Math.Max(64, first + shapes.Count), _bodyShapes.Length * 2);
            Array.Resize(ref _bodyShapes, size);
            Array.Resize(ref _bodyShapeBoxes, size);
        }

        int end = first;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (OwnerOf(shape) is not { } c)
                continue;
            var kept = LevelShape.Of(shape, c);
            if (!kept.Accepted(_queryMask, triggerMask))
                continue;
            _bodyShapes[end] = shape;
            _bodyShapeBoxes[end++] = kept;
            min = Vector3.Min(min, kept.Min);
            max = Vector3.Max(max, kept.Max);
        }

        _bodyShapeFill = end;
        around = new BodyBox { Min = min, Max = max, First = first, Count = end - first, Valid = true };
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
}
