namespace Ostrelan.Platform.UI;

/// <summary>
/// Delivers an event to the handlers of an element: every enabled component of the object that implements the
/// handler interface, in component order. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on the object's handlers; true when there was at least one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return false;
        bool any = false;
        var components = target.Components;
        // A handler may add or remove components; walk a snapshot.
        foreach (var c in components.ToArray())
        {
            if (c is not T handler || !Accepts<T>(c))
                continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, c);
            }
        }

        return any;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a handler of type T, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        }

        return null;
    }

    /// <summary>Delivers to the nearest handler at or above <paramref name="start"/>; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null)
            Execute(target, call);
        return target;
    }

    public static bool CanHandle<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        if (so.IsDestroyed || !so.ActiveInHierarchy)
            return false;
        foreach (var c in so.Components)
        {
            if (c is T && Accepts<T>(c))
                return true;
        }

        return false;
    }

    private static bool Accepts<T>(Component c) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled) && (c is not IEventFilter f || f.Handles(typeof(T)));
}

/// <summary>A component that implements several handler interfaces but wants only some events at a time.</summary>
public interface IEventFilter
{
    /// <summary>Whether the component takes events of this handler interface now.</summary>
    bool Handles(Type handlerInterface);
}
