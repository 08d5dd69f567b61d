using Ostrelan.Platform;

namespace VeskCo.Utils;

public static class ExtensionMethods
{
    /// <summary>The first component of type <typeparamref name="T"/> on an active scene object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => SceneObject.FindObjectOfType<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on active scene objects.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => SceneObject.FindObjectsOfType<T>();
}
