/*
 * Answers rays, sphere and capsule sweeps and overlap tests against the world's shapes. A cast or
 * overlap checks its input, stores its filter in fields, has the layers of its mask synced and
 * then searches Jitter2's tree, whose callbacks read those fields. Single-hit casts turn the
 * tree's answer straight into a hit; the all-hits ones gather raw records first, which Finish
 * sorts and reduces to one per collider. The scratch lists are shared between queries and emptied
 * after use. LinecastCollider and RaycastCollider go round the tree and the filter and test one
 * collider's shapes directly. InitQueries has to run before the first cast, as it creates the
 * callbacks.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

// The queries run through Jitter2's dynamic tree. Filters read the query's mask and trigger choice from
// fields, so no delegate is made per call; queries are main-thread only and never nest.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Point is filled by sweeps alone; rays leave it default, because RayHit works the point out
    /// from the distance.
    /// </summary>
    private readonly List<(IDynamicTreeProxy? Proxy, float Lambda, JVector Normal, JVector Point)> _records = new();
    private readonly List<RaycastHit> _hits = new();
    /// <summary>
    /// Shared by Overlap and Finish to report a collider of many shapes once; both empty it before
    /// and after use.
    /// </summary>
    private readonly HashSet<Collider> _seen = new();
    private readonly List<Collider> _overlaps = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayNearest = null!;
    private DynamicTree.RayCastFilterPost _rayRecord = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepNearest = null!;
    private DynamicTree.SweepCastFilterPost _sweepRecord = null!;
    /// <summary>
    /// Set by BeginFilter and read by Accepts while the tree is being searched, so it must hold the
    /// current query's mask before the search starts.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
        // A ray that starts inside a collider does not hit it.
        _rayNearest = static r => r.Normal.LengthSquared() > 0f;
        // Returning false refuses the hit, so the tree neither settles on it nor shortens the ray,
        // and goes on to the shapes behind it.
        _rayRecord = r =>
        {
            if (r.Normal.LengthSquared() > 0f)
                _records.Add((r.Entity, r.Lambda, r.Normal, default));
            return false;
        };
        // The nearest sweep skips colliders it starts in; the all-hits sweep reports them at distance 0.
        _sweepNearest = static r => r.Lambda > 0f;
        _sweepRecord = r =>
        {
            _records.Add((r.Entity, r.Lambda, r.Normal, r.PointB));
            return false;
        };
    }

    /// <summary>
    /// Runs before a shape's own test, so a proxy that belongs to no collider, or to one the filter
    /// refuses, costs no ray or sweep test.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) => OwnerOf(proxy) is { } c && Accepts(c);

    private bool Accepts(Collider c)
    {
        if (c.IsTrigger && !_queryTriggers)
            return false;
        int layer = c.SceneObject.Layer;
        // The cast to uint makes a negative layer huge, so one comparison covers both ends of the
        // range. Without it the shift would wrap: 1 << 33 equals 1 << 1, and layer 33 would pass
        // as layer 1.
        return (uint)layer < LayerMask.LayerCount && (_queryMask & (1 << layer)) != 0;
    }

    /// <summary>
    /// Direction and distance come back changed through the refs, and callers must cast with those
    /// values. The sync follows the input check, so a refused cast does not pay for it.
    /// </summary>
    private bool Begin(Vector3 origin, ref Vector3 direction, ref float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        if (!BeginCast(origin, ref direction, ref maxDistance, mask, triggers))
            return false;
        EnsureSynced(mask);
        return true;
    }

    /// <summary>Checks a cast's input, makes its direction a unit one and sets the filter; false for nothing to cast.</summary>
    private bool BeginCast(Vector3 origin, ref Vector3 direction, ref float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // NaN needs a test of its own, since NaN <= 0 is false and would get through. Positive
        // infinity is allowed here and replaced below.
        if (_disposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        float length = direction.Length();
        if (!(length > 1e-12f))
            return false;
        // With a unit direction the tree's lambda is a distance in world units: (0, 0, 5) becomes
        // (0, 0, 1), and a hit 3 units away has lambda 3 whatever length the caller passed.
        direction /= length;
        // Infinity times a zero direction component would be NaN, so an endless cast uses the
        // largest finite float.
        if (float.IsPositiveInfinity(maxDistance))
            maxDistance = float.MaxValue;
        BeginFilter(mask, triggers);
        return true;
    }

    private void BeginFilter(int mask, QueryTriggerInteraction triggers)
    {
        _queryMask = mask;
        // A value other than the two named takes the world's setting, read anew at each query, so
        // a change to it counts from the next one.
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(origin, ref direction, ref maxDistance, mask, triggers))
            return false;
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayNearest, out var proxy, out var normal, out float lambda))
            return false;
        hit = RayHit(proxy, origin, direction, lambda, normal);
        // RayHit gives a default hit when the proxy leads to no collider, and that counts as a
        // miss.
        return hit.Collider is not null;
    }

    /// <summary>Every collider the ray crosses, nearest first, one hit each, into <paramref name="results"/> (or the scratch list).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, Span<RaycastHit> results, List<RaycastHit>? all)
    {
        if (!Begin(origin, ref direction, ref maxDistance, mask, triggers))
            return 0;
        _records.Clear();
        // The out values are dropped because the callback refuses each hit; the results are in
        // _records.
        Jitter.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayRecord, out _, out _, out _);
        _hits.Clear();
        foreach (var r in _records)
            _hits.Add(RayHit(r.Proxy, origin, direction, r.Lambda, r.Normal));
        _records.Clear();
        return Finish(results, all);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(origin, ref direction, ref maxDistance, mask, triggers) || !ValidRadius(radius))
            return false;
        var position = origin.ToJ();
        var dir = direction.ToJ();
        if (!Jitter.DynamicTree.SweepCastSphere(radius, in position, in dir, maxDistance, _sweepPre, _sweepNearest,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        // The contact point is pointB, the one on the shape that was met, not on the moving
        // sphere.
        hit = SweepHit(proxy, direction, lambda, normal, pointB);
        return hit.Collider is not null;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, Span<RaycastHit> results, List<RaycastHit>? all)
    {
        if (!Begin(origin, ref direction, ref maxDistance, mask, triggers) || !ValidRadius(radius))
            return 0;
        var position = origin.ToJ();
        var dir = direction.ToJ();
        _records.Clear();
        Jitter.DynamicTree.SweepCastSphere(radius, in position, in dir, maxDistance, _sweepPre, _sweepRecord, out _, out _, out _, out _, out _);
        return FinishSweep(direction, results, all);
    }

    /// <summary>
    /// The two points are the centres of the round ends, so the whole capsule is their distance
    /// plus twice the radius long: points 1 apart with radius 0.5 make a capsule of length 2.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!JitterConvert.IsFinite(point1) || !JitterConvert.IsFinite(point2))
            return false;
        // The midpoint can overflow although both points are finite; BeginCast then refuses it as
        // an origin.
        if (!Begin((point1 + point2) * 0.5f, ref direction, ref maxDistance, mask, triggers) || !ValidRadius(radius))
            return false;
        CapsuleFrame(point1, point2, out var position, out var orientation, out float halfLength);
        var dir = direction.ToJ();
        if (!Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in dir, maxDistance, _sweepPre, _sweepNearest,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy, direction, lambda, normal, pointB);
        return hit.Collider is not null;
    }

    /// <summary>The distinct colliders overlapping a sphere, or only whether there is one.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, Span<Collider> results, List<Collider>? all, bool any = false)
    {
        if (_disposed || !JitterConvert.IsFinite(center) || !ValidRadius(radius))
            return 0;
        BeginFilter(mask, triggers);
        EnsureSynced(mask);
        var support = new SupportPrimitives.Sphere(radius);
        // The box only picks candidates from the tree; the exact shape test in Overlap decides.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref support, JQuaternion.Identity, center.ToJ(), box, results, all, any);
    }

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, int mask, QueryTriggerInteraction triggers, Span<Collider> results, List<Collider>? all, bool any = false)
    {
        if (_disposed || !JitterConvert.IsFinite(point1) || !JitterConvert.IsFinite(point2) || !ValidRadius(radius))
            return 0;
        BeginFilter(mask, triggers);
        EnsureSynced(mask);
        CapsuleFrame(point1, point2, out var position, out var orientation, out float halfLength);
        var support = new SupportPrimitives.Capsule(radius, halfLength);
        var r = new Vector3(radius);
        // A box round both end spheres holds the capsule at any tilt: ends (0, 0, 0) and (0, 2, 0)
        // with radius 0.5 give (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        var box = new JBoundingBox((Vector3.Min(point1, point2) - r).ToJ(), (Vector3.Max(point1, point2) + r).ToJ());
        return Overlap(ref support, orientation, position, box, results, all, any);
    }

    /// <summary>
    /// Neither mask nor trigger choice applies here: the caller names the collider, and a trigger
    /// can be hit too.
    /// </summary>
    public bool LinecastCollider(Collider c, Vector3 start, Vector3 end, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !ReferenceEquals(c.World, this) || !JitterConvert.IsFinite(start) || !JitterConvert.IsFinite(end))
            return false;
        Vector3 d = end - start;
        float length = d.Length();
        if (!(length > 1e-12f))
            return false;
        int layer = c.SceneObject.Layer;
        // Only the collider's own layer is synced; a layer out of range has no bit, so the sync is
        // then asked for all of them.
        EnsureSynced((uint)layer < LayerMask.LayerCount ? 1 << layer : ~0);
        return RaycastCollider(c, start, d / length, length, out hit);
    }

    /// <summary>
    /// Syncs nothing, so the caller must have done so. The direction must be of unit length,
    /// because lambda is compared with maxDistance and returned as the distance.
    /// </summary>
    public bool RaycastCollider(Collider c, Vector3 rayOrigin, Vector3 rayDirection, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f))
            return false;
        var origin = rayOrigin.ToJ();
        var direction = rayDirection.ToJ();
        float best = maxDistance;
        RigidBodyShape? bestShape = null;
        JVector bestNormal = default;
        foreach (var shape in c.Shapes)
        {
            if (shape.RigidBody is null || !shape.RayCast(origin, direction, out var normal, out float lambda))
                continue;
            // The comparison is strict, so a hit at exactly maxDistance is refused and the first
            // of two equal ones stays. With a maxDistance of 10, lambdas 12, 7 and 7 leave the
            // first 7.
            if (normal.LengthSquared() > 0f && lambda < best)
            {
                best = lambda;
                bestShape = shape;
                bestNormal = normal;
            }
        }

        if (bestShape is null)
            return false;
        hit = RayHit(bestShape, rayOrigin, rayDirection, best, bestNormal);
        return true;
    }

    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, Span<Collider> results, List<Collider>? all, bool any)
        where T : struct, ISupportMappable
    {
        _overlapScratch.Clear();
        Jitter.DynamicTree.Query(_overlapScratch, box);
        _overlaps.Clear();
        _seen.Clear();
        foreach (var proxy in _overlapScratch)
        {
            // The tree's box query takes no filter, so it is applied here. A collider already
            // found is passed over before the costly shape test.
            if (proxy is not RigidBodyShape shape || OwnerOf(proxy) is not { } c || !Accepts(c) || _seen.Contains(c))
                continue;
            var body = shape.RigidBody;
            if (body is null)
                continue;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition))
                continue;
            // Marked only after a real overlap, so a miss on one shape leaves the collider's other
            // shapes to be tried.
            _seen.Add(c);
            _overlaps.Add(c);
            if (any)
                break;
        }

        _overlapScratch.Clear();
        _seen.Clear();
        // Without a list the count is cut to the span: 5 overlaps and room for 3 return 3.
        int n = Math.Min(_overlaps.Count, results.Length);
        for (int i = 0; i < n; i++)
            results[i] = _overlaps[i];
        if (all is not null)
        {
            all.AddRange(_overlaps);
            n = _overlaps.Count;
        }
        else if (any)
        {
            // A caller asking only whether there is one may pass an empty span; the count must
            // then come from the list, or it would be 0.
            n = _overlaps.Count;
        }

        _overlaps.Clear();
        return n;
    }

    private int FinishSweep(Vector3 direction, Span<RaycastHit> results, List<RaycastHit>? all)
    {
        _hits.Clear();
        foreach (var r in _records)
            _hits.Add(SweepHit(r.Proxy, direction, r.Lambda, r.Normal, r.Point));
        _records.Clear();
        return Finish(results, all);
    }

    // Nearest first; a mesh is one collider, so only its nearest triangle counts.
    private int Finish(Span<RaycastHit> results, List<RaycastHit>? all)
    {
        // The sort has to come before the duplicate check, which keeps the first hit it sees of a
        // collider. Hits at equal distance have no fixed order, as List.Sort is not stable.
        _hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _seen.Clear();
        int n = 0;
        foreach (var hit in _hits)
        {
            // For distances 2 (A), 3 (A) and 5 (B) with room for one result, A at 2 is written, A
            // at 3 is skipped, and B ends the loop with a count of 1.
            if (hit.Collider is null || !_seen.Add(hit.Collider))
                continue;
            if (all is not null)
                all.Add(hit);
            else if (n < results.Length)
                results[n] = hit;
            else
                break;
            n++;
        }

        _seen.Clear();
        _hits.Clear();
        return n;
    }

    private static RaycastHit RayHit(IDynamicTreeProxy? proxy, Vector3 origin, Vector3 direction, float lambda, JVector normal)
    {
        var c = OwnerOf(proxy);
        if (c is null || proxy is not RigidBodyShape shape)
            return default;
        var hit = new RaycastHit
        {
            Collider = c,
            Distance = lambda,
            Point = origin + direction * lambda,
            Normal = normal.ToV(),
        };
        // Called last, on a hit whose distance, point and normal are already set.
        c.CompleteHit(shape, ref hit);
        return hit;
    }

    private static RaycastHit SweepHit(IDynamicTreeProxy? proxy, Vector3 direction, float lambda, JVector normal, JVector pointB)
    {
        var c = OwnerOf(proxy);
        if (c is null || proxy is not RigidBodyShape shape)
            return default;
        // A sweep that starts in the shape has no contact to report: the normal faces back along
        // the sweep and the zero point is no position, so check for distance 0 before using it.
        if (lambda <= 0f)
            return new RaycastHit { Collider = c, Distance = 0f, Point = Vector3.Zero, Normal = -direction, TriangleIndex = -1 };
        // Jitter2's sweep normal points from the swept shape into the one it meets; a hit normal faces the caster.
        var n = -normal.ToV();
        // A zero normal falls back to the reversed direction, since normalizing it would give NaN.
        var hit = new RaycastHit
        {
            Collider = c,
            Distance = lambda,
            Point = pointB.ToV(),
            Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction,
        };
        c.CompleteHit(shape, ref hit);
        return hit;
    }

    private static bool ValidRadius(float radius) => float.IsFinite(radius) && radius > 0f;

    /// <summary>
    /// Jitter2's capsule stands along its local Y axis, so the orientation turns Y onto the line
    /// between the points. Points (0, 0, 0) and (0, 0, 2) give centre (0, 0, 1), half length 1 and
    /// a turn from Y to Z. Points that coincide have no axis to turn to and keep the identity,
    /// which leaves in effect a sphere.
    /// </summary>
    private static void CapsuleFrame(Vector3 point1, Vector3 point2, out JVector position, out JQuaternion orientation, out float halfLength)
    {
        var axis = point2 - point1;
        float length = axis.Length();
        halfLength = length * 0.5f;
        position = ((point1 + point2) * 0.5f).ToJ();
        orientation = length > 1e-6f
            ? JQuaternion.CreateFromToRotation(JVector.UnitY, (axis / length).ToJ())
            : JQuaternion.Identity;
    }
}
