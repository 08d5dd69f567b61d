/*
 * Drives the menu's hub: the selected tab, the player's name and balances, the badges and the
 * prompts. Init and Attach hand over the services and overlays, Start then runs the first Showing,
 * and each later OnEnable runs it again. Showing subscribes to the signals, refreshes the labels,
 * selects the Battle tab, collects newly unlocked soldiers and leaves the choice of a prompt to
 * CheckPopups. A tab change goes through ActivatedTabIndex, whose handler TabChanged passes it to
 * the tab buttons, the contents and the leaderboard. Services and widgets may be null, and the
 * steps that need a missing one are skipped or use a default.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The menu's hub: five tabs (Battle selected at every showing), the player's name with level and XP bar, the
/// "HC" and "SC" amounts, the unread-news and never-selected-soldier badges. Each showing records newly unlocked
/// soldiers once for ever and offers at most one prompt: the level-up popup (whose close brings the unlock
/// celebration), else the e-mail link reminder when due.
/// </summary>
public class MainScreen : View
{
    /// <summary>
    /// The values are positions as well as names: MainScreenTemplates builds the buttons and the
    /// contents in this order, and TabChanged passes the index straight to the content switcher.
    /// Reordering here without reordering TabKeys and TabNames there would open the wrong content.
    /// </summary>
    public const int LeaderboardTab = 0;
    public const int SoldiersTab = 1;
    public const int BattleTab = 2;
    public const int NewsTab = 3;
    public const int ShopTab = 4;

    /// <summary>
    /// Holds 1 once SetCharactersSelectedIfOldUser has made its check, whatever the check found.
    /// </summary>
    public const string HasCheckedOldUserKey = "SoldiersOnboarding:HasCheckedOldUser";
    /// <summary>
    /// The placeholder takes the soldier's CharacterId, so an id of 7 gives
    /// "CharacterUnlockedEvent:7". Only the key's presence is tested; the time stored under it is
    /// not read here.
    /// </summary>
    public const string CharacterUnlockedKey = "CharacterUnlockedEvent:{0}";
    /// <summary>
    /// Read from the user data model as an int, and compared with the current rank to decide
    /// whether a level-up popup is due.
    /// </summary>
    public const string LastRankUpPopupRankKey = "LastRankUpPopupRank";
    /// <summary>
    /// Read as a long in Unix seconds, the same unit as the present time it is subtracted from.
    /// </summary>
    public const string LastLevelUpTimestampKey = "LastLevelUpTimestamp";
    public const string MoreThanOneUnlockedError = "Not handling more than one unlocked soldiers at once";
    public const string ShownLog = "Main screen shown";
    public const string LevelUpLog = "Main screen: level-up popup from ";
    public const string ReminderLog = "Main screen: e-mail link reminder";

    public TreeViewSwitcher? ParentViewSwitcher;

    /// <summary>
    /// Writing the value is what switches tabs, through TabChanged. The starting -1 is no tab at
    /// all, and TabChanged leaves the contents alone for it.
    /// </summary>
    [ChangeHandler(nameof(TabChanged))]
    public readonly ViewField<int> ActivatedTabIndex = new(-1);

    /// <summary>
    /// SelectTabWithoutAnimation raises this for one frame; the tabs get their copy both when it
    /// changes and ahead of each new index.
    /// </summary>
    [ChangeHandler(nameof(SkipTabAnimationChanged))]
    public readonly ViewField<bool> SkipTabAnimation = new(false);

    public Label? UserName;
    public Label? Diamonds;
    public Label? Cash;
    public View? UnreadNewsIcon;
    public Label? UnreadNews;
    public View? NeverSelectedNewCharactersIcon;
    public Label? NeverSelectedNewCharactersNumber;
    public PlayerLevel? Level;
    public View? UsernameBackground;
    public View? CurrencyBackground;
    public PlayerProgressBar? LevelProgress;

    /// <summary>The accounts page, opened by a click on the player's name.</summary>
    public AccountsContents? AccountsPage;

    /// <summary>The player's window: name, balances, statistics and accounts.</summary>
    public UserWindowContents? UserWindow;
    public readonly ViewField<bool> IsUserWindowOpen = new(false);
    public readonly ViewField<bool> IsSettingsOpen = new(false);
    /// <summary>
    /// OpenUserStatsWindow sets 1 and OpenUserAccountWindow sets 2 before they open the window.
    /// </summary>
    public readonly ViewField<int> InitialUserWindowTabIndex = new(1);
    /// <summary>
    /// Passed to the leaderboard at every opening, so that it leaves room for the bars; the
    /// template sets it.
    /// </summary>
    public RectOffset ScreenMargin = new();

    /// <summary>The top bar's button that opens the settings screen.</summary>
    public UISettingsButton? SettingsButton;

    /// <summary>The tab buttons, bound to <see cref="ActivatedTabIndex"/>.</summary>
    public List<MainTab> Tabs = new();

    /// <summary>The tabs' contents, one child per tab index.</summary>
    public ViewSwitcher? TabContents;

    /// <summary>
    /// Emptied at the start of each showing, filled by ProcessUnlockedCharacter and read when the
    /// level-up popup hands over to TryShowCharacterUnlocked.
    /// </summary>
    private readonly List<PlayerCharacterData> _newUnlockedSoldiers = new();
    private PlayerDisplayNameUpdatedSignal? _displayNameUpdated;
    private SuccessPurchasingSignal? _purchased;
    private ISocialService? _social;
    private ShowCharacterUnlockedPopUpSignal? _showCharacterUnlocked;
    private CloseSoldierUnlockedCelebrationSignal? _celebrationClosed;
    private VirtualCurrenciesChangedSignal? _currenciesChanged;
    private SoldierDetailSelectClickedSignal? _detailSelectClicked;
    private GameManagementGameLoadingSignal? _gameLoading;
    private LeaderboardScreenPresenter? _leaderboard;
    private UISounds? _sounds;
    private OverlayManager? _overlays;
    private IAccountManagementService? _account;
    private IAccountUserDataService? _userData;
    private IClientStatisticsService? _statistics;
    private IPlayerProgressService? _progress;
    private IPlayerCurrencyService? _currencies;
    private PlayFabUserDataModel? _userDataModel;
    private ITimeService? _time;
    private IPlayerCharacterService? _characters;
    private IPlayerService? _player;
    private MainUIModern? _mainUI;
    /// <summary>
    /// True while the signals of Subscribe are attached, so that a second call in the same
    /// direction does nothing.
    /// </summary>
    private bool _subscribed;

    /// <summary>The soldiers this showing found newly unlocked.</summary>
    public IReadOnlyList<PlayerCharacterData> NewUnlockedSoldiers => _newUnlockedSoldiers;

    /// <summary>
    /// Every dependency is optional: what the container lacks stays null, and the code that uses it
    /// must allow for that. Must run before Start, where the first showing attaches to the signals
    /// stored here.
    /// </summary>
    [Inject]
    public void Init(
        [InjectOptional] PlayerDisplayNameUpdatedSignal? displayNameUpdated,
        [InjectOptional] ShowCharacterUnlockedPopUpSignal? showCharacterUnlocked,
        [InjectOptional] CloseSoldierUnlockedCelebrationSignal? celebrationClosed,
        [InjectOptional] VirtualCurrenciesChangedSignal? currenciesChanged,
        [InjectOptional] SoldierDetailSelectClickedSignal? detailSelectClicked,
        [InjectOptional] GameManagementGameLoadingSignal? gameLoading,
        [InjectOptional] UISounds? sounds,
        [InjectOptional] IAccountManagementService? account,
        [InjectOptional] IAccountUserDataService? userData,
        [InjectOptional] IClientStatisticsService? statistics,
        [InjectOptional] IPlayerProgressService? progress,
        [InjectOptional] IPlayerCurrencyService? currencies,
        [InjectOptional] PlayFabUserDataModel? userDataModel,
        [InjectOptional] ITimeService? time,
        [InjectOptional] IPlayerCharacterService? characters,
        [InjectOptional] IPlayerService? player,
        [InjectOptional] SuccessPurchasingSignal? purchased,
        [InjectOptional] ISocialService? social)
    {
        _purchased = purchased;
        _social = social;
        _displayNameUpdated = displayNameUpdated;
        _showCharacterUnlocked = showCharacterUnlocked;
        _celebrationClosed = celebrationClosed;
        _currenciesChanged = currenciesChanged;
        _detailSelectClicked = detailSelectClicked;
        _gameLoading = gameLoading;
        _sounds = sounds;
        _account = account;
        _userData = userData;
        _statistics = statistics;
        _progress = progress;
        _currencies = currencies;
        _userDataModel = userDataModel;
        _time = time;
        _characters = characters;
        _player = player;
    }

    /// <summary>The root view and the overlays, which the template hands over (they are not in the container).</summary>
    public void Attach(MainUIModern? mainUI, OverlayManager? overlays, LeaderboardScreenPresenter? leaderboard)
    {
        _mainUI = mainUI;
        _overlays = overlays;
        _leaderboard = leaderboard;
        // The accounts page and the user window must already be on the screen, since overlays are
        // handed only to those that exist now. A null leaves the accounts page's overlays as they
        // were, while the window is given the null.
        if (AccountsPage is not null && overlays is not null)
            AccountsPage.Overlays = overlays;
        if (UserWindow is not null)
            UserWindow.Overlays = overlays;
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        ActivatedTabIndex.Value = -1;
    }

    public override void Initialize()
    {
        base.Initialize();
        IsUserWindowOpen.Value = false;
        IsSettingsOpen.Value = false;
        // Gives each tab the field itself, not its present value. A tab added to Tabs after this
        // loop gets no owner from here.
        foreach (var tab in Tabs)
            tab.Owner = ActivatedTabIndex;
    }

    // The template makes the screen enabled before it is injected: the first showing waits for its start.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_started)
            Showing();
    }

    /// <summary>
    /// Set by Start just before the first showing. Were OnEnable to run Showing before injection,
    /// Subscribe would mark itself done on null signals, and the call from Start would then return
    /// early with nothing attached.
    /// </summary>
    private bool _started;

    /// <summary>
    /// Runs once from Start and again at each later enabling. The list is cleared first because it
    /// must hold only what this showing finds.
    /// </summary>
    private void Showing()
    {
        _newUnlockedSoldiers.Clear();
        Subscribe(true);
        // The name and balances are left as they are while nobody is logged in.
        if (IsLoggedIn)
        {
            UpdateDisplayName();
            UpdateCurrencies();
        }

        StartCoroutine(SelectTabWithoutAnimation(BattleTab));
        // The count is text, and anything other than "0" lights the badge. TabChanged puts it out
        // when the News tab opens.
        if (PersistentData.UnreadNews != "0")
        {
            if (UnreadNews is not null)
                UnreadNews.Text.Value = PersistentData.UnreadNews;
            if (UnreadNewsIcon is not null)
                UnreadNewsIcon.IsActive.Value = true;
        }

        // The order matters: an old player's soldiers are marked as selected before the badge
        // counts those never selected, and the unlocked list is complete before CheckPopups can
        // show the popup whose closing reads it.
        SetCharactersSelectedIfOldUser();
        ProcessUnlockedCharacters();
        SetNeverSelectedCharactersNotification();
        var stats = _statistics?.GetLocalUserStats();
        PlatformLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}: level {1}, XP {2}", ShownLog, _progress?.GetLocalUserRank() ?? 0, stats?.Xp ?? 0));
        StartCoroutine(CheckPopups());
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        Showing();
        // Kept out of Subscribe, which ends with each disabling: this listener lasts until the
        // screen is destroyed, so a loading game removes the screen even while it is disabled.
        _gameLoading?.ListenTry(DestroyBeforeCombat);
        // The message is shown only to a player who has finished both the tutorial and the
        // onboarding, but it is emptied in either case. A message that arrives too early is
        // therefore dropped, not kept for later.
        if (!string.IsNullOrEmpty(PersistentData.DelayedToastMessage))
        {
            if (_userData is { } data && data.HasCompletedTutorial() && data.HasCompletedOnboarding())
                Overlay<ToastPopup>()?.ShowSuccess(PersistentData.DelayedToastMessage);
            PersistentData.DelayedToastMessage = string.Empty;
        }
    }

    protected override void OnDestroy()
    {
        // Covers a screen that is destroyed in some other way than by DestroyBeforeCombat, which
        // detaches the listener itself.
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        base.OnDestroy();
    }

    /// <summary>
    /// A missing account service counts as logged out, because null is not equal to true.
    /// </summary>
    private bool IsLoggedIn => _account?.IsLoggedIn() == true;

    /// <summary>
    /// Attaches or detaches the signals that matter only while the screen is enabled. The two
    /// branches must name the same pairs: a listener added to the first alone would stay attached
    /// after disabling and be attached once more at the next showing.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
        {
            _displayNameUpdated?.ListenTry(UpdateDisplayName);
            _purchased?.ListenTry(TryToConnectThirdParty);
            _detailSelectClicked?.ListenTry(SoldierSelected);
            _celebrationClosed?.ListenTry(GoToSoldiers);
            _currenciesChanged?.ListenTry(CurrenciesChanged);
        }
        else
        {
            _displayNameUpdated?.UnlistenTry(UpdateDisplayName);
            _purchased?.UnlistenTry(TryToConnectThirdParty);
            _detailSelectClicked?.UnlistenTry(SoldierSelected);
            _celebrationClosed?.UnlistenTry(GoToSoldiers);
            _currenciesChanged?.UnlistenTry(CurrenciesChanged);
        }
    }

    // ---- tabs ----

    public IEnumerator SelectTabWithoutAnimation(int tabIndex)
    {
        // The flag must go up before the index changes, because TabChanged copies it to the tabs
        // together with the new index.
        SkipTabAnimation.Value = true;
        ActivatedTabIndex.Value = tabIndex;
        // The flag stays up for one frame and then drops, so that later changes of tab, such as
        // OpenShop, animate again.
        yield return null;
        SkipTabAnimation.Value = false;
    }

    public void GoToBattle() => StartCoroutine(SelectTabWithoutAnimation(BattleTab));

    public void GoToSoldiers() => StartCoroutine(SelectTabWithoutAnimation(SoldiersTab));

    public void GoToShop() => StartCoroutine(SelectTabWithoutAnimation(ShopTab));

    /// <summary>
    /// The soldier is not looked at: confirming any choice in the detail view leads back to the
    /// Battle tab.
    /// </summary>
    public void SoldierSelected(PlayerCharacterData playerCharacterData) => StartCoroutine(SelectTabWithoutAnimation(BattleTab));

    /// <summary>
    /// Unlike GoToShop, this plays the tap sound and writes the index directly, so SkipTabAnimation
    /// is not raised for the change.
    /// </summary>
    public void OpenShop()
    {
        PlayTapSound();
        ActivatedTabIndex.Value = ShopTab;
    }

    public void OpenSettingsScreen()
    {
        PlayTapSound();
        IsSettingsOpen.Value = true;
    }

    public void OpenUserStatsWindow()
    {
        PlayTapSound();
        InitialUserWindowTabIndex.Value = 1;
        IsUserWindowOpen.Value = true;
        UserWindow?.Open();
    }

    /// <summary>
    /// Serves as the button action of both e-mail popups as well. The window is opened first and
    /// the accounts page after it, with the starting tab set before either.
    /// </summary>
    public void OpenUserAccountWindow()
    {
        PlayTapSound();
        InitialUserWindowTabIndex.Value = 2;
        IsUserWindowOpen.Value = true;
        UserWindow?.Open();
        AccountsPage?.Open();
    }

    /// <summary>The leaderboard tab's screen, which lies over the tabs' contents: the player's window hides it while open.</summary>
    public LeaderboardScreenPresenter? Leaderboard => _leaderboard;

    /// <summary>Shows the leaderboard again when its tab is the one selected.</summary>
    public void ReopenLeaderboardIfSelected()
    {
        // Does nothing if another tab is selected, if there is no leaderboard or if it is already
        // active, so repeated calls do not open it twice.
        if (ActivatedTabIndex.Value == LeaderboardTab && _leaderboard is { IsActive.Value: false } leaderboard)
            leaderboard.OpenScreen(ScreenMargin, false);
    }

    public void PlayTapSound() => (_sounds ?? UISounds.Instance)?.PlayBattleSound();

    public void SkipTabAnimationChanged()
    {
        foreach (var tab in Tabs)
            tab.SkipAnimation.Value = SkipTabAnimation.Value;
    }

    public void TabChanged()
    {
        // The tabs follow the screen's index before they react to it.
        foreach (var tab in Tabs)
        {
            // The flag goes to a tab before the index does: setting the index is what makes the
            // tab react, and by then it must know whether to animate.
            tab.SkipAnimation.Value = SkipTabAnimation.Value;
            tab.ActivatedTabIndex.Value = ActivatedTabIndex.Value;
        }

        if (ActivatedTabIndex.Value >= 0)
            TabContents?.SwitchTo(ActivatedTabIndex.Value, animate: false);
        // The badge updates below, like the leaderboard's own opening and closing, are reached
        // only once Attach has given a leaderboard.
        if (_leaderboard is null)
            return;
        // Whether the soldiers' badge shows depends on the selected tab, so it is worked out again
        // at each change.
        SetNeverSelectedCharactersNotification();
        switch (ActivatedTabIndex.Value)
        {
            case NewsTab:
                // Opening the News tab hides the badge until the next showing, which lights it
                // again if PersistentData.UnreadNews is still not "0".
                if (UnreadNewsIcon is not null)
                    UnreadNewsIcon.IsActive.Value = false;
                _leaderboard.CloseScreen();
                break;
            case LeaderboardTab:
                _leaderboard.OpenScreen(ScreenMargin, false);
                break;
            // Takes Battle, Soldiers and Shop, and also -1: the leaderboard lies over the contents
            // and would cover them if left open.
            default:
                _leaderboard.CloseScreen();
                break;
        }
    }

    // ---- name and currencies ----

    public void UpdateMainScreen()
    {
        // This check is the only difference from UpdateUserInformation, which refreshes the same
        // labels without asking about the login.
        if (!IsLoggedIn)
            return;
        UpdateDisplayName();
        UpdateCurrencies();
    }

    public void UpdateUserInformation()
    {
        UpdateDisplayName();
        UpdateCurrencies();
    }

    public void UpdateDisplayName()
    {
        if (UserName is not null)
            UserName.Text.Value = _account?.GetDisplayName() ?? string.Empty;
        // Measured after the text is set, since the width must be that of the new name. A name 250
        // wide gives a background of 250 and an XP bar of 261; one 90 wide is raised to 180 and
        // 191, the sizes the template starts with.
        float w = Math.Max(180f, UserName?.TextComponent.PreferredWidth ?? 0f);
        if (UsernameBackground is not null)
            UsernameBackground.RectTransform.SizeDelta = UsernameBackground.RectTransform.SizeDelta with { X = w };
        if (Level is not null && _progress is not null)
            Level.Level.Value = _progress.GetLocalUserRank();
        if (LevelProgress is not null)
        {
            LevelProgress.RectTransform.SizeDelta = LevelProgress.RectTransform.SizeDelta with { X = w + 11f };
            LevelProgress.Refresh();
            LevelProgress.LayoutChanged();
        }
    }

    public void UpdateCurrencies()
    {
        if (_currencies is null)
            return;
        if (Diamonds is not null)
            Diamonds.Text.Value = _currencies.GetCurrencyAmount(ShopConstants.HardCurrencyIdentifier).ToString(CultureInfo.InvariantCulture);
        if (Cash is not null)
            Cash.Text.Value = _currencies.GetCurrencyAmount(ShopConstants.SoftCurrencyIdentifier).ToString(CultureInfo.InvariantCulture);
        float diamonds = Diamonds?.TextComponent.PreferredWidth ?? 0f, cash = Cash?.TextComponent.PreferredWidth ?? 0f;
        // The background only ever grows. From 600, amounts 220 and 180 wide need 400 and leave it
        // at 600; 350 and 300 widen it to 650, where it stays when the amounts shrink again.
        if (CurrencyBackground is not null)
            CurrencyBackground.RectTransform.SizeDelta = CurrencyBackground.RectTransform.SizeDelta with { X = Math.Max(CurrencyBackground.RectTransform.SizeDelta.X, diamonds + cash) };
    }

    /// <summary>
    /// The signal's currency and price are ignored, and both balances are read afresh from the
    /// currency service.
    /// </summary>
    public void CurrenciesChanged(VirtualCurrency currency, int price) => UpdateCurrencies();

    // ---- prompts ----

    public IEnumerator CheckPopups()
    {
        // Waits a frame after the showing before any prompt. A level-up that returns true holds
        // the reminder back without reporting it as shown, so it can still come at a later
        // showing.
        yield return null;
        if (!TryShowLevelUpPopUp())
            TryShowVerifyEmailReminderPopup();
    }

    /// <summary>
    /// Returns true only when the rank has risen above the last one recorded; missing services
    /// count as no level-up.
    /// </summary>
    public bool TryShowLevelUpPopUp()
    {
        if (_progress is null || _userDataModel is null || _userData is null)
            return false;
        // The recorded rank is raised to MinRank if it lies below. With a MinRank of 1 and a
        // recorded 0, a current rank of 1 shows nothing, while a current rank of 3 shows one popup
        // from 1 to 3, not one for each level.
        int previous = Math.Max(_progress.MinRank, _userDataModel.GetIntData(LastRankUpPopupRankKey));
        int current = _progress.GetLocalUserRank();
        if (previous >= current)
            return false;
        ShowLevelUpPopup(current, previous);
        // Prefers the cached server time to the device's clock. The kind is forced to UTC because
        // DateTimeOffset would take a value of unspecified kind as local time and shift the
        // seconds by the time zone.
        long now = _time is { IsServerTimeCached: true } time ? new DateTimeOffset(DateTime.SpecifyKind(time.CachedServerNow, DateTimeKind.Utc)).ToUnixTimeSeconds() : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The previous time must be read before UpdateRankUpPopupData is given the new one, or the
        // interval sent to analytics could come out as zero.
        long last = _userDataModel.GetLongData(LastLevelUpTimestampKey);
        SendLevelUpPopupAnalyticsEvent(now, last);
        _userData.UpdateRankUpPopupData(current, now);
        return true;
    }

    public void ShowLevelUpPopup(int currentRank, int previousRank)
    {
        // Only a rise from rank 1 takes the first-time texts: 1 to 2 and 1 to 4 do, 2 to 3 does
        // not. All four keys share the suffix, so each text needs both variants, and the subtitle
        // may hold {0} for the new rank.
        string suffix = previousRank == 1 ? "_first_levelup" : string.Empty;
        string title = Localisation._("levelup_popup_title" + suffix);
        string subtitle = string.Format(CultureInfo.InvariantCulture, Localisation._("levelup_popup_subtitle" + suffix), currentRank);
        string message = Localisation._("levelup_popup_message" + suffix);
        string button = Localisation._("levelup_popup_ok_button_label" + suffix);
        PlatformLog.Log(LevelUpLog + previousRank + " to " + currentRank);
        Overlay<LevelUpPopup>()?.Show(title, subtitle, message, button, previousRank, currentRank, TryShowCharacterUnlocked);
    }

    public void SendLevelUpPopupAnalyticsEvent(long currentTimestamp, long previousTimestamp)
    {
        // A previous time of 0 stands for no earlier level-up and is sent as 0, not as the whole
        // span since 1970. Otherwise 1000 after 400 gives 600 seconds.
        long since = previousTimestamp != 0 ? currentTimestamp - previousTimestamp : 0;
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("level_up")
            .Add("level", _progress?.GetLocalUserRank() ?? 0).Add("gamesPlayed", GamesPlayed).Add("timeSinceLastLevelUp", since));
    }

    public bool TryShowVerifyEmailReminderPopup()
    {
        // The user data service decides when the reminder is due, and ShowedLinkReminderPopup
        // below tells the same service that its turn has been used.
        if (_userData is null || !_userData.ShouldShowLinkReminderPopup())
            return false;
        if (Overlay<InfoPopupModern>() is { } popup)
        {
            popup.Show(Localisation._("verify_email_popup_title"), Localisation._("verify_email_popup_description"),
                Localisation._("verify_email_popup_quit_close"), OpenUserAccountWindow, confirmActionByClosing: false);
            popup.SetButtonColor(InfoPopupModern.ButtonColor.Green);
        }

        PlatformLog.Log(ReminderLog);
        _userData.ShowedLinkReminderPopup();
        return true;
    }

    // ---- purchases ----

    /// <summary>After a purchase, a player without a linked account is offered the social link, so the purchase is not lost.</summary>
    public void TryToConnectThirdParty()
    {
        if (_account is null || _account.IsAnyAccountLinked(false))
            return;
        // Without a social service there is nothing to connect to, so the player goes straight to
        // the e-mail popup.
        if (_social is null)
        {
            ShowVerifyEmailPopup();
            return;
        }

        // Finishes later, after this method has returned. Success shows a toast; a failure,
        // whatever its reason, falls back to the e-mail popup.
        _social.ConnectAndLink()
            .Then(() => Overlay<ToastPopup>()?.ShowInfo(Localisation._("toast_message_social_login_after_purchase")))
            .Catch(_ => ShowVerifyEmailPopup());
    }

    public void ShowVerifyEmailPopup()
    {
        // The link is checked again because this can run long after the purchase, from the failed
        // connection, and an account may have been linked meanwhile.
        if (_account?.IsAnyAccountLinked(false) == true || Overlay<InfoPopupModern>() is not { } popup)
            return;
        popup.Show(Localisation._("dont_lose_purchase_popup_title"), Localisation._("dont_lose_purchase_description"),
            Localisation._("dont_lose_purchase_quit_close"), OpenUserAccountWindow, confirmActionByClosing: false);
        popup.SetButtonColor(InfoPopupModern.ButtonColor.Green);
    }

    // ---- soldiers ----

    public void TryShowCharacterUnlocked()
    {
        if (_newUnlockedSoldiers.Count == 0)
            return;
        // Only the first soldier is celebrated. The others are logged as an error, and as their
        // keys are already stored, the next showing will not list them.
        if (_newUnlockedSoldiers.Count > 1)
            PlatformLog.LogError(MoreThanOneUnlockedError);
        ShowCharacterUnlockedPopUp(_newUnlockedSoldiers[0]);
    }

    public void ShowCharacterUnlockedPopUp(PlayerCharacterData playerCharacterData)
    {
        // The popup is made active before the signal fires, since a view that listens only while
        // active would miss it.
        if (_mainUI?.CelebrationPopup is { } celebration)
            celebration.IsActive.Value = true;
        PlatformLog.Log("Main screen: soldier unlocked " + playerCharacterData.CharacterId);
        _showCharacterUnlocked?.Fire(playerCharacterData);
    }

    public int GetNewSoldiersCount()
    {
        if (_characters is null)
            return 0;
        // With no current soldier, int.MinValue serves as an id that no soldier is expected to
        // have, so none is left out. With five owned and two never selected, one of them the
        // current one, the count is 1.
        int current = _player?.GetCurrentCharacter()?.UnitDataId ?? int.MinValue;
        return _characters.GetCharactersAsReadonly().Count(c => c.UnitDataId != current && !c.HasBeenSelected());
    }

    public void SetNeverSelectedCharactersNotification()
    {
        int count = GetNewSoldiersCount();
        // The badge is hidden on the Soldiers tab itself and when the count is zero; the number is
        // rewritten only when it will be seen.
        bool show = ActivatedTabIndex.Value != SoldiersTab && count != 0;
        if (show && NeverSelectedNewCharactersNumber is not null)
            NeverSelectedNewCharactersNumber.Text.Value = count.ToString(CultureInfo.InvariantCulture);
        if (NeverSelectedNewCharactersIcon is not null)
            NeverSelectedNewCharactersIcon.IsActive.Value = show;
    }

    /// <summary>
    /// Runs its check once for the stored preferences. Without the character service it returns
    /// before storing anything, so a later showing can still make the check.
    /// </summary>
    public void SetCharactersSelectedIfOldUser()
    {
        if (_characters is null || Preferences.GetInt(HasCheckedOldUserKey) == 1)
            return;
        var owned = _characters.GetCharactersAsReadonly();
        // Exactly five soldiers mark an old player, and all of them then count as selected; four
        // or six change nothing. The key is stored either way, so reaching five later has no
        // effect.
        if (owned.Count == 5)
        {
            foreach (var character in owned)
                character.SetSelected();
        }

        Preferences.SetInt(HasCheckedOldUserKey, 1);
        Preferences.Save();
    }

    public void ProcessUnlockedCharacters()
    {
        if (_characters is null)
            return;
        foreach (var character in _characters.GetCharactersAsReadonly())
            ProcessUnlockedCharacter(character);
    }

    public void ProcessUnlockedCharacter(PlayerCharacterData character)
    {
        string key = string.Format(CultureInfo.InvariantCulture, CharacterUnlockedKey, character.CharacterId);
        // A stored key means that the soldier was already reported, so it neither joins the list
        // nor sends the event again.
        if (Preferences.HasKey(key))
            return;
        _newUnlockedSoldiers.Add(character);
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("soldier_unlocked")
            .Add("character_name", character.CharacterName).Add("character_type", character.CharacterType)
            .Add("level", _progress?.GetLocalUserRank() ?? 0).Add("games_played", GamesPlayed));
        // Stored as soon as the soldier is found, not when the celebration is shown, so each
        // soldier is listed by one showing only, even if no popup follows.
        Preferences.SetString(key, DateTime.Now.ToString("O", CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>
    /// Runs when a game starts loading. The view leaves the stack before its scene object is
    /// destroyed, so the stack does not keep a destroyed view on top.
    /// </summary>
    public void DestroyBeforeCombat(GameManager gameManager)
    {
        ViewStackManager.PopViewIfTop(this);
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        Destroy(SceneObject);
    }

    private int GamesPlayed => _statistics?.GetLocalUserStats().GamesPlayed ?? 0;

    /// <summary>
    /// Uses the overlays from Attach, or else the shared instance; with neither the result is null,
    /// which callers must allow for.
    /// </summary>
    private T? Overlay<T>() where T : class => (_overlays ?? OverlayManager.Instance)?.GetOverlay<T>();
}
