using Ostrelan.Platform.DI;
using PlayFab;
using VeskCo.Models;
using VeskCo.Osk.Backend;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Social;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop;
using VeskCo.Shop.IAP;

namespace VeskCo.DI;

/// <summary>
/// The client's account side: the account service with the soldier, player, user-data, statistics,
/// currency, rank, display-name and e-mail services, and the shop. The account service and the soldier and
/// player services need each other, so they are made together in <see cref="AccountServices"/> and each
/// contract is bound to its part. Installed by the client's composition root after the loading bindings.
/// </summary>
public sealed class AccountServicesInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.DeclareSignal<ShopRefreshedSignal>();
        Container.DeclareSignal<VirtualCurrenciesChangedSignal>();

        Container.Bind<AccountServices>().FromMethod(c => AccountServices.Compose(c.Container)).AsSingle();
        Container.Bind<IAccountManagementService>().FromMethod(c => c.Container.Resolve<AccountServices>().Account).AsSingle();
        Container.Bind<ClientCharacterService, IPlayerCharacterService, IClientCharacterService, ICharacterService>()
            .FromMethod(c => c.Container.Resolve<AccountServices>().Characters).AsSingle();
        Container.Bind<IPlayerService, ICombatUserService>().FromMethod(c => c.Container.Resolve<AccountServices>().Player).AsSingle();
        Container.Bind<IAccountUserDataService>().FromMethod(c => c.Container.Resolve<AccountServices>().UserData).AsSingle();
        Container.Bind<IClientStatisticsService>().FromMethod(c => c.Container.Resolve<AccountServices>().Statistics).AsSingle();
        Container.Bind<IPlayerCurrencyService>().FromMethod(c => c.Container.Resolve<AccountServices>().Currencies).AsSingle();
        Container.Bind<IDisplayNameService>().FromMethod(c => c.Container.Resolve<AccountServices>().DisplayNames).AsSingle();
        Container.Bind<IEmailServiceClient>().To<EmailServiceClient>().AsSingle();
        Container.Bind<ILeaderboardPlayFabClientAPI>().To<LeaderboardPlayFabClientAPI>().AsSingle();
        Container.Bind<VeskCo.Playfab.Managers.ILeaderboardService>().To<VeskCo.Playfab.Managers.LeaderboardService>().AsSingle();
        Container.Bind<ISoldierBundles>().To<AssetManagerSoldierBundles>().AsSingle();
        Container.Bind<ICharacterBlueprintService>().FromMethod(c =>
            new CharacterBlueprintService(c.Container.Resolve<IClientCatalogDataService>(), c.Container.TryResolve<CatalogDataFetchedSignal>())).AsSingle();
        Container.Bind<IPlayerProgressService>().FromMethod(c => new PlayerProgressService(
            c.Container.Resolve<ITitleDataService>(), c.Container.Resolve<IClientStatisticsService>(), c.Container.TryResolve<TitleDataFetchedSignal>())).AsSingle();

        // The client's soldiers carry perks; the shared binding reads the unit table alone.
        Container.Unbind<ISoldierService>();
        Container.Bind<ISoldierService>().FromMethod(c => new SoldierService(
            c.Container.Resolve<UnitParameters>(), c.Container.Resolve<WeaponParameters>(), c.Container.Resolve<ICatalogDataService>())).AsSingle();

        // The shop module: the purchase provider over this machine's app store, the backend's purchase calls and
        // the receipts, in its own container; the shop service in this one.
        if (!Container.HasBinding<AppStoreSetup>())
            Container.Bind<AppStoreSetup>().FromMethod(_ => LocalAppStoreSetup.ForThisMachine(LaunchOptions.Current.GooglePlayStore)).AsSingle();
        // The shop's purchase steps and every new match are reported through the analytics facade.
        Container.Bind<VeskCo.Shop.IAP.IIAPAnalyticsHandler>().To<IAPAnalyticsHandler>().AsSingle();
        Container.Bind<MatchReadyAnalyticsCommand, IInitializable, IDisposable>().FromMethod(c =>
        {
            DiContainer container = c.Container;
            return new MatchReadyAnalyticsCommand(container.Resolve<IPlayerProgressService>, container.Resolve<IClientStatisticsService>,
                container.Resolve<IPlayerService>, container.Resolve<MatchReadySignal>());
        }).AsSingle().NonLazy();
        ModuleInstaller.Init(Container, mock: 0);
    }
}

/// <summary>The account service and the services that need it and that it needs, made in the one order that works.</summary>
public sealed record AccountServices(
    AccountManagementService Account, ClientCharacterService Characters, PlayerService Player, AccountUserDataService UserData,
    ClientStatisticsService Statistics, PlayerCurrencyService Currencies, DisplayNameService DisplayNames)
{
    public static AccountServices Compose(DiContainer container)
    {
        var api = container.Resolve<IPlayfabClientAPI>();
        var accountModel = container.Resolve<PlayFabPlayerAccountModel>();
        var inventory = container.Resolve<PlayFabPlayerInventoryModel>();
        var userData = container.Resolve<PlayFabUserDataModel>();
        var stats = container.Resolve<UserStatsModel>();
        var titleData = container.Resolve<ITitleDataService>();
        var catalog = container.Resolve<IClientCatalogDataService>();
        var loginIssue = container.TryResolve<LoginIssueSignal>();

        var social = container.TryResolve<ISocialService>();
        var statistics = new ClientStatisticsService(stats, api);
        var currencies = new PlayerCurrencyService(container.TryResolve<VirtualCurrenciesChangedSignal>());
        currencies.Initialize();
        var names = new DisplayNameService(accountModel, api, titleData, container.Resolve<ForbiddenWords>(),
            container.TryResolve<SettingDisplayNameStateSignal>(), container.TryResolve<PlayerDisplayNameUpdatedSignal>(), loginIssue);
        var account = new AccountManagementService(api, accountModel, inventory, userData, stats, container.Resolve<ITimeService>(),
            titleData, catalog, currencies, clientCharacterService: null, names, playerService: null, container.TryResolve<IDelayScheduler>(),
            container.TryResolve<AccountFetchedSignal>(), loginIssue, container.TryResolve<LinkedAccountsUpdatedSignal>(),
            container.TryResolve<IEmailServiceClient>(), social);
        var characters = new ClientCharacterService(account, inventory, accountModel, api, container.Resolve<PlayFabClient>(), catalog,
            container.Resolve<ISoldierBundles>(), loginIssue);
        var accountUserData = new AccountUserDataService(api, account, userData, statistics, characters);
        accountUserData.InitSignal(container.TryResolve<SuccessPurchasingSignal>(), container.TryResolve<PlayerServiceCurrentCharacterIdChangedSignal>());
        var player = new PlayerService(account, accountUserData, characters, statistics, api, () => PersistentData.GameInfo.GameID);
        account.Connect(characters, player);
        // The Google sign-in logs in through the account service, which itself takes the social service.
        if (social is GooglePlayService google)
            google.Init(account, container.Resolve<IGooglePlayAPI>());
        return new AccountServices(account, characters, player, accountUserData, statistics, currencies, names);
    }
}
