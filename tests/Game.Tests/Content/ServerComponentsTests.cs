/*
 * Adds the small server components to scene objects and checks their effect: ServerOnly follows
 * the static Config.SERVER, and StartServer turns the scene's GameNetwork into a server.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The small scene components that switch objects and start a server.</summary>
public sealed class ServerComponentsTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_only_object_stays_active_exactly_on_a_server(bool server)
    {
        // Set before the component is added, because it decides at once, without a frame.
        Config.SERVER = server;

        var so = new SceneObject("Server Only");
        so.AddComponent<ServerOnly>();

        Assert.Equal(server, so.ActiveSelf);
    }

    [Fact]
    public void A_start_server_component_starts_the_scenes_server_on_its_first_frame()
    {
        Config.ENV = Config.Environment.Dev;
        var network = new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
        new SceneObject("Start Game").AddComponent<StartGame>();
        new SceneObject("Start Server").AddComponent<StartServer>();
        try
        {
            // Adding the components must not start anything yet; the frame that follows does.
            Assert.False(GameNetwork.IsServer);
            Frame();

            Assert.True(GameNetwork.IsServer);
            Assert.False(GameNetwork.IsSinglePlayer);
            Assert.True(network.Server!.UseMatchMaker);
        }
        finally
        {
            // Runs even when an assertion fails, so the started server does not live on into later
            // tests.
            network.NetworkManager.Shutdown(true);
        }
    }
}
