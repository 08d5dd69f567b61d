using Ostrelan.Platform.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Server;

namespace VeskCo.DI;

/// <summary>
/// The dedicated server's project container, built by its server scene each run: the loading bindings, then its environment, the network root,
/// the match manager, its loader and the backend services the match calls (match records, statistics, the
/// players' names and soldiers, the level content).
/// </summary>
public sealed class ServerInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Install<LoadingInstaller>();
        // Before anything is bound: the version, environment and server flag come from the process environment.
        ServerEnvironment.SetEnvironmentVariables();

        ContainerUtil.BindLateFromObjectInScene<GameNetwork>(Container);
        ContainerUtil.BindLateFromObjectInScene<GameManager>(Container);
        Container.Bind<PersistentData>().ToSelf().AsSingle().Lazy();
        Container.Bind<VeskCo.Osk.Context.IServerProvider>().To<VeskCo.Osk.Context.SingletonServerProvider>().AsSingle();
        Container.Bind<GameServerLoading>().ToSelf().AsSingle();

        Container.Bind<IGameRecordService, IMatchRecordService>().To<BrantorMatchRecords>().AsSingle();
        Container.Bind<IServerStatisticsService>().To<BackendStatisticsService>().AsSingle();
        Container.Bind<ICombatUserService, ICharacterService>()
            .FromMethod(_ => new BackendMatchPlayers(new PlayFab.PlayFabClient(new VeskCo.Web.HttpClientTransport()))).AsSingle();
        Container.Bind<IMatchLevelContent>().To<BundleLevelContent>().AsSingle();

        Container.DeclareSignal<TitleDataFetchedSignal>();
        Container.DeclareSignal<TitleInternalDataFetchedSignal>();
        Container.DeclareSignal<CatalogDataFetchedSignal>();
    }
}
