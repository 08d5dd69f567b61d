using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;
using VeskCo.Shop.Playfab;

namespace VeskCo.Shop;

/// <summary>The shop module's backend side: the store, the backend wrappers, the shop provider; the purchase reporter comes from the game's container.</summary>
public static class PlayfabInstaller
{
    public static void Init(DiContainer container, DiContainer moduleContainer, int mock) => InstallTypeBindings(container, moduleContainer, mock);

    public static void InstallTypeBindings(DiContainer mainContainer, DiContainer moduleContainer, int mock)
    {
        IapInstaller.InstallTypeBindings(mainContainer, moduleContainer);
        moduleContainer.Bind<IGameDataPlayFabClientAPI>().To<GameDataPlayFabClientAPI>().AsSingle();
        moduleContainer.Bind<IPaymentsPlayFabClientAPI>().To<PaymentsPlayFabClientAPI>().AsSingle();
        if (mock == 1)
        {
            moduleContainer.Bind<IShopProvider>().FromMethod(c => new MockShopProvider(c.Container.Resolve<IIapProvider>())).AsSingle();
        }
        else
        {
            moduleContainer.Bind<IShopProvider>().FromMethod(c =>
            {
                var module = c.Container;
                return new PlayfabShopProvider(module.Resolve<IGameDataPlayFabClientAPI>(), module.Resolve<IPaymentsPlayFabClientAPI>(),
                    module.Resolve<IIapProvider>(), module.Resolve<ReceiptPersistenceService>(), module.TryResolve<IIAPAnalyticsHandler>(),
                    module.TryResolve<IDelayScheduler>(), () => RefreshBalances(mainContainer));
            }).AsSingle();
        }

        CoreInstaller.DeclareSignals(mainContainer, moduleContainer);
        CoreInstaller.InstallTypeBindings(mainContainer, moduleContainer, mock);
        // The purchase provider's start-up: the store starts to initialise while the game is still installing.
        moduleContainer.Complete();
    }

    // Read when needed: the account services are made after the shop is installed.
    private static IPromise RefreshBalances(DiContainer main) =>
        main.TryResolve<IPlayfabClientAPI>() is { } api && main.TryResolve<IPlayerCurrencyService>() is { } currencies
            ? new BackendBalances(api, currencies).Refresh()
            : Promise.Resolved();
}
