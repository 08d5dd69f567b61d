using Ostrelan.Platform.DI;
using PlayFab;
using Tavrin.API;
using VeskCo.Models;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.DI;

/// <summary>
/// The client's project container, built by its loading scene each run (a restart builds it again): the
/// loading bindings, the client signals, the game backend's client and the account services, and the
/// services the service layer and the settings store resolve (the account's session ticket, error popups,
/// localised texts, the settings' user data).
/// </summary>
public sealed class ClientInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Install<LoadingInstaller>();
        // The client brings its bundles up to date from the CDN of the data service's region list; the dedicated
        // server keeps the local content build's.
        Container.Unbind<IBundleDownloads>();
        Container.Bind<IBundleDownloads>().FromMethod(c => new DownloaderBundles(
            new CdnService(() => DataSettings.DataService.TrimEnd('/') + "/data/cdn"), c.Container.TryResolve<AssetBundleDownloadedSignal>())).AsSingle();

        Container.DeclareSignal<MatchmakingJoinQueueSignal>();
        Container.DeclareSignal<MatchmakingJoinQueueFailedSignal>();
        Container.DeclareSignal<ClientMessagingGameFoundSignal>();
        Container.DeclareSignal<GameClientGameRejectedSignal>();
        Container.DeclareSignal<GameClientStartEnterQueue>();
        Container.DeclareSignal<ShowScoreCardSignal>();
        Container.DeclareSignal<SuccessPurchasingSignal>();
        Container.DeclareSignal<TitleDataFetchedSignal>();
        Container.DeclareSignal<CatalogDataFetchedSignal>();
        Container.DeclareSignal<LoginIssueSignal>();
        Container.DeclareSignal<MatchReadySignal>();
        Container.DeclareSignal<OrlunPushMessageSignal>();

        Container.Bind<PlayFabClient>().FromMethod(_ => new PlayFabClient(Server.Transport)).AsSingle();
        Container.Bind<IGameDataPlayFabClientAPI>().To<GameDataPlayFabClientAPI>().AsSingle();
        Container.Bind<GameDataService, ITitleDataService, ICatalogDataService, IClientCatalogDataService>()
            .FromMethod(CreateGameDataService).AsSingle();
        Container.Bind<IPlayfabClientAPI>().To<PlayFabClientAPIHandler>().AsSingle();
        Container.Bind<PlayFabPlayerAccountModel>().ToSelf().AsSingle();
        Container.Bind<UserStatsModel>().ToSelf().AsSingle();
        Container.Bind<UserUnits>().ToSelf().AsSingle();
        Container.Bind<ITimeService>().FromMethod(c => new TimeService(c.Container.Resolve<IPlayfabClientAPI>())).AsSingle();
        Container.Bind<IDelayScheduler>().To<RealtimeDelayScheduler>().AsSingle();
        Container.Bind<ForbiddenWords>().FromMethod(_ => ForbiddenWords.Instance).AsSingle();
        // The account's "Settings" document and the settings store's pushes.
        Container.Bind<SettingsUserData, ISerialisedSettingsReceiver, IUserDataWriter>().To<SettingsUserData>().AsSingle();
        ContainerUtil.BindLateFromObjectInScene<OverlayManager>(Container);
        // The soldier tells its player why a stance change was refused.
        Container.Bind<IShortToast>().To<SceneToast>().AsSingle();

        Container.Bind<ISessionTicketSource>().To<AccountSessionTicket>().AsSingle();
        Container.Bind<IServiceErrorPopup>().To<ModalServiceErrorPopup>().AsSingle();
        Container.Bind<ITextLocaliser>().To<LocalisedTexts>().AsSingle();
        // What a log-out resets besides the account; the owners of those parts set their hooks.
        Container.Bind<AccountLogOutHooks>().FromMethod(_ => new AccountLogOutHooks { ResetOnboarding = VeskCo.Osk.Tutorial.Onboarding.ResetOnboarding })
            .AsSingle();

        // The account services and the shop: their own installer, so this root only names it.
        Container.Install<AccountServicesInstaller>();
    }

    private static GameDataService CreateGameDataService(InjectContext context)
    {
        DiContainer container = context.Container;
        var service = new ClientGameDataService(container.Resolve<IGameDataPlayFabClientAPI>());
        service.Init(container.Resolve<TitleDataFetchedSignal>(), container.Resolve<CatalogDataFetchedSignal>(), container.Resolve<LoginIssueSignal>());
        return service;
    }
}
