/*
 * Runs GameNetwork and its GameClient against a GameServer in one engine world and checks
 * rejection, reconnection and giving up. The constructor prepares the server first, since the
 * client needs its port, then the container and the client's network root. Frame moves engine time
 * and the transports' manual clock together, and RunUntil repeats it until a condition holds. The
 * tests start the client themselves, and the reconnection ones cut the line through the loss in
 * _serverFaults.
 */
using Ostrelan.Contracts;
using Ostrelan.Platform.Promises;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using Tavrin.Network.Transports;
using VeskCo.DI;
using VeskCo.Osk.Managers;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// The game client as a player's process runs it (the process's game network root), against a game server
/// on a bare manager in the same engine world, over loopback.
/// </summary>
public sealed class GameClientTests : GameTest
{
    private const float Step = 0.02f;

    private readonly Net.ManualClock _clock = new();
    private readonly FaultProfile _serverFaults = new();
    private readonly List<NetworkManager> _managers = new();
    private readonly DiContainer _container = new();
    private readonly GameServer _server;
    private readonly FakeMatch _match = new();
    private readonly int _port;
    /// <summary>
    /// Rejected games are remembered for the whole process, so a fixed id would carry a rejection
    /// from one test into the next.
    /// </summary>
    private readonly string _game = "game-" + Guid.NewGuid().ToString("N");

    private sealed record User(string UserID, string DisplayName, int Rank = 1, string CurrentUnitID = "") : ICombatUser;

    private sealed class Users : ICombatUserService
    {
        /// <summary>
        /// This id has to match the player list and the ticket made in the constructor.
        /// </summary>
        public ICombatUser GetLocalPlayer() => new User("alice", "Alice");

        public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId) =>
            Promise<(ICombatUser?, string)>.Resolved((null, "not in this test"));
    }

    public GameClientTests()
    {
        // Init empties the game id, so it comes before the id is set; Main is set because
        // connecting is an allowed move only from there.
        PersistentData.GameInfo.Init();
        PersistentData.GameInfo.GameID = _game;
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        var serverObject = new SceneObject("server");
        Prepare(serverObject.AddComponent<NetworkManager>(), _serverFaults);
        _server = serverObject.AddComponent<GameServer>();
        _server.SetSecret(MatchSession.Secret);
        _server.OnMatchReady(new[] { new Dictionary<string, object?> { ["playfab_id"] = "alice" } });
        _port = MatchSession.WaitForSocket(serverObject.GetComponent<NetworkManager>()!).Port;
        PersistentData.GameInfo.Ticket = MatchTicket.Issue(MatchSession.Secret, _game, "alice", DateTimeOffset.UtcNow.AddMinutes(10));

        // The bindings and the transport options are in place before the component is
        // instantiated, so that it finds them when it is injected and first used.
        _container.Bind<ICombatUserService>().FromInstance(new Users());
        _container.DeclareSignal<GameClientGameRejectedSignal>();
        var root = new SceneObject(GameNetwork.ObjectName);
        Prepare(root.AddComponent<NetworkManager>(), new FaultProfile());
        Network = _container.InstantiateComponent<GameNetwork>(root);
    }

    private GameNetwork Network { get; }

    private void Prepare(NetworkManager manager, FaultProfile faults)
    {
        // The count is read before the manager is added, so the server gets 100 and the client
        // 101.
        manager.TransportOptions = new UdpTransportOptions { Clock = _clock, Sockets = new FaultySocketFactory(_clock, faults, 100 + _managers.Count) };
        _managers.Add(manager);
    }

    /// <summary>
    /// Adds 0.02 seconds to engine time and 20 milliseconds to the clock, then waits until each
    /// running transport has seen the new time, so that network and engine stay in step. The wait
    /// ends after 2 real seconds per manager without failing the test.
    /// </summary>
    private void Frame()
    {
        EngineLoop.Step(Step);
        _clock.Advance(Step * 1000);
        foreach (NetworkManager manager in _managers)
        {
            UdpTransport? transport = manager.NetworkTransport?.Transport;
            var deadline = DateTime.UtcNow.AddSeconds(2);
            while (transport is { IsRunning: true } && transport.LastUpdate < _clock.Now && DateTime.UtcNow < deadline)
                Thread.Yield();
        }
    }

    /// <summary>
    /// The condition is checked before each frame and again at the end, so it must be free of side
    /// effects. 500 frames are 10 seconds of game time.
    /// </summary>
    private void RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Frame();
        Assert.True(condition(), $"condition not met after {maxFrames} frames");
    }

    [Fact(Timeout = 20_000)]
    public async Task A_rejected_game_is_reported_cleaned_up_and_remembered_for_the_process()
    {
        await Task.Yield();
        int rejections = 0;
        _container.Resolve<GameClientGameRejectedSignal>().Listen(() => rejections++);
        Assert.False(GameClient.HasGameBeenRejected(_game));

        Network.StartClient("127.0.0.1", _port); // the server has no match running
        GameClient client = Network.Client!;
        RunUntil(() => rejections == 1, 500);
        // One more frame, so the clean-up need not be complete at the moment the signal is raised.
        Frame();

        Assert.True(client.IsDestroyed);
        Assert.False(GameNetwork.IsClient);
        Assert.False(Network.NetworkManager.IsStarted);
        Assert.Contains("Could not connect, no game is running", Errors);
        Assert.Contains(_game + " rejected by server.", Errors);
        Assert.True(GameClient.HasGameBeenRejected(_game));
        Assert.False(GameClient.HasGameBeenRejected("another game"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_rejected_game_is_forgotten_by_the_backend_before_the_front_end_hears_of_it()
    {
        await Task.Yield();
        var currentGame = new ForgetfulBackend();
        // Bound after GameNetwork was built but before the client starts; the test above binds
        // none and still gets its signal.
        _container.Bind<ICurrentGameService>().FromInstance(currentGame);
        int rejections = 0;
        _container.Resolve<GameClientGameRejectedSignal>().Listen(() => rejections++);

        Network.StartClient("127.0.0.1", _port);
        RunUntil(() => currentGame.Deletes == 1, 500);
        Frame();
        Assert.Equal(0, rejections);

        // No frame runs between this and the check, so the signal must be raised inside Resolve
        // itself.
        currentGame.Answer.Resolve();
        Assert.Equal(1, rejections);
    }

    private sealed class ForgetfulBackend : ICurrentGameService
    {
        public Promise Answer { get; } = new();

        public int Deletes { get; private set; }

        public IPromise DeleteCurrentGame()
        {
            Deletes++;
            return Answer;
        }
    }

    [Fact(Timeout = 30_000)]
    public async Task A_client_that_times_out_reconnects_when_the_server_answers_again()
    {
        await Task.Yield();
        // Gives the server a running match; without one it refuses the client, as in the rejection
        // tests.
        _server.SetMatchManager(_match);
        Network.StartClient("127.0.0.1", _port);
        GameClient client = Network.Client!;
        ReconnectOverlay overlay = ReconnectOverlay.Create();
        RunUntil(() => Network.NetworkManager.IsConnected, 500);
        Assert.Equal(GameInfo.Game.ConnectingToGame, PersistentData.GameInfo.GameState);
        Assert.False(overlay.IsShown);

        _serverFaults.Loss = 1;
        RunUntil(() => client.IsReconnecting, 400);
        Frame();
        Assert.True(overlay.IsShown);
        Assert.EndsWith(" 60", overlay.Message!.Content, StringComparison.Ordinal);
        // 150 frames of 0.02 seconds make the 3 seconds that take the count from 60 to 57.
        for (int i = 0; i < 150; i++)
            Frame();
        Assert.True(client.IsReconnecting);
        Assert.False(Network.NetworkManager.IsConnected);
        // Three seconds on, the overlay counts down what is left of the minute.
        Assert.EndsWith(" 57", overlay.Message.Content, StringComparison.Ordinal);

        _serverFaults.Loss = 0;
        RunUntil(() => client.LastReconnectionTime is not null, 300);

        Assert.True(Network.NetworkManager.IsConnected);
        Assert.False(client.IsReconnecting);
        // The outage has already lasted 3 seconds when the server answers again, hence the lower
        // bound.
        Assert.InRange(client.LastReconnectionTime!.Value, 3f, 8f);
        Assert.Same(client, Network.Client);
        Frame();
        Assert.False(overlay.IsShown);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_reconnection_that_gets_nothing_for_a_minute_gives_the_match_up()
    {
        await Task.Yield();
        _server.SetMatchManager(_match);
        Network.StartClient("127.0.0.1", _port);
        GameClient client = Network.Client!;
        ReconnectOverlay overlay = ReconnectOverlay.Create();
        RunUntil(() => Network.NetworkManager.IsConnected, 500);

        _serverFaults.Loss = 1;
        RunUntil(() => client.IsReconnecting, 400);
        // With a timeout of 60 this is 3000 frames and 200 spare, or 4 seconds of slack.
        RunUntil(() => !GameNetwork.IsClient, (int)(GameClient.ReconnectionTimeOut / Step) + 200);

        Assert.Contains($"Could not reconnect within {GameClient.ReconnectionTimeOut} seconds; leaving the match", Errors);
        Assert.False(Network.NetworkManager.IsStarted);
        Frame();
        Assert.False(overlay.IsShown);
    }

    public override void Dispose()
    {
        // The managers stop first, while the container and the engine world they use still exist.
        foreach (NetworkManager manager in _managers)
            manager.Shutdown(true);
        _container.Dispose();
        base.Dispose();
    }
}
