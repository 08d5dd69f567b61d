using Ostrelan.Platform.DI;

namespace VeskCo.DI;

/// <summary>
/// The client's loading scene's own container, under the run's project container: it only injects the
/// scene's parts, and is reached through its children, not through the registry of scene contexts.
/// </summary>
public sealed class LoadingSceneInstaller : MonoInstaller
{
    public override void InstallBindings() => Container.Unbind<SceneContextRegistration>();
}
