/*
 * Checks how the network root picks a mode and holds on to it: the static mode questions, the
 * components a single-player start adds, the refusal of a second start and of a second root, and
 * the event raised for a lost connection. The tests build a root through NewRoot, and those that
 * start a mode set the game state to Main first and shut the manager down at the end.
 * GameNetwork.Instance and the mode questions are static, so they reflect the one root that is in
 * charge.
 */
using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Match;

public sealed class GameNetworkTests : GameTest
{
    /// <summary>
    /// The NetworkManager goes on first, with its transport options already set, so they are in
    /// place before GameNetwork is added and before a mode starts.
    /// </summary>
    private static GameNetwork NewRoot()
    {
        var root = new SceneObject(GameNetwork.ObjectName);
        root.AddComponent<NetworkManager>().TransportOptions = new UdpTransportOptions { Clock = new Net.ManualClock() };
        return root.AddComponent<GameNetwork>();
    }

    [Fact]
    public void The_mode_questions_answer_without_a_root_and_follow_the_mode_started()
    {
        // No root exists yet, so the static properties have to answer false without an instance to
        // ask.
        Assert.False(GameNetwork.IsServer || GameNetwork.IsClient || GameNetwork.IsStarted || GameNetwork.IsSinglePlayer);
        GameNetwork network = NewRoot();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);

        network.StartSinglePlayer();

        Assert.True(GameNetwork.IsServer && GameNetwork.IsStarted && GameNetwork.IsSinglePlayer);
        Assert.False(GameNetwork.IsClient);
        Assert.Same(network, GameNetwork.Instance);
        Assert.Equal("GameNetwork", network.ToString());
        network.NetworkManager.Shutdown(true);
    }

    /// <summary>
    /// The two flags are opposites: NpcManager must be on the root in practice and missing in the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Practice_gets_the_bot_spawner_and_the_tutorial_does_not(bool tutorial, bool spawner)
    {
        GameNetwork network = NewRoot();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        PersistentData.RunningTutorial = tutorial;

        network.StartSinglePlayer();

        Assert.Equal(spawner, network.GetComponent<NpcManager>() is not null);
        network.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void A_second_start_is_refused_with_a_warning_and_changes_nothing()
    {
        GameNetwork network = NewRoot();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        network.StartSinglePlayer();
        GameServer server = network.Server!;

        // Single player is already running, so each of these two calls logs one warning, which
        // makes the count of 2 below. The server object stays the same and no client appears.
        network.StartServer(useMatchmaker: true);
        network.StartClient("127.0.0.1", 9);

        Assert.Same(server, network.Server);
        Assert.Null(network.Client);
        Assert.True(GameNetwork.IsSinglePlayer);
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Warning && l.Message == "Networking already started"));
        network.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void A_second_root_destroys_itself_and_the_first_stays()
    {
        GameNetwork first = NewRoot();
        GameNetwork second = NewRoot();
        // The second root is looked at only after a frame, which gives its self-destruction time
        // to take effect.
        Frame();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameNetwork.Instance);
    }

    [Theory]
    [InlineData(DisconnectSource.None, "disconnect")]
    [InlineData(DisconnectSource.Remote, "kick")]
    [InlineData(DisconnectSource.Timeout, "timeout")]
    public void A_lost_connection_is_announced_by_how_it_was_lost(DisconnectSource source, string expected)
    {
        GameNetwork network = NewRoot();
        var seen = new List<string>();
        GameNetwork.Events.OnDisconnect += (_, _) => seen.Add("disconnect");
        GameNetwork.Events.OnKick += (_, _) => seen.Add("kick");
        GameNetwork.Events.OnTimeout += (_, _) => seen.Add("timeout");

        // The handler is called directly, so the source is the only thing that varies. Comparing
        // whole lists also catches a loss that raises two events, such as a kick that is announced
        // as a plain disconnect too.
        network.OnDisconnect(new NetworkConnection(network.NetworkManager, 0, new IPEndPoint(IPAddress.Loopback, 1)), source);

        Assert.Equal(new[] { expected }, seen);
    }
}
