/*
 * Runs the launch component against a real network object and two fakes, one for the match queue
 * and one for the web service. The constructor wires them through a container; each test then
 * calls a launch method and checks the fakes' counters, the persistent data, the network state and
 * the popups or toasts. Time passes only when a test runs the engine loop, which is how the wait
 * for leaving the queue is stepped through.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The match launch: practice after a confirmation, spectating, leaving the queue and its failures.</summary>
public sealed class StartGameTests : GameTest
{
    private readonly DiContainer _container = new();
    private readonly FakeQueue _queue = new();
    private readonly FakeService _service = new();
    private readonly GameNetwork _network;
    private readonly StartGame _launch;

    /// <summary>
    /// The signals and the three bindings are registered before the component is instantiated
    /// through the container, so that its dependencies can be resolved. The closing frame lets the
    /// new objects start before a test uses them.
    /// </summary>
    public StartGameTests()
    {
        LegacyPopupTemplates.Build();
        _network = new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
        _container.DeclareSignal<GameManagementGameCreatedSignal>();
        _container.DeclareSignal<RequirementTagCheckFinished>();
        _container.Bind<GameNetwork>().FromInstance(_network).AsSingle();
        _container.Bind<ISelvaneClient>().FromInstance(_queue).AsSingle();
        _container.Bind<IServer>().FromInstance(_service).AsSingle();
        _launch = _container.InstantiateComponent<StartGame>(new SceneObject("Start Game"));
        _container.Complete();
        Frame();
    }

    /// <summary>
    /// Some tests leave a network session running, so it is shut down before the base class tears
    /// the world down.
    /// </summary>
    public override void Dispose()
    {
        _network.NetworkManager?.Shutdown(true);
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Practice_asks_first_and_starts_a_single_player_game_on_the_map_only_when_confirmed(bool confirmed)
    {
        // Set to true beforehand, so that the false expected after a confirmed start proves the
        // flag was reset.
        PersistentData.IsSpectator = true;

        _launch.StartLocalConfirm("outpost");
        ConfirmPopup popup = ConfirmPopup.Instance!;
        Assert.Equal(("START PRACTICE SESSION", "OK", "CANCEL"), (popup.Title!.Content, popup.RightButton!.Content, popup.LeftButton!.Content));
        Assert.False(GameNetwork.IsStarted);
        popup.Hide(confirmed);

        Assert.Equal(confirmed, GameNetwork.IsSinglePlayer && GameNetwork.IsServer);
        if (confirmed)
            Assert.Equal(("outpost", false), (PersistentData.GameInfo.Map, PersistentData.IsSpectator));
    }

    [Fact]
    public void Spectating_takes_the_running_game_from_the_service_and_joins_it_as_a_spectator()
    {
        // The reply must be in place before the call: the fake service runs the handler inside
        // Get, so the whole exchange is over when StartSpectate returns.
        _service.Reply = HttpAnswer.Answer(200, "{\"id\": \"local-3\", \"host\": \"127.0.0.1\", \"port\": 25999}");

        _launch.StartSpectate();

        Assert.Equal("GET " + StartGame.SpectatePath, _service.Asked);
        Assert.False(LoadingOverlay.Instance!.IsShown);
        GameInfo info = PersistentData.GameInfo;
        Assert.Equal(("local-3", "127.0.0.1", 25999), (info.GameID, info.GameIP, info.GamePort));
        Assert.True(PersistentData.IsSpectator);
        Assert.True(GameNetwork.IsClient);
    }

    [Fact]
    public void A_spectate_request_without_an_answer_hides_the_overlay_and_leaves_the_menu_as_it_was()
    {
        // The handler is still invoked, but with null in place of an answer.
        _service.Reply = null;

        _launch.StartSpectate();

        Assert.False(LoadingOverlay.Instance!.IsShown);
        Assert.False(GameNetwork.IsStarted);
        Assert.False(PersistentData.IsSpectator);
    }

    [Fact]
    public void Leaving_the_queue_waits_until_it_is_left_then_returns_to_the_menu()
    {
        var cancelled = new List<string>();
        StartGame.OnCancelGame += () => cancelled.Add("begun");
        StartGame.DidCancelGame += () => cancelled.Add("done");
        _launch.StartOnlineGame();
        Assert.True(_launch.RequestingMatch);
        Assert.Equal(1, _queue.Requests);

        _launch.CancelOnlineGame();
        // Already leaving: no second cancel.
        _launch.CancelOnlineGame();
        // The fake keeps reporting that it is leaving, so after 2.5 seconds only the start of the
        // cancel has been announced. Once the flag is cleared, 1.1 seconds must be enough for the
        // launch to notice and finish.
        EngineLoop.RunFor(2.5f);
        Assert.Equal(["begun"], cancelled);
        _queue.Leaving = false;
        EngineLoop.RunFor(1.1f);

        Assert.Equal(["begun", "done"], cancelled);
        Assert.Equal(1, _queue.Cancels);
        Assert.False(_launch.RequestingMatch);
        Assert.Equal(GameInfo.Game.Main, PersistentData.GameInfo.GameState);
    }

    [Fact]
    public void A_game_found_while_leaving_ends_the_cancel_without_returning_to_the_menu()
    {
        var done = 0;
        StartGame.DidCancelGame += () => done++;
        _launch.StartOnlineGame();
        _launch.CancelOnlineGame();

        // The game arrives while the cancel is still waiting. Three seconds is longer than the
        // preceding test needs to finish a cancel, so a count of zero shows that the wait was
        // ended and not merely slow.
        _container.Resolve<GameManagementGameCreatedSignal>().Fire();
        _queue.Leaving = false;
        EngineLoop.RunFor(3f);

        Assert.True(_launch.GameFound);
        Assert.Equal(0, done);
        // Found, a failed join that comes late changes nothing.
        _launch.JoiningQueueFailed(JoinQueueError.Disconnected, "late");
        // The single cancel is the one from CancelOnlineGame; the late failure must add neither a
        // second one nor a toast.
        Assert.Equal(1, _queue.Cancels);
        Assert.False(Toast.Instance!.Wrapper!.ActiveSelf);
    }

    [Fact]
    public void A_lost_connection_to_the_queue_shows_the_plain_toast_and_cancels_the_request()
    {
        _launch.StartOnlineGame();

        _launch.JoiningQueueFailed(JoinQueueError.Disconnected, "lost");
        EngineLoop.RunFor(0.1f);

        Assert.Equal("INTERNET CONNECTION REQUIRED.", Toast.Instance!.Message!.Content);
        Assert.Equal(1, _queue.Cancels);
        Assert.False(_launch.RequestingMatch);
    }

    [Fact]
    public void A_refused_game_says_so_in_capitals_without_a_toast_overlay_and_cancels()
    {
        // No match was requested first: a rejection must send its cancel even then.
        _launch.GameRejected();

        Assert.Equal("UNABLE TO CONNECT TO GAME, PLEASE TRY AGAIN.", Toast.Instance!.Message!.Content);
        Assert.False(_launch.GameFound);
        Assert.Equal(1, _queue.Cancels);
    }

    [Fact]
    public void In_the_offline_environment_no_queue_request_is_sent()
    {
        // Offline, the launch searches through network discovery instead of the queue. The test
        // stops that discovery itself once it has been checked.
        Config.ENV = Config.Environment.Offline;

        _launch.StartOnlineGame();

        Assert.Equal(0, _queue.Requests);
        Assert.False(_launch.RequestingMatch);
        Assert.True(_network.NetworkManager.IsDiscovering);
        _network.NetworkManager.StopDiscovery();
    }

    [Fact]
    public void A_second_start_while_a_match_runs_is_only_logged()
    {
        // A single-player session is enough to count as a running match, so the start must stop
        // before it reaches the queue.
        _network.StartSinglePlayer();

        _launch.StartOnlineGame();

        Assert.Contains(StartGame.AlreadyOnlineError, Errors);
        Assert.Equal(0, _queue.Requests);
    }

    /// <summary>
    /// Counts requests and cancels. A cancel turns Leaving on and nothing here turns it off, so the
    /// test decides when the queue has been left.
    /// </summary>
    private sealed class FakeQueue : ISelvaneClient
    {
        public int Requests;
        public int Cancels;

        public bool Leaving;

        public bool IsLeaving => Leaving;

        public void RequestMatch() => Requests++;

        public void CancelRequest()
        {
            Cancels++;
            Leaving = true;
        }
    }

    private sealed class FakeService : IServer
    {
        public HttpAnswer? Reply;
        public string Asked = string.Empty;

        /// <summary>
        /// Answers synchronously, before the call object is returned, and ignores handleErrors.
        /// Asked keeps only the latest request.
        /// </summary>
        public ServerCall? Get(string path, ResponseHandler? handler, bool handleErrors)
        {
            Asked = "GET " + path;
            handler?.Invoke(Reply);
            return new ServerCall("GET", path);
        }
    }
}
