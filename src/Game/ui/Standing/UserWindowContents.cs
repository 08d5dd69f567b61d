/*
 * OnEnable refreshes the name and balances of a logged-in player, subscribes to the account and
 * currency signals and picks the first tab from the account's state. A change of ActivatedTabIndex
 * runs ActivatedTabChanged, which passes the number to the tab buttons and the contents and opens
 * the accounts page when its tab is chosen. OnDisable drops those subscriptions and sets the index
 * back to -1, so the next opening starts from no tab. The ways out to the menu, the settings and
 * the shop go through Close, while a loading match destroys the window.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The player's window of the main menu: the display name (smaller when it is long), both balances, and the
/// messages, statistics and accounts tabs; it opens on the statistics for a fully linked account, else on the
/// accounts. It leads to the name popup, the shop and the settings, and goes away when a match loads.
/// </summary>
public class UserWindowContents : View, VeskCo.Osk.UI.Interfaces.IBackButtonHandler
{
    /// <summary>
    /// The numbers select the view in TabContents, so they must keep to the order of the contents.
    /// An index of -1 stands for no tab.
    /// </summary>
    public enum TabIndex
    {
        Messages = 0,
        Stats = 1,
        Accounts = 2,
    }

    /// <summary>
    /// Widest name, by a label's PreferredWidth, that keeps the large font; only a greater width
    /// gets the small one.
    /// </summary>
    public const float NameWidthLimit = 344f;
    public const int LargeFontSize = 63;
    public const int SmallFontSize = 41;

    public readonly ViewField<int> InitialTabIndex = new((int)TabIndex.Stats);

    [ChangeHandler(nameof(ActivatedTabChanged))]
    public readonly ViewField<int> ActivatedTabIndex = new(-1);

    public readonly ViewField<bool> SkipTabAnimation = new(false);
    public Label? Cash;
    public readonly ViewField<float> CurrencyLength = new(0f);
    public Label? Diamonds;
    public Label? UserName;
    public Label? InvisibleUserName;
    public readonly ViewField<float> UsernameWidth = new(0f);
    public readonly ViewField<bool> IsShowingUsername = new(false);
    public AccountsContents? AccountsContentsView;

    /// <summary>The tabs' contents by tab number, and their buttons.</summary>
    public ViewSwitcher? TabContents;
    public List<CustomTab> Tabs = new();

    /// <summary>The menu this window belongs to, and the overlays of its popups.</summary>
    public MainScreen? MainScreen;
    public OverlayManager? Overlays;

    private UISounds? _uiSounds;
    private GameManagementGameLoadingSignal? _gameLoading;
    private IAccountManagementService? _accountManagementService;
    private LinkedAccountsUpdatedSignal? _linkedAccountsUpdatedSignal;
    private PlayerDisplayNameUpdatedSignal? _playerDisplayNameUpdatedSignal;
    private IPlayerCurrencyService? _playerCurrencyService;
    private VirtualCurrenciesChangedSignal? _currenciesChanged;
    /// <summary>
    /// Lets Subscribe act only on a change of state, so a repeated call does not add the handlers
    /// twice.
    /// </summary>
    private bool _subscribed;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds, [InjectOptional] GameManagementGameLoadingSignal? gameLoading,
        [InjectOptional] IAccountManagementService? accountManagementService, [InjectOptional] LinkedAccountsUpdatedSignal? linkedAccountsUpdatedSignal,
        [InjectOptional] PlayerDisplayNameUpdatedSignal? playerDisplayNameUpdatedSignal, [InjectOptional] IPlayerCurrencyService? playerCurrencyService,
        [InjectOptional] VirtualCurrenciesChangedSignal? currenciesChanged)
    {
        _uiSounds = uiSounds;
        _gameLoading = gameLoading;
        _accountManagementService = accountManagementService;
        _linkedAccountsUpdatedSignal = linkedAccountsUpdatedSignal;
        _playerDisplayNameUpdatedSignal = playerDisplayNameUpdatedSignal;
        _playerCurrencyService = playerCurrencyService;
        _currenciesChanged = currenciesChanged;
        // Kept outside Subscribe and held until the window is destroyed, because a match may load
        // while the window is disabled.
        _gameLoading?.ListenTry(DestroyBeforeCombat);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The buttons all get the window's own index field, so they share one selection.
        foreach (var tab in Tabs)
            tab.Owner = ActivatedTabIndex;
        AccountsContentsView?.IsActive.Changed += AccountsPageShown;
    }

    // The accounts tab is the accounts page: leaving the page from that tab leaves the window.
    private void AccountsPageShown(bool shown)
    {
        // Close clears the window's IsActive before it hides the page. Without that check, hiding
        // the page there would call CloseScreen a second time.
        if (!shown && IsActive.Value && ActivatedTabIndex.Value == (int)TabIndex.Accounts)
            CloseScreen();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_accountManagementService?.IsLoggedIn() == true)
        {
            UpdateDisplayName();
            UpdateCurrencies();
        }

        // Checks the visible label itself. UpdateDisplayName measures the invisible one and takes
        // 0 when it is missing, which would leave a long name in the large font.
        if (UserName is not null && UserName.TextComponent.PreferredWidth > NameWidthLimit)
            UserName.TextComponent.FontSize = SmallFontSize;
        Subscribe(true);
        UpdateUsernameUi();
        // Has to come before the next line, which reads the InitialTabIndex set here.
        SetTabIndexByAccountStatus();
        StartCoroutine(SelectTab(InitialTabIndex.Value));
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        // The first value switches the contents back to the statistics; -1 then clears the buttons
        // and leaves the contents alone. Whichever tab the next opening picks is then a change, so
        // ActivatedTabChanged runs.
        ActivatedTabIndex.Value = (int)TabIndex.Stats;
        ActivatedTabIndex.Value = -1;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        base.OnDestroy();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
        {
            _linkedAccountsUpdatedSignal?.ListenTry(UpdateUsernameUi);
            _playerDisplayNameUpdatedSignal?.ListenTry(UpdateDisplayName);
            _currenciesChanged?.ListenTry(CurrenciesChanged);
        }
        else
        {
            _linkedAccountsUpdatedSignal?.UnlistenTry(UpdateUsernameUi);
            _playerDisplayNameUpdatedSignal?.UnlistenTry(UpdateDisplayName);
            _currenciesChanged?.UnlistenTry(CurrenciesChanged);
        }
    }

    /// <summary>
    /// The skip flag goes on before the index changes, so it is already set when the change reaches
    /// the tabs. It goes off after one yield, and later selections are animated again.
    /// </summary>
    public IEnumerator SelectTab(int tab)
    {
        SkipTabAnimation.Value = true;
        ActivatedTabIndex.Value = tab;
        yield return null;
        SkipTabAnimation.Value = false;
    }

    /// <summary>
    /// A missing account service counts as not fully linked and leads to the accounts tab.
    /// </summary>
    public void SetTabIndexByAccountStatus() =>
        InitialTabIndex.Value = (int)(_accountManagementService?.IsAccountFullyLinked() == true ? TabIndex.Stats : TabIndex.Accounts);

    /// <summary>
    /// The name is shown only with both a verified email and a linked social account. Without the
    /// service the field keeps its value.
    /// </summary>
    public void UpdateUsernameUi()
    {
        if (_accountManagementService is not null)
            IsShowingUsername.Value = _accountManagementService.IsEmailVerified() && _accountManagementService.IsSocialAccountLinked();
    }

    public void ActivatedTabChanged()
    {
        foreach (var tab in Tabs)
            tab.ActivatedTabIndex.Value = ActivatedTabIndex.Value;
        if (ActivatedTabIndex.Value >= 0)
            TabContents?.SwitchTo(ActivatedTabIndex.Value, animate: false);
        // The page is opened only inside an active window, so the index changes made in OnDisable
        // cannot bring it up, and a page already open is not opened again.
        if (ActivatedTabIndex.Value == (int)TabIndex.Accounts && IsActive.Value && AccountsContentsView is { IsActive.Value: false } page)
            page.Open();
    }

    public void UpdateDisplayName()
    {
        string name = _accountManagementService?.GetDisplayName() ?? string.Empty;
        if (InvisibleUserName is not null)
            InvisibleUserName.Text.Value = name;
        if (UserName is null)
            return;
        // This method leaves the invisible label's font alone, so the width does not depend on the
        // size an earlier name left on UserName. A width of 400 gives size 41, while exactly 344
        // still gives 63.
        float measured = InvisibleUserName?.TextComponent.PreferredWidth ?? 0f;
        UserName.TextComponent.FontSize = measured > NameWidthLimit ? SmallFontSize : LargeFontSize;
        UserName.Text.Value = name;
        // Read last, because the width depends on both the font size and the text just set.
        UsernameWidth.Value = UserName.TextComponent.PreferredWidth;
    }

    public void UpdateCurrencies()
    {
        if (_playerCurrencyService is null)
            return;
        if (Diamonds is not null)
            Diamonds.Text.Value = _playerCurrencyService.GetCurrencyAmount(ShopConstants.HardCurrencyIdentifier).ToString(CultureInfo.InvariantCulture);
        if (Cash is not null)
            Cash.Text.Value = _playerCurrencyService.GetCurrencyAmount(ShopConstants.SoftCurrencyIdentifier).ToString(CultureInfo.InvariantCulture);
        // A missing label adds 0: widths of 80 and 120 give 200, and 80 alone gives 80.
        CurrencyLength.Value = (Diamonds?.TextComponent.PreferredWidth ?? 0f) + (Cash?.TextComponent.PreferredWidth ?? 0f);
    }

    /// <summary>
    /// The signal's arguments are not used; both balances are read again from the service.
    /// </summary>
    public void CurrenciesChanged(VirtualCurrency currency, int amount) => UpdateCurrencies();

    public void UpdateUserInformation()
    {
        UpdateDisplayName();
        UpdateCurrencies();
    }

    public void ClickEditUsername()
    {
        _uiSounds?.PlayBattleSound();
        Manager?.GetOverlay<UsernamePopup>()?.Show();
    }

    public void GoBack()
    {
        _uiSounds?.PlayBattleSound();
        CloseScreen();
    }

    public void CloseScreen() => Close(reopenLeaderboard: true);

    /// <summary>
    /// The window goes inactive before its page does, which AccountsPageShown relies on. OpenShop
    /// passes false because it moves the menu to the shop tab straight afterwards.
    /// </summary>
    private void Close(bool reopenLeaderboard)
    {
        ViewStackManager.PopViewIfTop(this);
        IsActive.Value = false;
        if (AccountsContentsView is { IsActive.Value: true } page)
            page.IsActive.Value = false;
        MainScreen?.UpdateMainScreen();
        if (reopenLeaderboard)
            MainScreen?.ReopenLeaderboardIfSelected();
    }

    /// <summary>
    /// With a logged-out accounts page, back offers to quit the game instead of leaving the window.
    /// </summary>
    public void HandleBackEvent()
    {
        if (AccountsContentsView is { IsLoggedOut.Value: true })
            ShowQuitPopup();
        else
            CloseScreen();
    }

    /// <summary>
    /// Does nothing when the popup can't be found. Confirming quits the application; the cancel
    /// button gets no action.
    /// </summary>
    public void ShowQuitPopup()
    {
        if (Manager?.GetOverlay<YesOrNoPopup>() is not { } popup)
            return;
        popup.Show(MenuResources.Text("main_quit_title"), MenuResources.Text("main_quit_message"), MenuResources.Text("main_quit_confirm_button"),
            MenuResources.Text("main_quit_cancel_button"), () => Application.Quit(), null);
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Green, YesOrNoPopup.ButtonColor.Red);
    }

    public void OpenSettingsScreen()
    {
        Close(reopenLeaderboard: true);
        MainScreen?.OpenSettingsScreen();
    }

    public void OpenShop()
    {
        _uiSounds?.PlayBattleSound();
        Close(reopenLeaderboard: false);
        // Runs on the main screen because Close has just deactivated this window, which would
        // otherwise have to carry the coroutine.
        if (MainScreen is not null)
            MainScreen.StartCoroutine(MainScreen.SelectTabWithoutAnimation(MainScreen.ShopTab));
    }

    /// <summary>
    /// Unlike Open, this does not push the window on the view stack itself, and it goes straight to
    /// the accounts page.
    /// </summary>
    public void OpenRegisterWindow()
    {
        MainScreen?.Leaderboard?.CloseScreen();
        IsActive.Value = true;
        AccountsContentsView?.Open();
        AccountsContentsView?.ShowAccountContentsBlocking();
    }

    /// <summary>Opens the window over the menu; the tab follows the account's state.</summary>
    public void Open()
    {
        MainScreen?.Leaderboard?.CloseScreen();
        IsActive.Value = true;
        ViewStackManager.PushView(this);
    }

    /// <summary>
    /// Leaves the view stack before the object is destroyed, so that the stack does not keep a dead
    /// view on top. The argument only matches the signal's shape. OnDestroy stops listening too,
    /// for a window destroyed in another way.
    /// </summary>
    public void DestroyBeforeCombat(GameManager gameManager)
    {
        ViewStackManager.PopViewIfTop(this);
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        Destroy(SceneObject);
    }

    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;
}
