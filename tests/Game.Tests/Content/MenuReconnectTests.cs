/*
 * Runs the menu's reconnect from the backend's answers to the start of a client. CheckReconnect
 * asks for the current game, then for that game's server, and joins only if both answers are
 * usable, the stored ticket belongs to that game and the server has not rejected it before. Menu
 * builds the scene with canned answers and a ClientStarter that only records the address, so no
 * match ever begins. The tests share the static Config, Server and PersistentData.GameInfo, so the
 * ticket is put in place before the coroutine starts.
 */
using Ostrelan.Contracts;
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Network;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The menu's reconnect: the current game and its server asked for, a running one joined behind the loading overlay.</summary>
public sealed class MenuReconnectTests : GameTest
{
    private readonly HeldTransport _http = new();
    private readonly List<string> _started = new();
    private readonly Players _players = new();

    /// <summary>
    /// Counts the delete requests and resolves at once, so the code that waits for the promise goes
    /// straight on.
    /// </summary>
    private sealed class Players : IPlayerService
    {
        public int Deleted;

        public IPromise DeleteCurrentGame()
        {
            Deleted++;
            return Promise.Resolved();
        }

        public void CreateOfflineUser()
        {
        }
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case begins with its own transport
    /// and empty records.
    /// </summary>
    public MenuReconnectTests()
    {
        Config.SERVER_ENV = "localhost";
        Server.Transport = _http;
    }

    private (GameScene Scene, OverlayManager Overlays) Menu(string currentGame, string gameAnswer)
    {
        // Chosen by how the address ends: the current-game request gets the first answer, any
        // other request the second.
        _http.Answer = call => call.Url.EndsWith("/currentGame", StringComparison.Ordinal)
            ? HeldTransport.Json(currentGame)
            : HeldTransport.Json(gameAnswer);
        var overlays = OverlayTemplates.Build();
        var container = new DiContainer();
        container.Bind<IPlayerService>().FromInstance(_players).AsSingle();
        var scene = GameScene.BuildMenuSide(container, overlays);
        // Replaced before the first frame and before any reconnect, so a join shows up only as an
        // entry in _started.
        scene.ClientStarter = (host, port) => _started.Add(host + ":" + port);
        Frame();
        return (scene, overlays);
    }

    private static void Run(float seconds)
    {
        // Small steps give the coroutines many frames to move through their requests; 1 s is about
        // 20 frames.
        for (float t = 0; t < seconds; t += 0.05f)
            Frame(0.05f);
    }

    /// <summary>
    /// The ticket and the id of its game are stored as a pair; the reconnect uses the id to tell
    /// whether the ticket fits the current game.
    /// </summary>
    private static void Ticket(string gameId)
    {
        PersistentData.GameInfo.Ticket = MatchTicket.FromParts(4_000_000_000, new byte[MatchTicket.CodeBytes]);
        PersistentData.GameInfo.TicketGameId = gameId;
    }

    [Fact]
    public void A_running_game_at_the_menu_is_joined_behind_the_loading_overlay()
    {
        Ticket("mm-1");
        var (scene, overlays) = Menu("""{"game":"mm-1"}""", """{"id":"mm-1","host":"127.0.0.1","port":31005,"state":"started"}""");
        scene.StartCoroutine(scene.CheckReconnect());
        Run(1f);

        Assert.Equal(["127.0.0.1:31005"], _started);
        Assert.Equal(("mm-1", "127.0.0.1", 31005), (PersistentData.GameInfo.GameID, PersistentData.GameInfo.GameIP, PersistentData.GameInfo.GamePort));
        var loading = overlays.GetOverlay<LoadingIndicatorOverlay>()!;
        Assert.True(loading.IsActive.Value);
        Assert.True(loading.BlocksBackEvent.Value);
        // The id from the first answer must be the one that the second request asks about.
        Assert.Contains(_http.Calls, c => c.Url.EndsWith("/game/mm-1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"game":""}""", """{"host":"127.0.0.1","port":31005}""", "no current game")]
    [InlineData("""{"game":"mm-2"}""", """{"host":"127.0.0.1","port":"many"}""", "a server answer of the wrong shape")]
    [InlineData("""["mm-2"]""", """{"host":"127.0.0.1","port":31005}""", "a current-game answer of the wrong shape")]
    [InlineData("""{"game":"mm-2"}""", """{"host":"127.0.0.1","port":31005}""", "a game the server rejected before")]
    [InlineData("""{"game":"mm-3"}""", """{"host":"127.0.0.1","port":31005}""", "a game without this player's ticket")]
    public void Nothing_is_joined_for(string currentGame, string gameAnswer, string why)
    {
        // The description also selects the setup: a row that mentions the ticket stores one for
        // another game, and a row that says rejected runs the refusal below. Rewording a row can
        // therefore change what it tests.
        Ticket(why.Contains("ticket", StringComparison.Ordinal) ? "mm-other" : "mm-2");
        if (why.Contains("rejected", StringComparison.Ordinal))
        {
            // The id is set before the client reads the refusing token, so the refusal belongs to
            // mm-2. The ticket and both answers of that row would otherwise allow the join.
            PersistentData.GameInfo.GameID = "mm-2";
            new SceneObject("Client").AddComponent<GameClient>().ReadResponseToken(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 1), new NetworkData(8), false);
        }

        var (scene, overlays) = Menu(currentGame, gameAnswer);
        scene.StartCoroutine(scene.CheckReconnect());
        Run(1f);

        Assert.Empty(_started);
        Assert.False(overlays.GetOverlay<LoadingIndicatorOverlay>()!.IsActive.Value);
    }

    [Fact]
    public void Thirty_seconds_without_a_match_manager_stop_the_client_and_delete_the_current_game()
    {
        Ticket("mm-4");
        var (scene, overlays) = Menu("""{"game":"mm-4"}""", """{"host":"127.0.0.1","port":31006}""");
        scene.StartCoroutine(scene.CheckReconnect());
        // The recorded start creates no match manager, so the reconnect keeps waiting. At 29 s it
        // must still be behind the overlay; the 2 s that follow take it past the limit of 30 s.
        Run(29f);
        Assert.Equal(0, _players.Deleted);
        Assert.True(overlays.GetOverlay<LoadingIndicatorOverlay>()!.IsActive.Value);

        Run(2f);
        Assert.Equal(1, _players.Deleted);
        Assert.Equal(GameInfo.Game.Main, PersistentData.GameInfo.GameState);
        Assert.False(overlays.GetOverlay<LoadingIndicatorOverlay>()!.IsActive.Value);
        Assert.Contains(Log.Lines, l => l.Message == GameScene.GaveUpLog);
    }

    [Fact]
    public void A_second_reconnect_while_one_is_under_way_ends_at_once()
    {
        // Reconnect is called directly with an address, so these answers play no part. The two
        // ports differ to show which call went through: the first is still waiting when the second
        // starts.
        var (scene, _) = Menu("""{"game":""}""", "{}");
        scene.StartCoroutine(scene.Reconnect("127.0.0.1", 31007));
        scene.StartCoroutine(scene.Reconnect("127.0.0.1", 31008));
        Run(0.5f);
        Assert.Equal(["127.0.0.1:31007"], _started);
    }
}
