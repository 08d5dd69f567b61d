namespace Ostrelan.Platform.DI;

/// <summary>Bound objects are initialised once, when their container is complete (all bindings installed).</summary>
public interface IInitializable
{
    void Initialize();
}
