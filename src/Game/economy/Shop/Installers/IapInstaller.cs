using Ostrelan.Platform.DI;
using VeskCo.Playfab.Service;
using VeskCo.Shop.IAP;

namespace VeskCo.Shop;

/// <summary>The store adapter and the purchase provider of this platform, in the module.</summary>
public static class IapInstaller
{
    public static void Init(DiContainer container, DiContainer moduleContainer) => InstallTypeBindings(container, moduleContainer);

    public static void InstallTypeBindings(DiContainer mainContainer, DiContainer moduleContainer)
    {
        ArgumentNullException.ThrowIfNull(mainContainer);
        moduleContainer.Bind<IStorePurchasingHandler>().FromMethod(c =>
        {
            var setup = c.Container.Resolve<AppStoreSetup>();
            return new StorePurchasingHandler(setup.Store, setup.Catalog);
        }).AsSingle();
        moduleContainer.Bind<IIapProvider, IInitializable>().FromMethod(c =>
        {
            var handler = c.Container.Resolve<IStorePurchasingHandler>();
            // An Android player validates Google Play receipts; this desktop build only when its setup says so.
            return c.Container.Resolve<AppStoreSetup>().GooglePlayReceipts
                ? new AndroidIapProvider(handler, c.Container.Resolve<IPaymentsPlayFabClientAPI>())
                : new MockIapProvider(handler);
        }).AsSingle();
    }
}
