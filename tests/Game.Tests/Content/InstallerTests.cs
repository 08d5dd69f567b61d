/*
 * Loads small versions of the client's scenes and checks that their dependency containers can
 * build everything bound in them. LoadScene registers a builder, loads the scene and returns its
 * SceneContext, whose container the test then inspects. The main scene depends on the loading
 * scene's container as its parent, so it must be loaded second, while the soldier scene is loaded
 * without either.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The client's installers: every binding they make resolves, and the service layer finds its services.</summary>
public sealed class InstallerTests : GameTest
{
    // The client's loading scene as it is composed: the run's project container from the root, the scene's context under it.
    private static void BuildLoading(Scene scene)
    {
        // Binding only sets the composition; Create below builds the project container from it.
        // That has to happen before the scene's context runs, because the scene container takes
        // the project container as its parent.
        TestRoot.Bind(new ProjectComposition(project => project.Install<ClientInstaller>()));
        new SceneObject("Overlays").AddComponent<OverlayManager>();
        ProjectComposition.Bound!.Create();
        var so = new SceneObject("SceneContext");
        so.AddComponent<SceneContext>();
        so.AddComponent<LoadingSceneInstaller>();
    }

    private static SceneContext LoadScene(string name, Action<Scene> build)
    {
        SceneManager.Register(name, build);
        Scene scene = SceneManager.LoadSceneNow(name)!;
        // Single makes the test fail if the scene has no context on a root object, or more than
        // one.
        return scene.GetRootObjects().Select(o => o.GetComponent<SceneContext>()).Single(c => c is not null)!;
    }

    [Fact]
    public void The_loading_scene_containers_resolve_every_client_binding_and_the_service_layer_finds_its_services()
    {
        SceneContext context = LoadScene("Client Loading", BuildLoading);

        Assert.True(context.HasRun);
        Assert.Same(ProjectContext.Instance!.Container, context.Container!.Parent);
        // The project and scene containers are checked separately, so a binding broken in the
        // parent is reported there.
        InstallerBindings.AssertAllResolve(ProjectContext.Instance.Container);
        InstallerBindings.AssertAllResolve(context.Container!);
        Assert.IsType<SettingsUserData>(Settings.UserData);
        // Nobody has signed in, so there is no ticket. The next checks show that the static
        // service layer was given its text lookup and error popup by the installers.
        Assert.Null(Tavrin.API.Server.GetSessionTicket());
        Assert.Equal("fallback", Tavrin.API.Server.Localise!("no_such_key", "fallback"));
        Assert.NotNull(Tavrin.API.Server.ErrorPopup);
        // A context that has run must no longer be listed in the registry.
        Assert.DoesNotContain(SceneContextRegistry.Contexts, c => ReferenceEquals(c, context));
    }

    [Fact]
    public void The_main_scene_container_resolves_every_binding_and_routes_the_launch_signals_to_the_match_launch()
    {
        SceneContext loading = LoadScene("Client Loading", BuildLoading);
        // Applies to the next scene loaded, so it must come between the two loads. It lets the
        // main scene's bindings use those of the loading scene.
        SceneContext.SetParentForNextScene(loading.Container);
        SceneContext main = LoadScene("Client Main", _ =>
        {
            // These components are placed in the scene beside the installer; StartGame is resolved
            // from the container below.
            new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
            new SceneObject("Game Manager").AddComponent<GameManager>();
            new SceneObject("Start Game").AddComponent<StartGame>();
            var so = new SceneObject("SceneContext");
            so.AddComponent<SceneContext>();
            so.AddComponent<MainInstallerModern>();
        });

        InstallerBindings.AssertAllResolve(main.Container!);
        var launch = main.Container!.Resolve<StartGame>();
        // Set to true first so that the rejection has something to clear. The found signal then
        // has to set it again, which shows that both signals reach this same StartGame.
        launch.GameFound = true;
        main.Container.Resolve<GameClientGameRejectedSignal>().Fire();
        Assert.False(launch.GameFound);
        main.Container.Resolve<ClientMessagingGameFoundSignal>().Fire();
        Assert.True(launch.GameFound);
    }

    [Fact]
    public void The_stand_alone_soldier_container_resolves_every_binding()
    {
        // This test sets up no client project bindings or parent scene, so the installer has to
        // supply what its own bindings need.
        SceneContext context = LoadScene("Soldier Only", _ =>
        {
            var so = new SceneObject("SceneContext");
            so.AddComponent<SceneContext>();
            so.AddComponent<StandaloneCharacterControllerInstaller>();
        });

        InstallerBindings.AssertAllResolve(context.Container!);
    }
}
