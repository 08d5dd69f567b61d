/*
 * Checks how a match is left, by the back key or the quit button, through the question popup to
 * the unloading of the game. Start builds a network root, a scripted HTTP transport and a match
 * HUD, and must come first, as _hud is null until then. A test then acts on the HUD, lets frames
 * run and reads the log, the recorded requests and an unload counter. Requests are answered with
 * _deleteAnswer, and the test that waits for an answer pumps _main between frames.
 */
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Tavrin.API;
using Tavrin.Network;
using Tavrin.Network.Transports;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The back key and the quit button of the match screen, in practice and in a multiplayer match.</summary>
public sealed class QuitPathTests : GameTest
{
    private readonly ManualDispatcher _main = new();
    /// <summary>
    /// Holds each request sent through Server.Transport, whatever its method or address, so an
    /// empty list means that no request at all went out.
    /// </summary>
    private readonly List<HttpCall> _deletes = new();
    private MatchHud _hud = null!;
    private HttpAnswer _deleteAnswer = HttpAnswer.Answer(200, "{}");

    public enum Mode
    {
        Practice,
        Multiplayer,
    }

    /// <summary>
    /// What lies over the match before the quit is tried: nothing, a plain UIScreen, or the quit
    /// question itself.
    /// </summary>
    public enum Open
    {
        Nothing,
        Screen,
        Question,
    }

    public enum Via
    {
        Escape,
        Button,
    }

    /// <summary>
    /// Returns the network so that the test can shut it down at its end. Multiplayer here means a
    /// client started towards a loopback port with no server started by the test, which is enough
    /// for the HUD to apply its multiplayer rules.
    /// </summary>
    private GameNetwork Start(Mode mode)
    {
        var root = new SceneObject(GameNetwork.ObjectName);
        root.AddComponent<NetworkManager>().TransportOptions = new UdpTransportOptions { Clock = new Net.ManualClock() };
        GameNetwork network = root.AddComponent<GameNetwork>();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        if (mode == Mode.Practice)
            network.StartSinglePlayer();
        else
            network.StartClient("127.0.0.1", 9);
        PersistentData.GameInfo.GameID = "game-7";

        Server.Transport = new ScriptedTransport(_main, call =>
        {
            _deletes.Add(call);
            return _deleteAnswer;
        });
        var container = new DiContainer();
        container.Bind<ICurrentGameService>().FromInstance(new BrantorCurrentGame(() => new VeskCo.Models.PlayerData("alice", "alice"),
            () => PersistentData.GameInfo.GameID, () => "http://brantor.example")).AsSingle();
        _hud = MatchHud.Create();
        _hud.BindScreen(container);
        _hud.SceneObject.SetActive(true);
        Frame();
        return network;
    }

    private UIHomeButton Button => _hud.Screen!.HomeButton;

    private YesOrNoPopup Question => _hud.CombatScreen!.Overlays!.GetOverlay<YesOrNoPopup>()!;

    private int Asked => Log.Lines.Count(l => l.Message == CombatScreen.QuestionLog);

    // A key held for a few frames, as a player presses it.
    private static void Press(KeyCode key)
    {
        var input = (ScriptedInput)Input.Source;
        input.SetKey(key, true);
        Frame();
        Frame();
        input.SetKey(key, false);
        Frame();
    }

    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f)
            Frame(0.05f);
    }

    /// <summary>
    /// A multiplayer match asks only once the player is dead, by key or button alike. Practice asks
    /// for the button whether dead or not, and not for the key. With a screen or the question open,
    /// the back key closes that instead, even where a dead player could otherwise quit.
    /// </summary>
    [Theory]
    [InlineData(Mode.Multiplayer, false, Open.Nothing, Via.Escape, false)]
    [InlineData(Mode.Multiplayer, true, Open.Nothing, Via.Escape, true)]
    [InlineData(Mode.Multiplayer, false, Open.Nothing, Via.Button, false)]
    [InlineData(Mode.Multiplayer, true, Open.Nothing, Via.Button, true)]
    [InlineData(Mode.Practice, false, Open.Nothing, Via.Escape, false)]
    [InlineData(Mode.Practice, true, Open.Nothing, Via.Escape, false)]
    [InlineData(Mode.Practice, false, Open.Nothing, Via.Button, true)]
    [InlineData(Mode.Practice, true, Open.Nothing, Via.Button, true)]
    [InlineData(Mode.Multiplayer, true, Open.Screen, Via.Escape, false)]
    [InlineData(Mode.Practice, false, Open.Screen, Via.Escape, false)]
    [InlineData(Mode.Multiplayer, true, Open.Question, Via.Escape, false)]
    public void The_back_key_and_the_quit_button_ask_only_where_quitting_is_allowed(Mode mode, bool dead, Open open, Via via, bool asks)
    {
        GameNetwork network = Start(mode);
        if (dead)
            _hud.Screen!.Spectating.Activate();
        UIScreen? screen = null;
        if (open == Open.Screen)
            screen = new SceneObject("Settings Screen").AddComponent<UIScreen>();
        else if (open == Open.Question)
        {
            _hud.CombatScreen!.ShowQuitCombatPopup();
            Run(0.5f);
        }
        // Taken after the setup may have opened the question, so only a question raised by the key
        // or button below counts.
        int before = Asked;

        if (via == Via.Escape)
            Press(KeyCode.Escape);
        else
            Button.GoHome();
        Run(0.5f);

        Assert.Equal(asks, Asked > before);
        Assert.Equal(asks, Question.IsActive.Value);
        if (screen is not null)
            Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(MatchQuit.IsLeaving);
        Assert.Empty(_deletes);
        network.NetworkManager.Shutdown(true);
    }

    [Theory]
    [InlineData(Mode.Multiplayer, 200)]
    [InlineData(Mode.Multiplayer, 500)]
    [InlineData(Mode.Practice, 200)]
    public void Confirming_deletes_the_current_game_on_a_client_then_unloads_the_match_once(Mode mode, int status)
    {
        _deleteAnswer = HttpAnswer.Answer(status, "{}");
        GameNetwork network = Start(mode);
        var unloads = 0;
        GameManager manager = new SceneObject("manager").AddComponent<GameManager>();
        GameManager.OnUnloadGame += _ => unloads++;
        _hud.Screen!.Spectating.Activate();
        Button.GoHome();
        Run(0.5f);

        Question.RightButtonClicked();
        Run(0.5f);
        // Tries to quit again while the first quit is under way, and once more after the unload
        // further down; the counts at the end must stay at one.
        Button.GoHome();
        _hud.CombatScreen!.GoToMainMenu();
        // Waits up to 600 frames of 0.05 s, about 30 s of game time, and stops at the first
        // unload. Pump runs what is queued on the main dispatcher, which the HTTP answer needs.
        for (int i = 0; i < 600 && unloads == 0; i++)
        {
            _main.Pump();
            Frame(0.05f);
        }
        Run(0.5f);
        Button.GoHome();
        _hud.CombatScreen.GoToMainMenu();
        Run(0.5f);

        Assert.Equal(mode == Mode.Multiplayer ? 1 : 0, _deletes.Count);
        if (_deletes.Count == 1)
        {
            Assert.Equal(("DELETE", "http://brantor.example/currentGame"), (_deletes[0].Method, _deletes[0].Url));
            Assert.Contains("\"game\":\"game-7\"", _deletes[0].Body);
        }
        Assert.Equal(1, unloads);
        Assert.Equal(1, Log.Lines.Count(l => l.Message == MatchQuit.LeavingLog));
        // A 500 answer is logged but does not stop the quit: the unload count above is still one.
        Assert.Equal(status != 200, Log.Lines.Any(l => l.Message.StartsWith("Could not delete the current game", StringComparison.Ordinal)));
        Assert.False(manager);
        network.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void A_record_service_that_never_answers_holds_the_quit_only_for_its_time_limit()
    {
        GameNetwork network = Start(Mode.Multiplayer);
        var pending = new PendingRecord();
        var unloads = 0;
        new SceneObject("manager").AddComponent<GameManager>();
        GameManager.OnUnloadGame += _ => unloads++;

        Assert.True(MatchQuit.GoToMainMenu(pending, onboardingComplete: true));
        // Stops one second short of the limit, where the request is out but nothing has unloaded;
        // the next two seconds carry the time one second past it.
        Run(MatchQuit.RecordWait - 1f);
        Assert.Equal((1, 0), (pending.Calls, unloads));
        Run(2f);
        Assert.Equal(1, unloads);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("The current game's record was not deleted in time", StringComparison.Ordinal));
        network.NetworkManager.Shutdown(true);
    }

    /// <summary>
    /// The count goes up by one for a client with unfinished onboarding, from 0 to 1, and stays at
    /// the forced number once there, 3 of 3. A finished onboarding or a practice match leaves it
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(Mode.Multiplayer, false, 0, 3, 1)]
    [InlineData(Mode.Multiplayer, false, 3, 3, 3)]
    [InlineData(Mode.Multiplayer, true, 0, 3, 0)]
    [InlineData(Mode.Practice, false, 0, 3, 0)]
    public void An_unfinished_onboarding_counts_a_quit_multiplayer_game_up_to_its_forced_games(Mode mode, bool onboarded, int quit, int forced, int expected)
    {
        GameNetwork network = Start(mode);
        Preferences.SetInt(MatchQuit.ForcedGamesQuitKey, quit);
        Preferences.SetInt(MatchQuit.ForcedGamesKey, forced);
        new SceneObject("manager").AddComponent<GameManager>();

        // The service is null here, and the count is read without running a frame, so it has to be
        // written within this call.
        MatchQuit.GoToMainMenu(null, onboarded);

        Assert.Equal(expected, Preferences.GetInt(MatchQuit.ForcedGamesQuitKey, 0));
        network.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void The_match_screen_and_its_question_go_with_the_match_canvas_so_no_later_scene_hears_its_back_key()
    {
        GameNetwork network = Start(Mode.Practice);
        CombatScreen screen = _hud.CombatScreen!;
        YesOrNoPopup question = Question;
        Assert.Contains(screen, ViewStackManager.ViewStack);

        EngineObject.Destroy(_hud.SceneObject);
        Frame();

        // Both variables still hold their references; the conversion to bool is what tells that
        // the engine objects are destroyed.
        Assert.False(screen || question);
        Assert.DoesNotContain(ViewStackManager.ViewStack, v => ReferenceEquals(v, screen));
        network.NetworkManager.Shutdown(true);
    }

    private sealed class PendingRecord : ICurrentGameService
    {
        public int Calls { get; private set; }

        public Ostrelan.Platform.Promises.IPromise DeleteCurrentGame()
        {
            Calls++;
            // A new promise that nothing resolves or rejects, so only the time limit can end the
            // wait.
            return new Ostrelan.Platform.Promises.Promise();
        }
    }
}
