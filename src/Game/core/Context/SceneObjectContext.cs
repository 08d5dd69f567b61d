using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Osk.Context;

/// <summary>
/// Process-wide registry that finds a component of a type in the loaded scenes once and caches it.
/// A cached component that has been destroyed is replaced by a fresh search at the next request.
/// Main thread only.
/// </summary>
public sealed class SceneObjectContext : IContext
{
    // Created on first access and never destroyed: the cache outlives scene loads on purpose.
    private static SceneObjectContext? Stored
    {
        get => GameSession.Of<SessionSlot<SceneObjectContext>>().Value;
        set => GameSession.Of<SessionSlot<SceneObjectContext>>().Value = value;
    }

    private readonly Dictionary<Type, object> _instances = new();

    private SceneObjectContext()
    {
    }

    public static SceneObjectContext Singleton => Stored ??= new SceneObjectContext();

    /// <summary>The name the platform gives the scene of objects kept across scene loads.</summary>
    public static string DontDestroySceneName => SceneManager.PersistentScene.Name;

    /// <summary>
    /// The cached or first loaded, active component of type <typeparamref name="T"/>; null when there is
    /// none (nothing is cached then, so the next call searches again) or when T is not an engine type.
    /// </summary>
    public T? GetInstance<T>() where T : class
    {
        var type = typeof(T);
        if (!typeof(EngineObject).IsAssignableFrom(type))
            return null;

        if (_instances.TryGetValue(type, out var cached))
        {
            if (cached is EngineObject live && live != null)
                return (T)cached;
            _instances.Remove(type);
        }

        var found = SceneObject.FindObjectOfType<T>();
        if (found is null)
            return null;
        _instances[type] = found;
        return found;
    }

    /// <summary>
    /// Destroys the objects of cached behaviours that live in ordinary scenes and forgets them, forgets
    /// entries that are gone, and keeps only live behaviours in the kept-across-loads scene.
    /// </summary>
    public void ClearCache()
    {
        var remove = new List<Type>();
        foreach (var (type, value) in _instances)
        {
            if (value is Behaviour behaviour && behaviour != null)
            {
                if (IsInDontDestroyScene(behaviour.Transform))
                    continue;
                EngineObject.Destroy(behaviour.SceneObject);
            }

            remove.Add(type);
        }

        foreach (var type in remove)
            _instances.Remove(type);
    }

    internal static bool IsInDontDestroyScene(Transform transform) =>
        ReferenceEquals(transform.Root.SceneObject.Scene, SceneManager.PersistentScene);
}
