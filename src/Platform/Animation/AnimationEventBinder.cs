/*
 * Turns an event's method name into calls on the components of the animated object. Dispatch walks
 * the components, Resolve fetches or builds a delegate for the component's runtime type and the
 * name, Bind searches the type's hierarchy by reflection, and Make wraps the method found in a
 * lambda that picks its payload. Delegates are kept in Cache and shared by all animators under its
 * lock. An event that no component could take goes back to the animator to be reported.
 */
using System.Reflection;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Calls an event's handler on the components of the animator's object: any method of that name taking nothing, the
/// <see cref="AnimationEvent"/>, or its string, float or int payload. Methods are found once per type and name and
/// called through typed delegates, so a call allocates nothing.
/// </summary>
internal static class AnimationEventBinder
{
    /// <summary>
    /// A null value is a remembered miss, so a type without the handler is searched once and not at
    /// every event.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>?> Cache = new();
    private static readonly MethodInfo MakeMethod = typeof(AnimationEventBinder).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Dispatch(Animator animator, AnimationEvent e)
    {
        var components = animator.SceneObject.Components;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false })
                continue;
            var call = Resolve(c.GetType(), e.FunctionName);
            if (call is null)
                continue;
            // Set before the call, so a handler that throws still counts as a receiver and only
            // its exception is logged.
            received = true;
            try
            {
                call(c, e);
            }
            catch (Exception ex)
            {
                PlatformLog.LogException(ex, c);
            }
        }

        if (!received)
            animator.ReportUnhandled(e);
    }

    private static Action<Component, AnimationEvent>? Resolve(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var call))
                return call;
            call = Bind(type, name);
            Cache[(type, name)] = call;
            return call;
        }
    }

    private static Action<Component, AnimationEvent>? Bind(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The signature is the outer loop, so it outranks depth: a base class's
        // OnStep(AnimationEvent) wins over OnStep() on the derived class. The null entry stands
        // for no parameters.
        foreach (var parameter in new[] { typeof(AnimationEvent), null, typeof(string), typeof(float), typeof(int) })
        {
            var types = parameter is null ? Type.EmptyTypes : new[] { parameter };
            // Climbs one declared level at a time, because a lookup on a derived type does not
            // return the private methods of its base classes.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, null, types, null);
                if (method is not null && method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition)
                    return (Action<Component, AnimationEvent>)MakeMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
            }
        }

        return null;
    }

    private static Action<Component, AnimationEvent> Make<T>(MethodInfo method) where T : Component
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            // An open delegate: the component becomes its first argument, so one delegate serves
            // all instances of the type.
            var call = method.CreateDelegate<Action<T>>();
            return (c, _) => call((T)c);
        }

        var type = parameters[0].ParameterType;
        if (type == typeof(AnimationEvent))
        {
            var call = method.CreateDelegate<Action<T, AnimationEvent>>();
            return (c, e) => call((T)c, e);
        }

        if (type == typeof(string))
        {
            var call = method.CreateDelegate<Action<T, string>>();
            return (c, e) => call((T)c, e.StringParameter);
        }

        if (type == typeof(float))
        {
            var call = method.CreateDelegate<Action<T, float>>();
            return (c, e) => call((T)c, e.FloatParameter);
        }

        var callInt = method.CreateDelegate<Action<T, int>>();
        return (c, e) => callInt((T)c, e.IntParameter);
    }
}
