/*
 * Checks what MatchRoot.Build puts together from a container: the network manager, the game
 * network, the templates and the options, all reachable from one scene object. The first two tests
 * compare the returned root with what the container resolves, first for an empty container and
 * then for one with bindings already in place. The other two set process-wide flags before
 * building and look at the overlay and the animation rate that result.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;

namespace Ostrelan.Game.Tests.Match;

/// <summary>The one builder of a match's network root, as the client's match scene, offline practice and the server scene use it.</summary>
public sealed class MatchRootTests : GameTest
{
    [Fact]
    public void The_root_binds_its_manager_and_network_with_the_templates_registered_and_capture_zones_on_one_object()
    {
        var container = new DiContainer();

        MatchRoot root = MatchRoot.Build(container);

        Assert.Same(root.Manager, container.Resolve<Tavrin.Network.NetworkManager>());
        Assert.Same(root.Network, container.Resolve<GameNetwork>());
        Assert.Same(root.Templates, container.Resolve<MatchTemplates>());
        Assert.Same(MatchRootOptions.Default, container.Resolve<MatchRootOptions>());
        Assert.Same(root.Manager, root.Network.NetworkManager);
        Assert.Equal(root.Templates.All, root.Manager.Prefabs);
        Assert.Same(root.Templates.CaptureZone, root.SceneObject.GetComponent<CaptureZones>()!.CaptureZoneEntity);
        Assert.Equal(GameNetwork.ObjectName, root.SceneObject.Name);
        Assert.Same(root.SceneObject, root.Manager.SceneObject);
    }

    [Fact]
    public void What_the_container_binds_already_stays_as_on_the_server_whose_network_root_is_found_in_the_scene()
    {
        var container = new DiContainer();
        container.Install<MatchInstaller>();
        var templates = container.Resolve<MatchTemplates>();
        // Bound before any network root exists, so the lookup can only succeed once Build has
        // created one; the later Resolve must then find that root's GameNetwork.
        ContainerUtil.BindLateFromObjectInScene<GameNetwork>(container);
        var options = new MatchRootOptions { FirstEnemyAhead = 4f };
        container.Bind<MatchRootOptions>().FromInstance(options).AsSingle();
        var prepared = new List<Tavrin.Network.NetworkManager>();

        // The options passed here are a different instance from the bound ones, so the Same check
        // below proves that the container's binding wins over the argument.
        MatchRoot root = MatchRoot.Build(container, new MatchRootOptions(), prepared.Add);

        Assert.Same(templates, root.Templates);
        Assert.Same(root.Network, container.Resolve<GameNetwork>());
        Assert.Same(options, container.Resolve<MatchRootOptions>());
        Assert.Equal([root.Manager], prepared);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_network_overlay_comes_with_the_option_and_never_on_a_dedicated_server(bool networkStats, bool server, bool shown)
    {
        Config.SERVER = server;

        MatchRoot root = MatchRoot.Build(new DiContainer(), new MatchRootOptions { NetworkStats = networkStats });

        // Inactive objects are searched too, so an overlay that is present but switched off still
        // counts.
        Assert.Equal(shown, root.SceneObject.GetComponentsInChildren<NetworkStatsHook>(includeInactive: true).Length == 1);
    }

    /// <summary>
    /// The longer interval needs both flags; with either one false the animators step every frame,
    /// an interval of 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, MatchRoot.ServerAnimationInterval)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void A_headless_dedicated_server_poses_its_animators_every_other_frame_and_a_client_every_frame(bool server, bool headless, int interval)
    {
        Config.SERVER = server;
        Application.IsHeadless = headless;
        try
        {
            MatchRoot.Build(new DiContainer());

            Assert.Equal(interval, Ostrelan.Platform.Animation.AnimationSystem.Ensure().StepInterval);
        }
        finally
        {
            // The flag is static and outlives the test, so it is set back to true even when the
            // assertion throws.
            Application.IsHeadless = true;
        }
    }
}
