namespace Ostrelan.Platform;

/// <summary>
/// A component that hears the contacts of its scene object (or of the rigid body it is on) while it is
/// enabled. The physics step calls it after each step: enter when a contact begins, stay in every further
/// step while it lasts, exit when it ends or one of the colliders goes away.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionStay(Collision collision);

    void OnCollisionExit(Collision collision);
}

/// <summary>
/// A component that hears what overlaps a trigger collider of its object, or what trigger its own collider is
/// in, while it is enabled: enter in the step the overlap begins, stay in every further step, exit when it
/// ends or one of the colliders goes away. The argument is the other collider.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}

/// <summary>
/// Delivers contact and trigger notices to the listening components of an object; the physics step calls it.
/// Disabled behaviours hear nothing; a listener that throws is logged and the others still hear.
/// </summary>
public static class ContactEvents
{
    public static void RaiseEnter(SceneObject target, Collision collision) => Raise(target, Kind.Enter, collision);

    public static void RaiseStay(SceneObject target, Collision collision) => Raise(target, Kind.Stay, collision);

    public static void RaiseExit(SceneObject target, Collision collision) => Raise(target, Kind.Exit, collision);

    public static void RaiseTriggerEnter(SceneObject target, Collider other) => RaiseTrigger(target, Kind.Enter, other);

    public static void RaiseTriggerStay(SceneObject target, Collider other) => RaiseTrigger(target, Kind.Stay, other);

    public static void RaiseTriggerExit(SceneObject target, Collider other) => RaiseTrigger(target, Kind.Exit, other);

    internal enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    internal static void Raise(SceneObject target, Kind kind, Collision collision)
    {
        if (target == null || collision is null)
            return;
        // Index loop without a copy: this runs for every contact of every step. Components a listener adds
        // are heard from the next notice on; ones it removes drop out at once.
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ICollisionListener listener || !Listening(components[i]))
                continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: listener.OnCollisionEnter(collision); break;
                    case Kind.Stay: listener.OnCollisionStay(collision); break;
                    default: listener.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, components[i]);
            }
        }
    }

    internal static void RaiseTrigger(SceneObject target, Kind kind, Collider other)
    {
        if (target == null || other is null)
            return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !Listening(components[i]))
                continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: listener.OnTriggerEnter(other); break;
                    case Kind.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, components[i]);
            }
        }
    }

    private static bool Listening(Component component) =>
        !component.IsDestroyed && component is not Behaviour { IsActiveAndEnabled: false };
}
