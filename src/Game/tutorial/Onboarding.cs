using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// Leads a new player through his first games each time the main menu starts: the basic training until the
/// backend says it is done, then forced games (the client queues by itself whenever the menu shows, and again on
/// return to the app), then a few visits with the battle-button prompt, then onboarding is complete on the
/// device and in the backend. The number of forced games is drawn once per device by the "forced_games" A/B test.
/// Main thread.
/// </summary>
public sealed class Onboarding : Behaviour
{
    public const string MapsTag = "maps";
    public const string ForcedGamesKey = "forced_games";
    public const string PromptedGamesKey = "prompted_games";
    public const string ForcedQuitKey = "forced_games_quit";
    public const string OnboardingCompleteKey = "onboarding_complete";
    public const string ForcedGamesTest = "forced_games";
    public const string ForcedGamesA = "forced_games_a";
    public const string ForcedGamesB = "forced_games_b";
    public const string PromptShowEvent = "battle_button_prompt_show";

    public const string TrainingLog = "Onboarding: basic training";
    public const string AutoQueueLog = "Onboarding: queueing for a forced game";
    public const string WaitingForMapsLog = "Onboarding: waiting for a map before queueing";
    public const string PromptLog = "Onboarding: battle prompt";
    public const string CompleteLog = "Onboarding complete";

    private sealed class State
    {
        public int ForcedGames = -1;
    }

    private static State S => VeskCo.Core.GameSession.Of<State>();

    /// <summary>The forced games drawn for this device; -1 until read or drawn.</summary>
    public static int ForcedGames => S.ForcedGames;

    private IClientStatisticsService? _statistics;
    private IAccountUserDataService? _userData;
    private Func<StartGame?>? _startGame;
    private GameClientStartEnterQueue? _enterQueue;
    private RequirementTagCheckStarted? _tagCheckStarted;
    private RequirementTagCheckFinished? _tagCheckFinished;
    private bool _injected;
    private bool _subscribed;

    /// <summary>Set once the onboarding has queued the player by itself.</summary>
    public bool QueueForced { get; private set; }

    /// <summary>The prompt that points at the battle button.</summary>
    public BattlePromptView? BattleButtonPrompt { get; set; }

    public TestTutorial TestTutorial { get; set; } = new();

    /// <summary>Whether a forced game may be queued now; the content delivery's answer unless set.</summary>
    public Func<bool>? CanAutoQueueCheck { get; set; }

    /// <summary>Whether the requirement tag's bundles are all on the device; the asset manager's answer unless set.</summary>
    public Func<string, bool>? HasTag { get; set; }

    /// <param name="startGame">The match launch; the menu makes it on first use.</param>
    [Inject]
    public void Init([InjectOptional] IClientStatisticsService? statistics, [InjectOptional] IAccountUserDataService? userData,
        [InjectOptional] GameClientStartEnterQueue? enterQueue, [InjectOptional] RequirementTagCheckStarted? tagCheckStarted,
        [InjectOptional] RequirementTagCheckFinished? tagCheckFinished, Func<StartGame?>? startGame = null)
    {
        // Injected again from another container, it keeps what it was given before.
        _statistics = statistics ?? _statistics;
        _userData = userData ?? _userData;
        _enterQueue = enterQueue ?? _enterQueue;
        _tagCheckStarted = tagCheckStarted ?? _tagCheckStarted;
        _tagCheckFinished = tagCheckFinished ?? _tagCheckFinished;
        _startGame = startGame ?? _startGame;
        _injected = true;
    }

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed)
            Settings.OnChangeInt -= SettingChanged;
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        Settings.OnChangeInt += SettingChanged;
        _subscribed = true;
    }

    private void SettingChanged(string name, int value)
    {
        if (name == AssetDownloader.DownloadSettingsKey)
            Run();
    }

    private int GamesPlayed => _statistics?.GetLocalUserStats().GamesPlayed ?? 0;

    /// <summary>The next step of the onboarding for this visit to the menu.</summary>
    public void Run()
    {
        if (_userData?.HasCompletedOnboarding() == true)
            return;
        if (_userData?.HasCompletedTutorial() != true)
        {
            PlatformLog.Log(TrainingLog);
            StartCoroutine(WhenInjected(() => TestTutorial.RunTutorial()));
            return;
        }

        if (NeedsAutoQueue())
        {
            if (CanAutoQueue())
                StartCoroutine(WhenInjected(AutoQueue));
            else
                PlatformLog.Log(WaitingForMapsLog);
            return;
        }

        if (NeedsBattleButtonPrompt())
        {
            ShowPrompt();
            return;
        }

        Preferences.SetInt(OnboardingCompleteKey, 1);
        _userData?.UpdateOnboardingValue(true);
        Preferences.Save();
        PlatformLog.Log(CompleteLog);
    }

    /// <summary>Fewer games played (or quit) than the forced games drawn for this device.</summary>
    public bool NeedsAutoQueue()
    {
        SetForcedGames();
        return Math.Max(GamesPlayed, Preferences.GetInt(ForcedQuitKey, 0)) < S.ForcedGames;
    }

    /// <summary>The prompt has been shown fewer times than configured, and the player is within those visits' games.</summary>
    public bool NeedsBattleButtonPrompt()
    {
        int prompts = OnboardingConfig.Instance.GetValue(PromptedGamesKey);
        return Preferences.GetInt(PromptedGamesKey, 0) < prompts && GamesPlayed < prompts + S.ForcedGames;
    }

    /// <summary>The queue needs a map: one on the device, an empty download queue, or leave to download now.</summary>
    public bool CanAutoQueue()
    {
        if (CanAutoQueueCheck is { } check)
            return check();
        if (AssetDownloader.Instance is not { } downloader || downloader.BackgroundQueue.Count == 0)
            return true;
        if (AssetManager.Instance is { } assets && downloader.Tags.GetBundlesForTag(MapsTag)
                .Any(map => assets.HasBundle(map) && assets.HasBundle(BundleNameUtils.AddManifestExtension(map))))
            return true;
        return downloader.CanDownload();
    }

    /// <summary>Sets the prompt count back to 0 (at log-out).</summary>
    public static void ResetOnboarding()
    {
        Preferences.SetInt(PromptedGamesKey, 0);
        Preferences.Save();
    }

    // Drawn once per device: a stored number is never drawn again.
    private static void SetForcedGames()
    {
        S.ForcedGames = Preferences.GetInt(ForcedGamesKey, -1);
        if (S.ForcedGames != -1)
            return;
        OnboardingConfig config = OnboardingConfig.Instance;
        int drawn = 0;
        ABTestingRepo.Instance.GetTest(ForcedGamesTest).Run(() => drawn = config.GetValue(ForcedGamesA), () => drawn = config.GetValue(ForcedGamesB));
        S.ForcedGames = drawn;
        Preferences.SetInt(ForcedGamesKey, drawn);
        Preferences.Save();
    }

    private void AutoQueue()
    {
        QueueForced = true;
        PlatformLog.Log(AutoQueueLog);
        RequirementTagChecker.TagCheck(this, () => _tagCheckFinished?.Fire(), (tag, tags) => _tagCheckStarted?.Fire(tag, tags),
            RequirementTagChecker.OnlineTag, HasTag ?? (tag => AssetManager.Instance?.HasBundleTag(tag) ?? true),
            tag => AssetDownloader.Instance?.PrioritizeTag(tag));
        _startGame?.Invoke()?.ShowOnlineQueue();
        if (_enterQueue is { } enter && (enter.HasHandler || enter.NumListeners > 0))
            enter.Fire();
    }

    private void ShowPrompt()
    {
        if (BattleButtonPrompt is { } prompt)
            prompt.IsActive.Value = true;
        Preferences.SetInt(PromptedGamesKey, Preferences.GetInt(PromptedGamesKey, 0) + 1);
        Preferences.Save();
        PlatformLog.Log(PromptLog);
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(PromptShowEvent));
    }

    private IEnumerator WhenInjected(Action action)
    {
        while (!_injected)
            yield return null;
        action();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && QueueForced && PersistentData.GameInfo.GameState == GameInfo.Game.Main)
            StartCoroutine(WhenInjected(AutoQueue));
    }
}
