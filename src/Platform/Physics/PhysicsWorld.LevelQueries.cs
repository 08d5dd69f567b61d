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
            if (!BodyInReach(b, mask, Vector3.Zero, origin, inverse, best, out var body))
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
            if (!BodyInReach(b, mask, grow, centre, inverse, best, out var body))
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
    // A body of the mask whose box around its shapes, grown by grow, the ray from origin meets before best; its
    // box is worked out again once the body has moved or turned.
    private bool BodyInReach(int b, int mask, Vector3 grow, Vector3 origin, Vector3 inverse, float best, [NotNullWhen(true)] out JRigidBody? body)
    {
        var rb = Bodies[b];
        body = rb.Body;
        if ((rb.LayerBits & mask) == 0 || body is null)
            return false;
        ref BodyBox around = ref _bodyBoxes[b];
        if (!around.Valid || !body.Position.Equals(around.Position) || !body.Orientation.Equals(around.Orientation))
            around = BoxAround(body);
        return Enters(around.Min - grow, around.Max + grow, origin, inverse, best, out _);
    }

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
}
