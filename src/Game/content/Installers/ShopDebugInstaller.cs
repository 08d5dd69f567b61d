/*
 * Puts a shop debugger and its on-screen view on top of the full client bindings. The binding is
 * non-lazy, so the factory runs without anything asking for the debugger.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Shop;
using VeskCo.Shop.Core;

namespace VeskCo.DI;

/// <summary>The client's bindings and the shop harness: a developer's start (--shop-harness), never the game's.</summary>
public sealed class ShopDebugInstaller : Installer
{
    public override void InstallBindings()
    {
        // Has to be installed too, since the factory below resolves the shop, account and currency
        // services from this container.
        Container.Install<ClientInstaller>();
        Container.Bind<ShopServiceDebugger>().FromMethod(c =>
        {
            var container = c.Container;
            var owner = new SceneObject("Shop Service Debugger");
            EngineObject.DontDestroyOnLoad(owner);
            var debugger = owner.AddComponent<ShopServiceDebugger>();
            // The three services must be bound or resolving fails; the two signals may be missing
            // and are then passed as null.
            debugger.Construct(container.Resolve<IShopService>(), container.TryResolve<ShopRefreshedSignal>(), container.TryResolve<VirtualCurrenciesChangedSignal>(),
                container.Resolve<IAccountManagementService>(), container.Resolve<IPlayerCurrencyService>());
            ShopHarnessView.Create(debugger);
            return debugger;
        }).AsSingle().NonLazy();
    }
}
