using Ostrelan.Platform.DI;

namespace VeskCo.Shop;

/// <summary>
/// Installs the shop module: its private parts in a sub-container, so that only the shop service and the
/// two shop signals are seen by the rest of the game. Mock 0 is the running game; 1 the mock shop.
/// </summary>
public static class ModuleInstaller
{
    /// <summary>The module's container, made by the last installation into <paramref name="container"/>.</summary>
    public static DiContainer Init(DiContainer container, int mock)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (mock is not (0 or 1))
            throw new ArgumentOutOfRangeException(nameof(mock), mock, "The mock flag is 0 (the game) or 1 (the mock shop).");
        var module = container.CreateSubContainer();
        PlayfabInstaller.InstallTypeBindings(container, module, mock);
        return module;
    }
}
