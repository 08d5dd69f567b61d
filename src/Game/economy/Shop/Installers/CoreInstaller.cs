using Ostrelan.Platform.DI;
using VeskCo.Shop.Core;

namespace VeskCo.Shop;

/// <summary>The shop's front: the receipt service in the module, the two signals and the shop service in the main container.</summary>
public static class CoreInstaller
{
    public static void Init(DiContainer container, DiContainer moduleContainer, int mock)
    {
        DeclareSignals(container, moduleContainer);
        InstallTypeBindings(container, moduleContainer, mock);
    }

    public static void DeclareSignals(DiContainer mainContainer, DiContainer moduleContainer)
    {
        ArgumentNullException.ThrowIfNull(moduleContainer);
        if (!mainContainer.HasLocalBinding<ShopRefreshedSignal>())
            mainContainer.DeclareSignal<ShopRefreshedSignal>();
        if (!mainContainer.HasLocalBinding<VirtualCurrenciesChangedSignal>())
            mainContainer.DeclareSignal<VirtualCurrenciesChangedSignal>();
    }

    /// <summary>Binds the receipt service, makes the module's shop provider now, and binds the shop service the mock flag chooses over it.</summary>
    public static void InstallTypeBindings(DiContainer mainContainer, DiContainer moduleContainer, int mock)
    {
        if (!moduleContainer.HasLocalBinding<ReceiptPersistenceService>())
            moduleContainer.Bind<ReceiptPersistenceService>().FromMethod(_ => new ReceiptPersistenceService()).AsSingle();
        var provider = moduleContainer.Resolve<IShopProvider>();
        mainContainer.Unbind<IShopService>();
        mainContainer.Bind<IShopService>().FromMethod(c =>
        {
            var refreshed = c.Container.TryResolve<ShopRefreshedSignal>();
            var changed = c.Container.TryResolve<VirtualCurrenciesChangedSignal>();
            return mock == 1
                ? new MockShopService(provider, refreshed, changed)
                : new ShopService(provider, refreshed, changed, key => Localisation._(key));
        }).AsSingle();
    }
}
