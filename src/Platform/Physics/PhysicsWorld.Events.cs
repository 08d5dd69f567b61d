using System.Reflection;

namespace Ostrelan.Platform;

internal sealed partial class PhysicsWorld
{
    private static readonly Dictionary<Type, EventKind> ReceiverCache = new();

    private readonly List<PendingEvent> _events = new();

    [Flags]
    internal enum EventKind
    {
        None = 0,
        CollisionEnter = 1,
        CollisionStay = 2,
        CollisionExit = 4,
        TriggerEnter = 8,
        TriggerStay = 16,
        TriggerExit = 32,
    }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Target, Collision? Collision, Collider? Other);

    private void QueueCollision(EventKind kind, Collider receiver, Collision collision)
    {
        Queue(kind, receiver, collision, null);
    }

    private void QueueTrigger(EventKind kind, Collider receiver, Collider other)
    {
        Queue(kind, receiver, null, other);
    }

    // The receiving collider's object hears it, and so does its rigid body's object when that is another one.
    private void Queue(EventKind kind, Collider receiver, Collision? collision, Collider? other)
    {
        if (receiver.IsDestroyed)
            return;
        var so = receiver.SceneObject;
        _events.Add(new PendingEvent(kind, so, collision, other));
        var body = receiver.World is null ? null : receiver.Attached;
        if (body is not null && !ReferenceEquals(body.SceneObject, so))
            _events.Add(new PendingEvent(kind, body.SceneObject, collision, other));
    }

    private void DispatchEvents()
    {
        // Callbacks may add, remove or move colliders; those changes land at the next sync.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var so = e.Target;
            if (so.IsDestroyed || !so.ActiveInHierarchy)
                continue;
            var components = so.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Behaviour b || !b.IsActiveAndEnabled || (ReceiverKinds(b.GetType()) & e.Kind) == 0)
                    continue;
                try
                {
                    switch (e.Kind)
                    {
                        case EventKind.CollisionEnter: b.OnCollisionEnter(e.Collision!); break;
                        case EventKind.CollisionStay: b.OnCollisionStay(e.Collision!); break;
                        case EventKind.CollisionExit: b.OnCollisionExit(e.Collision!); break;
                        case EventKind.TriggerEnter: b.OnTriggerEnter(e.Other!); break;
                        case EventKind.TriggerStay: b.OnTriggerStay(e.Other!); break;
                        case EventKind.TriggerExit: b.OnTriggerExit(e.Other!); break;
                    }
                }
                catch (Exception ex)
                {
                    PlatformLog.LogException(ex, b);
                }
            }
        }

        _events.Clear();
    }

    /// <summary>The physics callbacks a behaviour type overrides; the others are never called on it.</summary>
    internal static EventKind ReceiverKinds(Type type)
    {
        lock (ReceiverCache)
        {
            if (ReceiverCache.TryGetValue(type, out var kinds))
                return kinds;
            kinds = EventKind.None;
            if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) kinds |= EventKind.CollisionEnter;
            if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))) kinds |= EventKind.CollisionStay;
            if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision))) kinds |= EventKind.CollisionExit;
            if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) kinds |= EventKind.TriggerEnter;
            if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) kinds |= EventKind.TriggerStay;
            if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider))) kinds |= EventKind.TriggerExit;
            ReceiverCache[type] = kinds;
            return kinds;
        }
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [parameter], null);
        return method is not null && method.DeclaringType != typeof(Behaviour) && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
