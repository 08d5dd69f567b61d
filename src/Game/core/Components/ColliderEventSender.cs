using Ostrelan.Platform;

namespace VeskCo.Events;

/// <summary>The contact events of one scene object.</summary>
public interface IColliderEventSender
{
    event Action<Collision>? CollisionEntered;

    event Action<Collision>? CollisionStayed;

    event Action<Collision>? CollisionExited;
}

/// <summary>Re-raises the contact notifications of its own scene object as events.</summary>
public sealed class ColliderEventSender : Behaviour, IColliderEventSender, ICollisionListener
{
    public event Action<Collision>? CollisionEntered;

    public event Action<Collision>? CollisionStayed;

    public event Action<Collision>? CollisionExited;

    void ICollisionListener.OnCollisionEnter(Collision collision) => CollisionEntered?.Invoke(collision);

    void ICollisionListener.OnCollisionStay(Collision collision) => CollisionStayed?.Invoke(collision);

    void ICollisionListener.OnCollisionExit(Collision collision) => CollisionExited?.Invoke(collision);
}
