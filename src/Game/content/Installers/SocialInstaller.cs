using Ostrelan.Platform.DI;
using VeskCo.Osk.Social;
using VeskCo.Playfab.Service;

namespace VeskCo.DI;

/// <summary>
/// The social sign-in: Google Play Games where the executable's root binds the platform's client
/// (<see cref="IPlayGamesPlatform"/>), the stub that refuses everything elsewhere (the desktop).
/// </summary>
public sealed class SocialInstaller : Installer
{
    public override void InstallBindings()
    {
        if (!Container.HasBinding<IPlayGamesPlatform>())
        {
            Container.Bind<ISocialService>().To<StubSocialService>().AsSingle();
            return;
        }

        Container.Bind<IGooglePlayAPI>().FromMethod(c => new GooglePlay(c.Container.Resolve<IPlayGamesPlatform>())).AsSingle();
        // Made without its account service, which takes this service: the account composition joins the two.
        Container.Bind<ISocialService, GooglePlayService>().FromMethod(_ => new GooglePlayService()).AsSingle();
    }
}
