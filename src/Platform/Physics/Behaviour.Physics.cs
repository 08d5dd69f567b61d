namespace Ostrelan.Platform;

// The physics callbacks of behaviours. Like the loop's callbacks they reach only the types that override
// them (see PhysicsEvents), and only enabled behaviours of active objects.
public abstract partial class Behaviour
{
    /// <summary>After the physics step in which this object's collider started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>After every further physics step in which the contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>After the physics step in which the contact ended (or one of the colliders went away).</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>After the physics step in which <paramref name="other"/> and a trigger of this object began to overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>After every further physics step in which they overlap.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>After the physics step in which they stopped overlapping (or one of them went away).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
