using Ostrelan.Platform.DI;

namespace Ostrelan.Game.Tests;

/// <summary>The test world's composition root, made on first use, with services bound in it as an executable's root binds them.</summary>
internal static class TestRoot
{
    public static DiContainer Container => CompositionRoot.Container ?? CompositionRoot.Compose(_ => { });

    /// <summary>Binds <paramref name="instance"/> to <typeparamref name="T"/> in place of what the root bound before.</summary>
    public static void Bind<T>(T instance) where T : class
    {
        DiContainer root = Container;
        root.Unbind<T>();
        root.Bind<T>().FromInstance(instance).AsSingle();
    }

    public static void Unbind<T>() => CompositionRoot.Container?.Unbind<T>();
}
