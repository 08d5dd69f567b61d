using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Log;

namespace VeskCo.DI;

/// <summary>Binds a component of the loaded scenes, found when it is first asked for.</summary>
public static class ContainerUtil
{
    /// <summary>Binds <typeparamref name="T"/> to the one component of its type in the loaded scenes, cached.</summary>
    public static void BindLateFromObjectInScene<T>(DiContainer container) where T : Component =>
        container.Bind<T>().FromMethod(GetComponentOfType<T>).AsCached();

    /// <summary>
    /// The component of type <typeparamref name="T"/> in the loaded scenes (inactive ones too), injected from
    /// the asking container. None is an error; more than one is logged and the first is taken.
    /// </summary>
    public static T GetComponentOfType<T>(InjectContext context) where T : Component
    {
        T[] all = SceneObject.FindObjectsOfType<T>(includeInactive: true);
        var inScene = new List<T>(all.Length);
        for (int i = all.Length - 1; i >= 0; i--)
        {
            if (all[i].SceneObject.Scene is { IsLoaded: true })
                inScene.Insert(0, all[i]);
        }

        string name = typeof(T).Name;
        if (inScene.Count == 0)
        {
            string error = $"Could not find object of type {name}";
            Log.Error(error);
            throw new InjectionException(error);
        }

        if (inScene.Count > 1)
            Log.Error("Found more than one object of type " + name);
        T found = inScene[0];
        context.Container.Inject(found);
        return found;
    }
}
