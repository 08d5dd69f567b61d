namespace Ostrelan.Platform;

/// <summary>
/// What one transform holds in a physics world: its enabled colliders and rigid body. The transform tells it
/// of each change of its world pose (the same changes that grow <see cref="Transform.Version"/>), and it passes
/// them on, so the world's sync visits only what moved instead of every collider. Main thread only.
/// </summary>
internal sealed class PhysicsLink(PhysicsWorld world)
{
    public readonly PhysicsWorld World = world;
    public readonly List<Collider> Colliders = new(1);
    // A list, though an object has one body at most, so a second one added by mistake is still kept in step.
    public readonly List<Rigidbody> Bodies = new(0);

    /// <summary>
    /// Set only while every collider and body here waits in the world's lists of moved ones (cleared as soon as one
    /// of them is synced or one joins), so a bone set position, then rotation, then scale is listed once.
    /// </summary>
    public bool Listed;

    public bool IsEmpty => Colliders.Count == 0 && Bodies.Count == 0;

    public void Moved()
    {
        if (Listed)
            return;
        Listed = true;
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
            World.Moved(colliders[i]);
        var bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
            World.Moved(bodies[i]);
    }
}
