/*
 * Checks which social service the client's container hands out, depending on whether an
 * IPlayGamesPlatform has been bound. BuildProject composes the client and social installers and
 * creates the container; a test then resolves ISocialService and looks at its type and its
 * answers. The Google case uses a fake platform that records its calls, so the order of the
 * sign-in steps can be compared.
 */
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Social;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The social sign-in each platform's root gets: the stub without a Google Play Games client, the Google service joined to the account with one.</summary>
public sealed class SocialInstallerTests : GameTest
{
    /// <summary>
    /// A games platform must be bound to TestRoot before this is called, since the services are
    /// composed here.
    /// </summary>
    private static DiContainer BuildProject()
    {
        TestRoot.Bind(new ProjectComposition(project =>
        {
            project.Install<ClientInstaller>();
            project.Install<SocialInstaller>();
        }));
        new SceneObject("Overlays").AddComponent<OverlayManager>();
        return ProjectComposition.Bound!.Create().Container;
    }

    [Fact]
    public void Without_a_google_play_games_client_the_social_service_is_the_stub_that_refuses_everything()
    {
        var project = BuildProject();
        var social = Assert.IsType<StubSocialService>(project.Resolve<ISocialService>());

        bool called = false;
        // The stub drops the callback instead of reporting a failure through it, so a caller must
        // not wait for it.
        social.Connect(_ => called = true, silent: false);
        Assert.False(called);
        Assert.False(social.IsConnected());
        Assert.Null(social.GetSocialName());
        // The state is checked inside the projection, which runs as Assert.Equal walks the
        // sequence; the messages are then compared in order.
        Assert.Equal(
            ["This platform doesn't support social login.", "This platform doesn't support social connect and login.", "This platform doesn't support social connect and link."],
            new[] { social.LogIn(true), social.ConnectAndLogIn(true), social.ConnectAndLink() }.Select(p => (p.State, p.Error!.Message)).Select(r =>
            {
                Assert.Equal(PromiseState.Rejected, r.State);
                return r.Message;
            }));
    }

    [Fact]
    public void With_a_google_play_games_client_the_google_service_is_joined_to_the_account_service()
    {
        // A sign-in that succeeds without giving a code: the attempt must be rejected, and the
        // player signed out again as the last recorded call.
        var games = new FakePlayGames { NextCode = () => null };
        TestRoot.Bind<IPlayGamesPlatform>(games);
        var project = BuildProject();

        var google = Assert.IsType<GooglePlayService>(project.Resolve<ISocialService>());
        Assert.NotNull(project.Resolve<IAccountManagementService>());
        var attempt = google.ConnectAndLogIn(true);

        Assert.Equal(PromiseState.Rejected, attempt.State);
        Assert.Equal(GooglePlayService.NoAuthCodeText, attempt.Error!.Message);
        Assert.Equal(["initialise", "activate", "authenticate", "fresh code, signing in again if needed", "sign out"], games.Calls);
        // Joined: a code goes on to the account service instead of failing for want of it.
        Assert.Null(Record.Exception(() => google.LogInWithServerAuthCode("a code", false)));
    }
}
