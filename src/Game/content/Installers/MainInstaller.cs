using Ostrelan.Platform.DI;

namespace VeskCo.DI;

/// <summary>
/// The main scene's container, a child of the loading scene's: the scene's match launch, network root and
/// match manager, the process state, and the main signals.
/// </summary>
public class MainInstaller : MonoInstaller
{
    public override void InstallBindings()
    {
        Container.Unbind<SceneContextRegistration>();
        InstallTypeBindings();
        InstallSignalBindings();
        Container.DeclareSignal<ShowScoreCardSignal>();
        Container.DeclareSignal<ControlsSettingsChanged>();
        Container.DeclareSignal<ControlsPresetChanged>();
        Container.DeclareSignal<CombatHomeButtonStateChanged>();
        Container.DeclareSignal<CloseSoldierUnlockedCelebrationSignal>();
        Container.DeclareSignal<SoldierTabSoldierClickedSignal>();
        Container.DeclareSignal<SoldierDetailSelectClickedSignal>();
    }

    protected virtual void InstallTypeBindings()
    {
        ContainerUtil.BindLateFromObjectInScene<StartGame>(Container);
        ContainerUtil.BindLateFromObjectInScene<GameNetwork>(Container);
        ContainerUtil.BindLateFromObjectInScene<GameManager>(Container);
        Container.Bind<PersistentData>().ToSelf().AsSingle().Lazy();
        Container.Bind<VeskCo.Osk.Context.IServerProvider>().To<VeskCo.Osk.Context.SingletonServerProvider>().AsSingle();
    }

    protected virtual void InstallSignalBindings()
    {
    }
}

/// <summary>The main scene with the menus: the main bindings, then the menus' handlers of the match launch's signals.</summary>
public sealed class MainInstallerModern : MainInstaller
{
    protected override void InstallSignalBindings()
    {
        Container.BindSignal<VeskCo.Osk.Managers.JoinQueueError, string, MatchmakingJoinQueueFailedSignal>()
            .To<StartGame>((launch, error, description) => launch.JoiningQueueFailed(error, description));
        Container.BindSignal<ClientMessagingGameFoundSignal>().To<StartGame>(launch => launch.OnGameFound());
        Container.BindSignal<GameClientGameRejectedSignal>().To<StartGame>(launch => launch.GameRejected());
    }
}

/// <summary>A stand-alone soldier scene: a soldier and its controls without network or backend.</summary>
public sealed class StandaloneCharacterControllerInstaller : MonoInstaller
{
    public override void InstallBindings()
    {
        Container.Unbind<SceneContextRegistration>();
        Container.Bind<PlayerCreatedPromiseMediator>().ToSelf().AsSingle();
        Container.Bind<LocalPlayerCreatedPromise>().ToSelf().AsSingle();
        Container.DeclareSignal<ControlsSettingsChanged>();
        Container.DeclareSignal<ControlsPresetChanged>();
    }
}
