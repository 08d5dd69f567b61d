using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>One contact of a scene object with another, as a physics step reports it.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object touched.</summary>
    public SceneObject Other { get; }

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing away from <see cref="Other"/>.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}

/// <summary>A component that hears the contacts of its own scene object while it is enabled.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionStay(Collision collision);

    void OnCollisionExit(Collision collision);
}

/// <summary>
/// Delivers contact notifications to the listening behaviours of an object; called by the physics step.
/// A listener that throws is logged and the others still hear.
/// </summary>
public static class ContactEvents
{
    public static void RaiseEnter(SceneObject target, Collision collision) =>
        Raise(target, collision, static (l, c) => l.OnCollisionEnter(c));

    public static void RaiseStay(SceneObject target, Collision collision) =>
        Raise(target, collision, static (l, c) => l.OnCollisionStay(c));

    public static void RaiseExit(SceneObject target, Collision collision) =>
        Raise(target, collision, static (l, c) => l.OnCollisionExit(c));

    private static void Raise(SceneObject target, Collision collision, Action<ICollisionListener, Collision> call)
    {
        if (target == null || collision is null)
            return;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not ICollisionListener listener || component.IsDestroyed)
                continue;
            if (component is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                call(listener, collision);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, component);
            }
        }
    }
}
