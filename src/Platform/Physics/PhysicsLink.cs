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

    /// <summary>
    /// Tells the world of a move of this transform's world pose. A rigid move (position or rotation only) that
    /// passes through a body carries the colliders below that ride on it: their pose on the body stays, the
    /// body's own move places their shapes, and they are left unlisted (<paramref name="passed"/> is set then).
    /// </summary>
    /// <param name="carrier">The body that carries the colliders met so far, from above; null for none.</param>
    /// <param name="hierarchy">The transform's re-parenting count: a collider whose body was found before a
    /// re-parenting is listed, so the sync looks for its body again.</param>
    /// <returns>The body that carries what lies below: the deepest one on the way down.</returns>
    public Rigidbody? Moved(Rigidbody? carrier, bool rigid, int hierarchy, ref bool passed)
    {
        var bodies = Bodies;
        if (rigid)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].Body is not null)
                {
                    carrier = bodies[i];
                    break;
                }
            }
        }

        if (Listed)
            return carrier;
        bool all = true;
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (carrier is not null && ReferenceEquals(c.Attached, carrier) && c.Body is not null && !c.GeometryDirty
                && c.ResolvedHierarchy == hierarchy)
            {
                all = false;
                continue;
            }

            World.Moved(c);
        }

        for (int i = 0; i < bodies.Count; i++)
            World.Moved(bodies[i]);
        Listed = all;
        if (!all)
            passed = true;
        return carrier;
    }

    /// <summary>Lists every collider and body here with the world, those a body carried unlisted too.</summary>
    public void ListAll()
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
