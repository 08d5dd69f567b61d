using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

// Trigger volumes: Jitter2 has none, so each step every trigger's shapes look up what overlaps them in the tree.
internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<(Collider, Collider), TriggerPair> _triggerPairs = new();

    private void CollectTriggers()
    {
        var tree = Jitter.DynamicTree;
        foreach (var trigger in Triggers)
        {
            // A trigger on a layer that collides with none pairs with nothing.
            if (QueryOnly(trigger))
                continue;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _overlapScratch.Clear();
                // A static trigger pairs only with what a body holds: the bodies' shapes are few, the level's many.
                if (trigger.Attached is null)
                    BodyShapesIn(box);
                else
                    tree.Query(_overlapScratch, box);
                foreach (var proxy in _overlapScratch)
                {
                    if (proxy is not RigidBodyShape otherShape || OwnerOf(proxy) is not { } other || other == trigger)
                        continue;
                    // Two triggers: the one with the lower id finds the pair.
                    if (other.IsTrigger && other.InstanceId < trigger.InstanceId)
                        continue;
                    if (trigger.Attached is null && other.Attached is null)
                        continue;
                    if (trigger.Attached is not null && ReferenceEquals(trigger.Attached, other.Attached))
                        continue;
                    if (!LayersCollide(trigger, other))
                        continue;
                    var key = (trigger, other);
                    if (_triggerPairs.TryGetValue(key, out var pair) && pair.Step == _step)
                        continue;
                    if (!Overlaps(shape, otherShape))
                        continue;
                    if (pair is null)
                    {
                        pair = new TriggerPair();
                        _triggerPairs.Add(key, pair);
                    }

                    pair.Step = _step;
                }
            }
        }

        foreach (var (key, pair) in _triggerPairs)
        {
            var (trigger, other) = key;
            if (pair.Step == _step)
            {
                var kind = pair.Entered ? EventKind.TriggerStay : EventKind.TriggerEnter;
                pair.Entered = true;
                QueueTrigger(kind, trigger, other);
                QueueTrigger(kind, other, trigger);
            }
            else
            {
                QueueTrigger(EventKind.TriggerExit, trigger, other);
                QueueTrigger(EventKind.TriggerExit, other, trigger);
                _endedPairs.Add(key);
            }
        }

        foreach (var key in _endedPairs)
            _triggerPairs.Remove(key);
        _endedPairs.Clear();
    }

    private void BodyShapesIn(in JBoundingBox box)
    {
        foreach (var rb in Bodies)
        {
            // Not the hit boxes of an animated soldier, which pair with nothing: looking at each was a cache miss apiece.
            foreach (var c in rb.PairingColliders)
            {
                foreach (var shape in c.Shapes)
                {
                    if (JBoundingBox.Disjoint(box, shape.WorldBoundingBox))
                        continue;
                    _overlapScratch.Add(shape);
                }
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null)
            return false;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private sealed class TriggerPair
    {
        public int Step = -1;
        public bool Entered;
    }
}
