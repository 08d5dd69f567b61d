/*
 * Holds collision and trigger events in a list and later hands them to scene objects in the order
 * they were queued. QueueCollision and QueueTrigger both go through Queue, which picks the
 * receiving objects, and DispatchEvents raises each entry through ContactEvents, then empties the
 * list. Targets are fixed at queueing, but whether they are still alive and active is judged at
 * dispatch.
 */
namespace Ostrelan.Platform;

internal sealed partial class PhysicsWorld
{
    private readonly List<PendingEvent> _events = new();

    internal enum EventKind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>
    /// Collision kinds fill only Collision and trigger kinds only Other, which the null-forgiving
    /// reads in DispatchEvents rely on.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, SceneObject Target, Collision? Collision, Collider? Other);

    private void QueueCollision(EventKind kind, Collider receiver, Collision collision) => Queue(kind, receiver, collision, null);

    private void QueueTrigger(EventKind kind, Collider receiver, Collider other) => Queue(kind, receiver, null, other);

    // The receiving collider's object hears it, and so does its rigid body's object when that is another one.
    private void Queue(EventKind kind, Collider receiver, Collision? collision, Collider? other)
    {
        if (receiver.IsDestroyed)
            return;
        var so = receiver.SceneObject;
        _events.Add(new PendingEvent(kind, so, collision, other));
        // With no World, only the collider's own object hears it. A collider on a child of the
        // body's object gives two entries, the child's first; one on the body's object gives one.
        var body = receiver.World is null ? null : receiver.Attached;
        if (body is not null && !ReferenceEquals(body.SceneObject, so))
            _events.Add(new PendingEvent(kind, body.SceneObject, collision, other));
    }

    private void DispatchEvents()
    {
        // Listeners may add, remove or move colliders; those changes land at the next sync.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // Checked per entry, since an earlier listener may have destroyed or deactivated this
            // target.
            if (e.Target.IsDestroyed || !e.Target.ActiveInHierarchy)
                continue;
            switch (e.Kind)
            {
                case EventKind.CollisionEnter: ContactEvents.Raise(e.Target, ContactEvents.Kind.Enter, e.Collision!); break;
                case EventKind.CollisionStay: ContactEvents.Raise(e.Target, ContactEvents.Kind.Stay, e.Collision!); break;
                case EventKind.CollisionExit: ContactEvents.Raise(e.Target, ContactEvents.Kind.Exit, e.Collision!); break;
                case EventKind.TriggerEnter: ContactEvents.RaiseTrigger(e.Target, ContactEvents.Kind.Enter, e.Other!); break;
                case EventKind.TriggerStay: ContactEvents.RaiseTrigger(e.Target, ContactEvents.Kind.Stay, e.Other!); break;
                case EventKind.TriggerExit: ContactEvents.RaiseTrigger(e.Target, ContactEvents.Kind.Exit, e.Other!); break;
            }
        }

        _events.Clear();
    }
}
