/*
 * Runs Onboarding against in-memory fakes for statistics, account data and analytics, and reads
 * its decisions from what it leaves behind. The constructor loads the configuration and the A/B
 * weights, wires the queue and tag signals to _signals, and calls Init, all of which must precede
 * the first Run. A test then sets the stored counters and flags, calls MenuStart, and looks at the
 * signals, the prompt, the preferences or the warnings. Frames matter because the tag check
 * finishes a frame after the queue view opens.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Tutorial;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>
/// The first games' guidance as the menu runs it: the training, the forced games and their queue, the battle
/// prompt, completion, and the forced-games A/B draw.
/// </summary>
public sealed class OnboardingTests : GameTest
{
    /// <summary>
    /// Builds its answer from Games on each call, so a test can change the number between two menu
    /// starts and have it seen at the next one.
    /// </summary>
    private sealed class Statistics : IClientStatisticsService
    {
        public int Games;

        public UserStatsModel GetLocalUserStats()
        {
            var stats = new UserStatsModel();
            stats.SetStat(UserStatsModel.Stats.GamesPlayed, Games);
            return stats;
        }

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => Promise<UserStatsModel?>.Resolved(null);
    }

    /// <summary>
    /// Just the two completion flags hold state, so a test can both set them and see whether
    /// Onboarding wrote them. The other members give fixed answers or do nothing.
    /// </summary>
    private sealed class UserData : IAccountUserDataService
    {
        public bool Tutorial;
        public bool Onboarding;

        public bool HasPurchased() => false;

        public void ShowedLinkReminderPopup()
        {
        }

        public void PostponeShowingLinkReminderPopup()
        {
        }

        public bool ShouldShowLinkReminderPopup() => false;

        public IPromise<bool> SetCurrentCharacterId(string characterId) => Promise<bool>.Resolved(true);

        public string? GetCurrentCharacterId() => null;

        public void UpdateTutorialValue(bool value) => Tutorial = value;

        public void UpdateOnboardingValue(bool value) => Onboarding = value;

        public bool HasCompletedTutorial() => Tutorial;

        public bool HasCompletedOnboarding() => Onboarding;

        public void UpdateRankUpPopupData(int rankShown, long timestampInSeconds)
        {
        }
    }

    private sealed class Events : IAnalyticsRecorder
    {
        public readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Sent = new();

        public bool IsInitialised => true;

        /// <summary>
        /// The parameters are copied on arrival, so a caller that reuses its dictionary cannot
        /// change what was recorded.
        /// </summary>
        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) =>
            Sent.Add((name, new Dictionary<string, object>(parameters)));

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters)
        {
        }
    }

    private readonly Statistics _statistics = new();
    /// <summary>
    /// The training counts as done from the start, so tests reach the forced games unless they
    /// clear this flag.
    /// </summary>
    private readonly UserData _userData = new() { Tutorial = true };
    private readonly Events _events = new();
    private readonly DiContainer _container = new();
    /// <summary>
    /// Holds the signals in order of arrival, which the tests compare as well as their content.
    /// </summary>
    private readonly List<string> _signals = new();
    private readonly List<string> _warnings = new();
    private readonly BattlePromptView _prompt;
    private readonly Onboarding _onboarding;
    /// <summary>
    /// Read through the closure given to CanAutoQueueCheck, so changing it in the middle of a test
    /// takes effect at the next check.
    /// </summary>
    private bool _canAutoQueue = true;

    public OnboardingTests()
    {
        CustomAnalytics.Ensure(_events);
        // Variant a means three forced games and variant b two, followed by two prompted visits.
        // The expected steps in the tests below are worked out from these numbers.
        OnboardingConfig.Instance.Load(PlainJson.Decode("""
            [{"key":"forced_games_a","value":3},{"key":"forced_games_b","value":2},{"key":"prompted_games","value":2}]
            """)!);
        // Weights of 1 and 0 make the draw certain: variant a, and so three forced games.
        ABTestingRepo.Instance.Load(PlainJson.Decode("""[{"name":"forced_games","a":1,"b":0}]""")!);
        _container.DeclareSignal<GameClientStartEnterQueue>();
        _container.DeclareSignal<RequirementTagCheckStarted>();
        _container.DeclareSignal<RequirementTagCheckFinished>();
        _container.Resolve<GameClientStartEnterQueue>().Listen(() => _signals.Add("enter queue"));
        _container.Resolve<RequirementTagCheckFinished>().Listen(() => _signals.Add("tags present"));
        _container.Resolve<RequirementTagCheckStarted>().Listen((tag, _) => _signals.Add("download " + tag));
        // The prompt starts inactive, so finding it active later means that Onboarding showed it.
        _prompt = ViewFactory.Create<BattlePromptView>(null, "Prompt", v => v.IsActive.Value = false);
        ViewFactory.InitializeTree(_prompt);
        _onboarding = new SceneObject("Onboarding").AddComponent<Onboarding>();
        _onboarding.BattleButtonPrompt = _prompt;
        _onboarding.CanAutoQueueCheck = () => _canAutoQueue;
        _onboarding.HasTag = _ => true;
        // No map is ever present here, so the training cannot start and warns instead. An entry in
        // _warnings is therefore the sign that the training was tried.
        _onboarding.TestTutorial = new TestTutorial(hasMap: _ => false, warn: _warnings.Add, exclusiveBundle: () => null);
        _onboarding.Init(_statistics, _userData, _container.Resolve<GameClientStartEnterQueue>(), _container.Resolve<RequirementTagCheckStarted>(),
            _container.Resolve<RequirementTagCheckFinished>());
        // The guidance queues from the main menu, so the state is set to Main before any test
        // runs.
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
    }

    private List<string> EventNames => _events.Sent.Select(e => e.Name).ToList();

    // One menu start: the guidance runs, and the tag check's frame passes.
    private void MenuStart()
    {
        _onboarding.Run();
        Frame();
        Frame();
    }

    /// <summary>
    /// Played and quit games are compared with the forced number separately, not added: 1 played
    /// and 2 quit out of 3 still queues. Completion by games alone comes at 3 forced + 2 prompted =
    /// 5 played.
    /// </summary>
    [Theory]
    // tutorial done, onboarding done, games, quit, forced games stored, prompts shown → the step
    [InlineData(false, false, 0, 0, null, 0, "training")]
    [InlineData(false, true, 0, 0, null, 0, "nothing")] // the backend's word wins over fresh preferences
    [InlineData(true, true, 0, 0, 3, 0, "nothing")]
    [InlineData(true, false, 0, 0, null, 0, "queue")]
    [InlineData(true, false, 1, 2, 3, 0, "queue")] // 2 quit of 3
    [InlineData(true, false, 1, 3, 3, 0, "prompt")] // every forced game quit
    [InlineData(true, false, 3, 0, 3, 1, "prompt")]
    [InlineData(true, false, 3, 0, 3, 2, "complete")] // the prompts are used up
    [InlineData(true, false, 5, 0, 3, 0, "complete")] // played past the prompted visits
    [InlineData(true, false, 0, 0, 0, 0, "prompt")] // no forced games drawn
    public void Each_menu_start_takes_the_player_one_step_further(bool tutorialDone, bool onboardingDone, int games, int quit, int? forced,
        int prompted, string step)
    {
        _userData.Tutorial = tutorialDone;
        _userData.Onboarding = onboardingDone;
        _statistics.Games = games;
        Preferences.SetInt(Onboarding.ForcedQuitKey, quit);
        // With null the key stays unset and the number is drawn, giving 3. A stored 0 is
        // different: it means no forced games, and leads straight to the prompt.
        if (forced is { } n)
            Preferences.SetInt(Onboarding.ForcedGamesKey, n);
        Preferences.SetInt(Onboarding.PromptedGamesKey, prompted);

        MenuStart();

        // Each step is recognised by its own trace, and the first match wins. The assertions after
        // it check the other traces, so a start that did two things at once is still caught.
        string seen = _warnings.Count > 0 ? "training"
            : _signals.Contains("enter queue") ? "queue"
            : _prompt.IsActive.Value ? "prompt"
            : Preferences.GetInt(Onboarding.OnboardingCompleteKey, 0) == 1 ? "complete"
            : "nothing";
        Assert.Equal(step, seen);
        // The account flag must change during this start; a player whose onboarding was already
        // done does not count as completing it.
        Assert.Equal(step == "complete", _userData.Onboarding && !onboardingDone);
        // Showing the prompt is itself what uses up a prompted visit, whether or not the player
        // then presses the button.
        Assert.Equal(step == "prompt" ? prompted + 1 : prompted, Preferences.GetInt(Onboarding.PromptedGamesKey, 0));
        Assert.Equal(step == "prompt", EventNames.Contains(Onboarding.PromptShowEvent));
        Assert.Equal(step == "queue", _onboarding.QueueForced);
    }

    [Fact]
    public void A_forced_game_is_queued_through_the_tag_check_and_again_on_return_to_the_app_in_the_menu()
    {
        // The prematch view opens at once; the queue is joined once the check passes, a frame later.
        MenuStart();
        Assert.Equal(["enter queue", "tags present"], _signals);

        _signals.Clear();
        // Leaving the app queues nothing; the return does, and it goes through the same tag check
        // with its extra frame.
        Application.NotifyPause(true);
        Frame();
        Assert.Empty(_signals);
        Application.NotifyPause(false);
        Frame();
        Frame();
        Assert.Equal(["enter queue", "tags present"], _signals);

        // Back in a game, a return to the app does not queue.
        _signals.Clear();
        // The state is what separates the two returns: the same pause and resume outside the menu
        // must leave the signals empty.
        PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Frame();
        Frame();
        Assert.Empty(_signals);
    }

    [Fact]
    public void Missing_maps_hold_the_queue_until_the_download_setting_changes()
    {
        _canAutoQueue = false;
        MenuStart();
        Assert.Empty(_signals);
        Assert.Contains(Log.Lines, l => l.Message == Onboarding.WaitingForMapsLog);

        _canAutoQueue = true;
        // The maps are allowed by now, but a change to an unrelated setting must not wake the
        // waiting queue. The download setting's key does, even though its new value is 0.
        Settings.SetInt("SomethingElse", 1, localOnly: true);
        Frame();
        Assert.Empty(_signals);
        Settings.SetInt(VeskCo.Osk.Loading.AssetDownloader.DownloadSettingsKey, 0, localOnly: true);
        Frame();
        Frame();
        Assert.Equal(["enter queue", "tags present"], _signals);
    }

    [Fact]
    public void Missing_bundles_of_the_online_tag_go_to_the_download_box_instead_of_the_queue()
    {
        _onboarding.HasTag = _ => false;
        MenuStart();
        // The download is asked for before the queue view opens, and "tags present" is missing
        // because the check did not pass.
        Assert.Equal(["download online", "enter queue"], _signals);
    }

    [Fact]
    public void The_forced_games_are_drawn_once_per_device_and_reported_once()
    {
        // The first call draws the number and stores it in the preferences; later calls read the
        // stored one.
        Assert.True(_onboarding.NeedsAutoQueue());
        Assert.Equal(3, Onboarding.ForcedGames);
        Assert.Equal(3, Preferences.GetInt(Onboarding.ForcedGamesKey, -1));
        // The weights now favour b, so a second draw would give 2. The number staying at 3 shows
        // that the stored value is used.
        ABTestingRepo.Instance.Load(PlainJson.Decode("""[{"name":"forced_games","a":0,"b":1}]""")!);

        _onboarding.NeedsAutoQueue();
        _onboarding.NeedsAutoQueue();

        Assert.Equal(3, Onboarding.ForcedGames);
        var draws = _events.Sent.Where(e => e.Name == "ab_testing").ToList();
        Assert.Single(draws);
        // The parameters are stored as objects, so each is cast to its own type before the tuples
        // are compared. A missing flag of false means that the test was found in the loaded data.
        Assert.Equal(("forced_games", false, "a"), ((string)draws[0].Parameters["name"], (bool)draws[0].Parameters["missing"], (string)draws[0].Parameters["state"]));
    }

    [Fact]
    public void Two_prompted_visits_after_three_forced_games_then_onboarding_completes()
    {
        Preferences.SetInt(Onboarding.ForcedGamesKey, 3);
        var steps = new List<string>();
        // Games 0, 1 and 2 are below the three forced and queue. Games 3 and 4 show the prompt and
        // raise its counter to 2, so game 5 finds the prompts used up and completes.
        for (int games = 0; games < 6; games++)
        {
            _statistics.Games = games;
            // Traces of the previous visit are cleared first, or an old signal or a prompt left
            // open would be read as this visit's step.
            _signals.Clear();
            _prompt.IsActive.Value = false;
            MenuStart();
            steps.Add(_signals.Contains("enter queue") ? "queue" : _prompt.IsActive.Value ? "prompt" : "normal");
        }

        Assert.Equal(["queue", "queue", "queue", "prompt", "prompt", "normal"], steps);
        Assert.True(_userData.Onboarding);
        Assert.Equal(1, Preferences.GetInt(Onboarding.OnboardingCompleteKey, 0));
        Onboarding.ResetOnboarding();
        // The default of -1 shows that the reset writes a 0 rather than removing the key.
        Assert.Equal(0, Preferences.GetInt(Onboarding.PromptedGamesKey, -1));
    }

    [Fact]
    public void A_training_that_cannot_start_warns_and_tries_again_at_the_next_menu_start()
    {
        _userData.Tutorial = false;
        MenuStart();
        // A failed training leaves no mark that would block it, so the second start tries again
        // and warns a second time.
        MenuStart();
        Assert.Equal(2, _warnings.Count);
        Assert.False(PersistentData.RunningTutorial);
        Assert.Empty(_signals);
    }

    /// <summary>
    /// Each row breaks the load at a different point. A repeated key keeps its first value, and an
    /// entry that is not an object stops the load before prompted_games is read. A value that is
    /// text or absent leaves the key unset, which reads as 0.
    /// </summary>
    [Theory]
    [InlineData("""[{"key":"forced_games_a","value":4},{"key":"forced_games_a","value":5}]""", 4)] // a repeated key stops the load
    [InlineData("""[{"key":"forced_games_a","value":4},"oops",{"key":"prompted_games","value":1}]""", 4)]
    [InlineData("""[{"key":"forced_games_a","value":"many"}]""", 0)]
    [InlineData("""[{"key":"forced_games_a"}]""", 0)]
    public void Bad_onboarding_data_stops_its_load_and_keeps_what_was_read(string json, int forcedA)
    {
        // A separate instance keeps the bad data away from the shared configuration loaded in the
        // constructor.
        var config = new OnboardingConfig();
        // The load may end with this exception; it is swallowed because the test is about the
        // values kept up to that point.
        try
        {
            config.Load(PlainJson.Decode(json)!);
        }
        catch (InvalidDataException)
        {
        }

        Assert.Equal(forcedA, config.GetValue(Onboarding.ForcedGamesA));
        // Asking for a key that was not loaded answers 0 and logs an error naming it, which the
        // next assertion looks for.
        Assert.Equal(0, config.GetValue(Onboarding.PromptedGamesKey));
        Assert.Contains(Errors, e => e.Contains(OnboardingConfig.MissingValueError + Onboarding.PromptedGamesKey, StringComparison.Ordinal));
    }
}
