using Ostrelan.Platform.DI;
using VeskCo.DI;

/// <summary>
/// Composes what a match's lobby and soldiers need: their templates and the player-created promises. The
/// services they call (users, soldiers, parameters, match records, content) are bound by whoever has them;
/// each is optional.
/// </summary>
public sealed class MatchInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<MatchTemplates>().FromInstance(new MatchTemplates()).AsSingle();
        if (!Container.HasBinding<PlayerCreatedPromiseMediator>())
            Container.Bind<PlayerCreatedPromiseMediator>().FromInstance(new PlayerCreatedPromiseMediator()).AsSingle();
        if (!Container.HasBinding<LocalPlayerCreatedPromise>())
            Container.Bind<LocalPlayerCreatedPromise>().FromInstance(new LocalPlayerCreatedPromise()).AsSingle();
    }
}
