using Ostrelan.Platform.DI;
using Tavrin.Util;
using VeskCo.Models;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;

namespace VeskCo.DI;

/// <summary>
/// What the client's loading scene and the dedicated server share: the loading signals, the player-created
/// promises, the task runner, the loading steps, the asset manager and the static tables.
/// </summary>
public sealed class LoadingInstaller : Installer
{
    public override void InstallBindings()
    {
        // These containers are reached through their children, not through the registry of scene contexts.
        Container.Unbind<SceneContextRegistration>();

        Container.DeclareSignal<PlayerServiceCurrentCharacterIdChangedSignal>();
        Container.DeclareSignal<GameManagementGameCreatedSignal>();
        Container.DeclareSignal<GameManagementGameLoadingSignal>();
        Container.DeclareSignal<GameManagementGameLoadedSignal>();
        Container.DeclareSignal<GameManagementGameStartedSignal>();
        Container.DeclareSignal<RequirementTagCheckFinished>();
        Container.DeclareSignal<RequirementTagCheckStarted>();
        Container.DeclareSignal<AssetBundleDownloadedSignal>();
        Container.DeclareSignal<LinkedAccountsUpdatedSignal>();
        Container.DeclareSignal<PlayerDisplayNameUpdatedSignal>();
        Container.DeclareSignal<AccountFetchedSignal>();
        Container.DeclareSignal<SettingDisplayNameStateSignal>();
        Container.DeclareSignal<AccountLoggedoutByOrlunSignal>();
        Container.DeclareSignal<ShowCharacterUnlockedPopUpSignal>();

        // The player-created promises and the match's entity templates, the same list on every peer.
        Container.Install<MatchInstaller>();
        if (CoroutineRunner.Instance is null)
            Container.Bind<CoroutineRunner>().FromNewComponentOnNewSceneObject(nameof(CoroutineRunner)).AsSingle();
        else
            Container.Bind<CoroutineRunner>().FromMethod(_ => CoroutineRunner.Instance!).AsSingle();
        // The local content build's bundles until a downloader from the CDN is composed in its place.
        Container.Bind<IBundleDownloads>().To<LocalBundleDownloads>().AsSingle();
        // The settings screen's download choice, through whichever bundle downloads are bound.
        Container.Bind<VeskCo.Osk.UI.IDownloadChoice>().FromMethod(c => new BundleDownloadChoice(c.Container.Resolve<IBundleDownloads>())).AsSingle();
        Container.Bind<LoadingSteps>().ToSelf().AsSingle();
        Container.Bind<CdnService>().FromMethod(_ => new CdnService()).AsSingle();
        Container.Bind<ISoldierService>().To<UnitParameterSoldierService>().AsSingle();
        Container.Bind<AssetManager>().FromMethod(_ => AssetManager.Instance ?? AssetManager.Create()).AsTransient();
        Container.Bind<UnitParameters>().FromMethod(_ => UnitParameters.Instance).AsTransient();
        Container.Bind<WeaponParameters>().FromMethod(_ => WeaponParameters.Instance).AsTransient();
        Container.Bind<Units>().FromMethod(_ => Units.Instance).AsTransient();
        Container.Bind<PlayFabPlayerInventoryModel>().ToSelf().AsSingle();
        Container.Bind<PlayFabUserDataModel>().ToSelf().AsSingle();
    }
}
