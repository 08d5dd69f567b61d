using Ostrelan.Platform.Audio;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// The component types scene files may name, by name. The platform registers its own components; the game
/// registers its types at start-up. Scene files can create nothing that is not registered here.
/// </summary>
public static class SceneComponents
{
    // Process-wide: it maps names to types, which outlive worlds; filled once at start-up.
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    private static readonly object Lock = new();

    static SceneComponents()
    {
        Register<BoxCollider>();
        Register<SphereCollider>();
        Register<CapsuleCollider>();
        Register<MeshCollider>();
        Register<Rigidbody>();
        Register<Camera>();
        Register<AudioSource>();
        Register<AudioListener>();
        Register<Light>();
        Register<Terrain>();
        Register<LightProbeGroup>();
    }

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its type name by default).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a component that scenes can create.", nameof(type));
        name ??= type.Name;
        lock (Lock)
        {
            if (Types.TryGetValue(name, out var existing) && existing != type)
                throw new ArgumentException($"The scene component name \"{name}\" already stands for {existing.FullName}.", nameof(name));
            Types[name] = type;
        }
    }

    public static Type? Find(string name)
    {
        lock (Lock)
            return Types.GetValueOrDefault(name);
    }

    public static bool IsRegistered(string name) => Find(name) is not null;
}
