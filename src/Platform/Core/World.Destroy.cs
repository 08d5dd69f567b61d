/*
 * Tears down scene objects and components, either queued or at once. RequestDestroy only records a
 * request; ProcessDestroys moves delayed requests that have come due into PendingDestroys, then
 * passes that queue to DestroyNow, which can also be called directly. IsDestroyPending keeps an
 * object from entering the queue twice, and IsDestroyed makes a repeated teardown do nothing.
 */
namespace Ostrelan.Platform;

internal sealed partial class World
{
    public void RequestDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // Due in game time, so a time scale of 0 holds it back: 2.5 seconds asked for at 10
            // lands in the first pass at 12.5 or later. The object isn't marked pending, so an
            // immediate request can still overtake this one.
            DelayedDestroys.Add((obj, Time.GameTimeAsDouble + delaySeconds));
            return;
        }

        if (obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        PendingDestroys.Add(obj);
    }

    /// <summary>Lands the destructions requested so far; run after each fixed step and each frame.</summary>
    public void ProcessDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            double now = Time.GameTimeAsDouble;
            // Backwards, so RemoveAt shifts only entries already visited.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = DelayedDestroys[i];
                if (at > now)
                    continue;
                DelayedDestroys.RemoveAt(i);
                RequestDestroy(target, 0f);
            }
        }

        // OnDestroy callbacks may request more destructions; they land in this pass too.
        for (int i = 0; i < PendingDestroys.Count; i++)
            DestroyNow(PendingDestroys[i]);
        PendingDestroys.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            // Must come before the Component case, which matches transforms too; destroying a
            // transform takes its whole object and subtree.
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);

        // Disable everything first, then run OnDestroy, so no OnDestroy sees a half-torn sibling still enabled.
        foreach (var so in all)
        {
            foreach (var c in so.Components.ToArray())
            {
                if (c is Behaviour b)
                    Deactivate(b);
            }
        }

        foreach (var so in all)
        {
            // Iterates over a copy, because OnDestroy may add or remove components.
            foreach (var c in so.Components.ToArray())
            {
                // A behaviour that never awoke gets no OnDestroy, nor does one that an earlier
                // callback has already destroyed.
                if (c is Behaviour { Awoken: true } b && !b.IsDestroyed)
                {
                    try
                    {
                        b.OnDestroy();
                    }
                    catch (Exception e)
                    {
                        PlatformLog.LogException(e, b);
                    }
                }
            }
        }

        // Only the root is unlinked; its descendants stay attached to it.
        var parent = root.Transform.Parent;
        if (parent is not null)
            parent.ChildList.Remove(root.Transform);
        else
            root.OwnerScene?.RemoveRoot(root);

        foreach (var so in all)
        {
            foreach (var c in so.Components)
            {
                c.IsDestroyed = true;
                c.IsDestroyPending = false;
            }

            so.ActiveInHierarchyCached = false;
            so.IsDestroyed = true;
            so.IsDestroyPending = false;
        }
    }

    /// <summary>
    /// Lists parents before their children, depth first.
    /// </summary>
    private static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.Transform.ChildList)
            Collect(child.SceneObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            if (b.Awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e, b);
                }
            }
        }

        // Runs even when OnDestroy threw, since the exception is only logged.
        c.SceneObject.RemoveComponentEntry(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
    }
}
