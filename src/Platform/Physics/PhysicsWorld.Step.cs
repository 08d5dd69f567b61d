using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<(Collider, Collider), ContactPair> _contactPairs = new();
    private readonly List<(Collider, Collider)> _endedPairs = new();
    private readonly List<IDynamicTreeProxy> _overlapScratch = new();
    private int _step;

    /// <summary>Number of physics steps run; for diagnostics and tests.</summary>
    public int StepCount => _step;

    /// <summary>One physics step of <paramref name="dt"/> seconds: sync, solve, write the transforms back, raise events.</summary>
    public void Simulate(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
            return;
        SyncForStep();
        // A world with nothing in it and nothing left to report (a server waiting for its players, a menu) has
        // nothing to solve: its step only counts.
        if (Bodies.Count == 0 && Colliders.Count == 0 && _contactPairs.Count == 0 && _triggerPairs.Count == 0 && _events.Count == 0)
        {
            _step++;
            return;
        }

        if (NothingToSolve())
        {
            CarryKinematicBodies();
        }
        else
        {
            float inverseDt = 1f / dt;
            foreach (var rb in Bodies)
            {
                if (rb.Body is not { } body || !rb.IsKinematic)
                    continue;
                if (rb.PendingRotation is { } rotation)
                    body.Orientation = rotation.ToJ();
                body.Velocity = rb.PendingPosition is { } target ? ((target - body.Position.ToV()) * inverseDt).ToJ() : JVector.Zero;
            }

            try
            {
                Jitter.Step(dt, multiThread: false);
            }
            catch (Exception e)
            {
                PlatformLog.LogError($"The physics step failed: {e.Message}");
                PlatformLog.LogException(e);
            }
        }

        _step++;
        WriteBack();
        CollectTriggers();
        CollectContacts();
        DispatchEvents();
    }

    /// <summary>
    /// Without a dynamic body no contact can form (only a dynamic side makes a pair worth solving) and none is left
    /// to break; kinematic bodies that do not spin then only go where they are put. Jitter2's step would still
    /// walk its whole pair table (thousands of slots however few the pairs) and every shape's box: a server, whose
    /// soldiers are all kinematic, paid that each step for nothing.
    /// </summary>
    private bool NothingToSolve()
    {
        foreach (var rb in Bodies)
        {
            if (rb.Body is not { } body)
                continue;
            if (body.MotionType == MotionType.Dynamic || body.Contacts.Count > 0 || body.AngularVelocity.LengthSquared() > 0f)
                return false;
        }

        return true;
    }

    // What the step does for a kinematic body moved by MovePosition and MoveRotation: it arrives at the target.
    private void CarryKinematicBodies()
    {
        foreach (var rb in Bodies)
        {
            if (rb.Body is not { } body)
                continue;
            body.Velocity = JVector.Zero;
            if (rb.PendingPosition is null && rb.PendingRotation is null)
                continue;
            if (rb.PendingRotation is { } rotation)
                body.Data.Orientation = rotation.ToJ();
            if (rb.PendingPosition is { } target)
            {
                rb.Drift = target - body.Position.ToV();
                body.Data.Position = target.ToJ();
            }

            RefreshShapes(body, queryShapes: false);
        }

        // The step prunes the tree's stale pairs a little each time; keep doing it so they do not pile up.
        TreeRefresh.PrunePairs(Jitter.DynamicTree);
    }

    private void WriteBack()
    {
        foreach (var rb in Bodies)
        {
            if (rb.Body is not { } body)
                continue;
            if (rb.IsKinematic)
            {
                // The step carried it there; placing it exactly keeps contacts unless it drifted.
                if (rb.PendingPosition is { } target && !Near(body.Position.ToV(), target))
                    body.Position = target.ToJ();
                body.Velocity = JVector.Zero;
                rb.PendingPosition = null;
                rb.PendingRotation = null;
            }

            var t = rb.Transform;
            var position = body.Position.ToV();
            var rotation = body.Orientation.ToQ();
            if (!Near(t.Position, position) || !Near(t.Rotation, rotation))
                t.SetPositionAndRotation(position, rotation);
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- contacts ----

    private void CollectContacts()
    {
        foreach (var rb in Bodies)
        {
            if (rb.Body is not { } body)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
                // A pair of two bodies is read once, from the body with the lower id.
                if (other.Tag is Rigidbody { Body: not null } otherRb && otherRb.World == this && other.RigidBodyId < body.RigidBodyId)
                    continue;
                ReadArbiter(arbiter);
            }
        }

        AddNearContacts();

        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.Step == _step)
            {
                var kind = pair.Entered ? EventKind.CollisionStay : EventKind.CollisionEnter;
                pair.Entered = true;
                var va = VelocityOf(pair.A);
                var vb = VelocityOf(pair.B);
                pair.ForA.RelativeVelocity = vb - va;
                pair.ForB.RelativeVelocity = va - vb;
                QueueCollision(kind, pair.A, pair.ForA);
                QueueCollision(kind, pair.B, pair.ForB);
            }
            else
            {
                pair.ForA.ContactList.Clear();
                pair.ForB.ContactList.Clear();
                if (pair.Entered)
                {
                    QueueCollision(EventKind.CollisionExit, pair.A, pair.ForA);
                    QueueCollision(EventKind.CollisionExit, pair.B, pair.ForB);
                }

                _endedPairs.Add(key);
            }
        }

        foreach (var key in _endedPairs)
            _contactPairs.Remove(key);
        _endedPairs.Clear();
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!ShapesById.TryGetValue(data.Key.Key1, out var s1) || !ShapesById.TryGetValue(data.Key.Key2, out var s2))
            return;
        if (OwnerOf(s1) is not { } c1 || OwnerOf(s2) is not { } c2 || c1 == c2)
            return;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var p1Origin = body1.Position;
        var p2Origin = body2.Position;
        // Jitter2's normal points from the first body's side to the second's; order it from A to B of our pair.
        bool firstIsA = c1.InstanceId < c2.InstanceId;
        var a = firstIsA ? c1 : c2;
        var b = firstIsA ? c2 : c1;
        bool aOnBody1 = ReferenceEquals((firstIsA ? s1 : s2).RigidBody, body1);
        ContactPair? pair = null;
        // A contact the solver used this step counts even when the step's motion then broke it.
        uint mask = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0)
                continue;
            var contact = k switch
            {
                0 => data.Contact0,
                1 => data.Contact1,
                2 => data.Contact2,
                _ => data.Contact3,
            };
            var p1 = (p1Origin + contact.RelativePosition1).ToV();
            var p2 = (p2Origin + contact.RelativePosition2).ToV();
            var n = contact.Normal.ToV();
            float separation = Vector3.Dot(p2 - p1, n);
            // Predicted contacts further apart than the contact offset are not touching yet.
            if (!(separation <= ContactOffset))
                continue;
            pair ??= TouchPair(a, b);
            pair.ArbiterStep = _step;
            AddContact(pair, (p1 + p2) * 0.5f, aOnBody1 ? n : -n, separation);
        }
    }

    private ContactPair TouchPair(Collider a, Collider b)
    {
        var key = (a, b);
        if (!_contactPairs.TryGetValue(key, out var pair))
        {
            pair = new ContactPair(a, b);
            _contactPairs.Add(key, pair);
        }

        if (pair.Step != _step)
        {
            pair.Step = _step;
            pair.ForA.ContactList.Clear();
            pair.ForB.ContactList.Clear();
        }

        return pair;
    }

    /// <param name="normalAB">Points from the pair's A side towards its B side.</param>
    private static void AddContact(ContactPair pair, Vector3 point, Vector3 normalAB, float separation)
    {
        pair.ForA.ContactList.Add(new ContactPoint(point, -normalAB, separation, pair.A, pair.B));
        pair.ForB.ContactList.Add(new ContactPoint(point, normalAB, separation, pair.B, pair.A));
    }

    /// <summary>
    /// Jitter2 keeps a contact only while the bodies press on it: a body resting exactly on the ground with no
    /// downward speed (as motors hold a grounded soldier) loses it after a little sliding. Like a contact
    /// offset, a pair that touched in the last step and got no contact from the solver in this one goes on
    /// touching while its shapes stay within <see cref="ContactOffset"/> of each other.
    /// </summary>
    private void AddNearContacts()
    {
        int previous = _step - 1;
        foreach (var pair in _contactPairs.Values)
        {
            if (pair.Step != previous || pair.A.World != this || pair.B.World != this)
                continue;
            // Look from the side on a dynamic body; the other side's shapes near it are the candidates.
            var (self, other) = pair.A.Attached is { IsKinematic: false } ? (pair.A, pair.B) : (pair.B, pair.A);
            if (self.Attached is not { IsKinematic: false } || !LayersCollide(self, other))
                continue;
            foreach (var shape in self.Shapes)
                NearShape(pair, self, shape, other);
        }

        _overlapScratch.Clear();
    }

    private void NearShape(ContactPair pair, Collider self, RigidBodyShape shape, Collider other)
    {
        var box = shape.WorldBoundingBox;
        var margin = new JVector(ContactOffset);
        box.Min -= margin;
        box.Max += margin;
        _overlapScratch.Clear();
        Jitter.DynamicTree.Query(_overlapScratch, box);
        foreach (var proxy in _overlapScratch)
        {
            if (proxy is not RigidBodyShape otherShape || !ReferenceEquals(OwnerOf(proxy), other) || otherShape.RigidBody is null)
                continue;
            if (!Gap(shape, otherShape, out var point, out var normal, out float separation) || separation > ContactOffset)
                continue;
            TouchPair(pair.A, pair.B);
            // The gap's normal points from self to other; the pair's runs from A to B.
            AddContact(pair, point, ReferenceEquals(self, pair.A) ? normal : -normal, separation);
        }
    }

    /// <summary>Closest points of two shapes: the normal points from the first to the second; separation is negative when they overlap.</summary>
    private static bool Gap(RigidBodyShape a, RigidBodyShape b, out Vector3 point, out Vector3 normal, out float separation)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        JVector p1, p2, n;
        if (NarrowPhase.Distance(a, b, oa, ob, pa, pb, out p1, out p2, out n, out float distance))
        {
            separation = distance;
        }
        else if (NarrowPhase.Collision(a, b, oa, ob, pa, pb, out p1, out p2, out n, out float penetration))
        {
            separation = -penetration;
        }
        else
        {
            point = normal = default;
            separation = 0f;
            return false;
        }

        point = ((p1 + p2) * 0.5f).ToV();
        normal = n.ToV();
        float length = normal.Length();
        if (!(length > 1e-9f))
            return false;
        normal /= length;
        return true;
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.World is not null && c.Attached?.Body is { } body ? body.Velocity.ToV() : Vector3.Zero;

    private sealed class ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly Collision ForA = new(a, b);
        public readonly Collision ForB = new(b, a);
        public int Step = -1;
        public int ArbiterStep = -1;
        public bool Entered;
    }
}
