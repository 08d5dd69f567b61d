/*
 * Runs the account page as a small state machine over view fields: methods read the account
 * service, store what they find in the fields, and Refresh turns the fields into visible buttons
 * and label texts. Enabling the page subscribes to the linked-accounts signal, draws the known
 * state and then asks for fresh addresses; the signal leads back into UpdateAmsUiElements. Slow
 * actions show the loading overlay, start a promise and finish in its callbacks, where a switch or
 * log-out ends in a restart of the game. The services are optional, so a missing one reads as "not
 * linked" or makes the action do nothing or fail visibly. Init has to supply them before the page
 * is enabled for it to fill itself.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using PlayFab;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The accounts page: the account id, the attached address and whether it is confirmed, the social link and a
/// status line of what is still missing; it registers or changes the address, resends the confirmation mail,
/// opens the password-recovery page, connects the social platform (or switches to the account it already
/// belongs to) and logs out. It follows the linked-accounts signal, so a confirmation made elsewhere shows once
/// the addresses are read again (on opening, and when the window gets the focus back). Main thread.
/// </summary>
public sealed class AccountsContents : View, IBackButtonHandler
{
    /// <summary>
    /// The three time-outs are handed to the loading overlay, not to the request. Nothing here
    /// cancels a request when its time runs out, so its callbacks can still run after the overlay
    /// has gone.
    /// </summary>
    public const float ConnectTimeOut = 10f;
    public const float SwitchTimeOut = 20f;
    public const float LogoutTimeOut = 10f;
    public const float ToastSeconds = 3f;
    public const string OpenedLog = "Accounts page: ";
    public const string LogoutFailedLog = "Log-out refused: ";
    public const string LoggedOutLog = "Logged out; restarting";

    /// <summary>True exactly while no social account is linked (the connect button shows then).</summary>
    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> IsSocialPlatformConnected = new(true);

    /// <summary>
    /// Holds the finished text, not a key. SetSocialPlatformConnection writes it, and Refresh
    /// copies it to the label.
    /// </summary>
    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<string> SocialPlatformConnectionText = new(string.Empty);

    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<Color> SocialPlatformConnectionColor = new(Color.White);

    /// <summary>
    /// Gates the whole e-mail group: while it is false, Refresh hides the register, change, resend
    /// and recover buttons whatever the state of the address.
    /// </summary>
    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> IsEmailButtonActive = new(true);

    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> IsGooglePlayButtonActive = new(true);

    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> IsGameCenterButtonActive = new(false);

    /// <summary>
    /// Set by ShowAccountContentsBlocking and cleared by Open, so an ordinary opening does not
    /// inherit the logged-out state of an earlier one.
    /// </summary>
    public readonly ViewField<bool> IsLoggedOut = new(false);

    public Label? PlayerIdLabel;

    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> AmsEmailSet = new(false);

    /// <summary>
    /// Matters for drawing only together with AmsEmailSet: without an address Refresh shows the "no
    /// e-mail" text and hides the resend button, whatever this says.
    /// </summary>
    [ChangeHandler(nameof(Refresh))]
    public readonly ViewField<bool> AmsEmailVerified = new(false);

    public Label? UserEmailAddressLabel;
    public Label? EmailStateLabel;
    public Label? StatusWarningMessage;
    public Label? SocialConnectionLabel;

    /// <summary>
    /// Derived by UpdateAccountStatus from the service, the platform and the beta flag. It has no
    /// change handler because Refresh does not draw it.
    /// </summary>
    public readonly ViewField<bool> IsAccountFullyLinked = new(false);

    public TrapezoidBackground? RegisterButton;
    public TrapezoidBackground? ChangeEmailButton;
    public TrapezoidBackground? ResendButton;
    public TrapezoidBackground? RecoverPasswordButton;
    public TrapezoidBackground? ConnectButton;
    public TrapezoidBackground? LogoutButton;
    public TrapezoidBackground? BackButton;

    /// <summary>The overlays of the menus; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    /// <summary>
    /// The three colours are read in Initialize. SetSocialPlatformConnection has to run after that,
    /// or the connection text is drawn in the default colour.
    /// </summary>
    private Color _greenColor;
    private Color _redColor;
    private Color _blueColor;
    /// <summary>
    /// At most one of these two press flags is true at a time: each is set on pointer down only
    /// while the other is false, and cleared by its own button's click action.
    /// </summary>
    private bool _isRegisterButtonClick;
    private bool _isSocialPlatformConnectClicked;
    private IAccountManagementService? _accountManagementService;
    private UISounds? _uiSounds;
    private LinkedAccountsUpdatedSignal? _linkedAccountsUpdatedSignal;
    private ISocialService? _socialService;
    private AccountLogOutHooks? _hooks;
    /// <summary>
    /// Remembers whether ListenTry succeeded, so that enabling twice does not subscribe twice and
    /// disabling removes only a subscription that was made.
    /// </summary>
    private bool _listening;

    [Inject]
    public void Init(DiContainer container, [InjectOptional] IAccountManagementService? accountManagementService,
        [InjectOptional] LinkedAccountsUpdatedSignal? linkedAccountsUpdatedSignal, [InjectOptional] ISocialService? socialService,
        [InjectOptional] AccountLogOutHooks? hooks, [InjectOptional] OverlayManager? overlays)
    {
        // The menus' own overlays: the last manager made may be another screen's.
        Overlays ??= overlays;
        // Null is a valid value for each of these services. The methods below check for it where
        // they use them, so a new use needs the same check.
        _accountManagementService = accountManagementService;
        _linkedAccountsUpdatedSignal = linkedAccountsUpdatedSignal;
        _socialService = socialService;
        _hooks = hooks;
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    /// <summary>Whether the platform is Android, where the social link is part of being fully linked.</summary>
    public bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();

    /// <summary>
    /// SetButtonFlags and UpdateAccountStatus read this when they run. A change made later shows
    /// after the next ShowButtonsByConnectionStatus, not at once.
    /// </summary>
    public bool IsPublicBeta { get; set; } = GameConfiguration.Instance.IsPBE;

    public bool IsRegisterButtonPressed => _isRegisterButtonClick;

    public bool IsSocialConnectPressed => _isSocialPlatformConnectClicked;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AddToStack.Value = true;
    }

    /// <summary>
    /// Colours and button flags come before the listeners and the closing Refresh, which draws from
    /// them. The register and connect buttons go through Wire because they share the press guard;
    /// the others need just a click listener.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        _greenColor = MenuResources.Color(MenuResources.Green);
        _redColor = MenuResources.Color(MenuResources.Red);
        _blueColor = MenuResources.Color(MenuResources.Blue);
        SetButtonFlags();
        Wire(RegisterButton, ClickRegisterButton, ShowAmsRegisterPopup);
        Wire(ConnectButton, ClickSocialPlatformConnectionButton, ConnectWithSocialPlatform);
        ChangeEmailButton?.Click.AddListener(ShowChangeEmailWindow);
        ResendButton?.Click.AddListener(ResendVerificationEmail);
        RecoverPasswordButton?.Click.AddListener(RecoverPassword);
        LogoutButton?.Click.AddListener(Logout);
        BackButton?.Click.AddListener(Close);
        // Draws once by hand, so the buttons and labels match the fields without waiting for one
        // of them to change.
        Refresh();
    }

    /// <summary>
    /// Connects both halves of a guarded button: pointer down runs the handler that may claim the
    /// press, and the later click runs the action that checks the claim. A layout without this
    /// button passes null and is skipped.
    /// </summary>
    private static void Wire(TrapezoidBackground? button, Action pressed, Action clicked)
    {
        if (button is null)
            return;
        // Reuses a trigger already on the scene object, so that handlers attached to it elsewhere
        // stay in place.
        var trigger = button.SceneObject.GetComponent<Ostrelan.Platform.UI.EventTrigger>() ?? button.SceneObject.AddComponent<Ostrelan.Platform.UI.EventTrigger>();
        trigger.PointerDown += _ => pressed();
        button.Click.AddListener(clicked);
    }

    /// <summary>
    /// Evaluated at each use, so a callback that runs after a long request gets the manager valid
    /// then, not the one from its start. A destroyed own manager gives way to the current instance,
    /// which may be null; hence the null-conditional calls.
    /// </summary>
    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    public void Open()
    {
        IsLoggedOut.Value = false;
        IsActive.Value = true;
    }

    /// <summary>
    /// Closing by the button plays the sound; HandleBackEvent hides the page without it.
    /// </summary>
    public void Close()
    {
        _uiSounds?.PlayBattleSound();
        IsActive.Value = false;
    }

    public void HandleBackEvent() => IsActive.Value = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // With neither a service nor a signal there is nothing to read or follow, as when the view
        // is enabled before Init has run. The page then keeps its default field values.
        if (_accountManagementService is not null || _linkedAccountsUpdatedSignal is not null)
            PageEnabled();
    }

    protected override void OnDisable()
    {
        // Unsubscribes the same method that PageEnabled subscribed. Clearing the flag afterwards
        // lets the next enabling subscribe again.
        if (_listening)
            _linkedAccountsUpdatedSignal?.UnlistenTry(UpdateAmsUiElements);
        _listening = false;
        base.OnDisable();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Back from the browser or the mail: the address may have been confirmed meanwhile.
        if (hasFocus && IsActiveAndEnabled)
            _accountManagementService?.RefreshPlayerEmailAddresses();
    }

    private void PageEnabled()
    {
        if (_accountManagementService is { } service)
        {
            if (PlayerIdLabel is not null)
                PlayerIdLabel.Text.Value = service.GetAccountId() ?? string.Empty;
            // Subscribing comes before the address request at the end of this method, so an answer
            // that arrives quickly is not missed. A missing signal leaves the flag false.
            if (!_listening)
                _listening = _linkedAccountsUpdatedSignal?.ListenTry(UpdateAmsUiElements) ?? false;
        }

        UpdateAmsUiElements();
        ShowButtonsByConnectionStatus();
        UpdateAmsUiElements();
        PlatformLog.Log(OpenedLog + StateText());
        // Asked for last: the page first shows what the service already knows, and the fresh
        // addresses arrive through the signal.
        _accountManagementService?.RefreshPlayerEmailAddresses();
    }

    /// <summary>The page's state in one line, for the log and the tests.</summary>
    public string StateText() =>
        $"email={(AmsEmailSet.Value ? "set" : "none")} verified={(AmsEmailVerified.Value ? "yes" : "no")} social={(IsSocialPlatformConnected.Value ? "none" : "linked")} fully-linked={(IsAccountFullyLinked.Value ? "yes" : "no")}";

    /// <summary>
    /// Also the signal's handler, so it can run at any time while the page is enabled. It updates
    /// the status line and the e-mail fields but leaves the social text and button to
    /// SetSocialPlatformConnection. Without a service the e-mail fields keep their last values.
    /// </summary>
    public void UpdateAmsUiElements()
    {
        UpdateAccountStatus();
        if (_accountManagementService is { } service)
        {
            AmsEmailSet.Value = service.IsEmailLinked();
            AmsEmailVerified.Value = service.IsEmailVerified();
            // The address is written directly because changing one address for another leaves
            // AmsEmailSet true, so that field would not report a change. The opposite case, no
            // address, is cleared in Refresh.
            if (AmsEmailSet.Value && UserEmailAddressLabel is not null)
                UserEmailAddressLabel.Text.Value = service.GetLinkedEmailAddress() ?? string.Empty;
        }

        // Calls made before initialization or while the page is hidden update the fields but add
        // no log line.
        if (IsActiveAndEnabled && IsInitialized)
            PlatformLog.Log(OpenedLog + StateText());
    }

    public void UpdateAccountStatus()
    {
        SetStatusWarningMessage();
        var service = _accountManagementService;
        // A missing service counts as an unconfirmed address and no social link. The decision
        // itself lies in AccountRules, which gets the platform and beta flags as arguments.
        IsAccountFullyLinked.Value = AccountRules.IsFullyLinked(service?.IsEmailVerified() ?? false, service?.IsSocialAccountLinked() ?? false, IsAndroid, IsPublicBeta);
    }

    /// <summary>
    /// Full redraw after the social link may have changed; UpdateAmsUiElements alone would leave
    /// the connect button as it was.
    /// </summary>
    public void ShowButtonsByConnectionStatus()
    {
        UpdateAccountStatus();
        SetButtonFlags();
        SetSocialPlatformConnection();
    }

    public void SetSocialPlatformConnection()
    {
        bool linked = _accountManagementService?.IsSocialAccountLinked() ?? false;
        SocialPlatformConnectionText.Value = AccountTexts.Text(linked ? AccountTexts.Connected : AccountTexts.Disconnected);
        SocialPlatformConnectionColor.Value = linked ? _greenColor : _redColor;
        // Stored inverted, since the field drives the connect button. A linked account gives the
        // "connected" text in green and false here, and Refresh hides the button; an unlinked one
        // gives the red text and true.
        IsSocialPlatformConnected.Value = !linked;
    }

    public void SetStatusWarningMessage()
    {
        if (StatusWarningMessage is null)
            return;
        var service = _accountManagementService;
        var key = AccountRules.StatusLineKey(service?.IsEmailLinked() ?? false, service?.IsEmailVerified() ?? false, service?.IsSocialAccountLinked() ?? false, IsAndroid);
        // An empty key means that nothing is missing, and it blanks the line instead of being
        // looked up as a text.
        StatusWarningMessage.Text.Value = key.Length == 0 ? string.Empty : AccountTexts.Text(key);
    }

    /// <summary>The page opened for a player who has logged out (the user window's register entry).</summary>
    public void ShowAccountContentsBlocking()
    {
        IsLoggedOut.Value = true;
        ShowButtonsByConnectionStatus();
    }

    // ---- e-mail ----

    public void ShowAmsRegisterPopup()
    {
        // A click counts only if its press was claimed. When the connect button was pressed first,
        // the flag is still false and the click opens nothing.
        if (_isRegisterButtonClick)
            Manager?.GetOverlay<RegisterEmailPopup>()?.Show();
        _isRegisterButtonClick = false;
    }

    public void ShowChangeEmailWindow() => Manager?.GetOverlay<ChangeEmailPopup>()?.Show();

    /// <summary>Asks for the mail again: the popup says it was sent only when it was; a refusal shows the service's text.</summary>
    public void ResendVerificationEmail()
    {
        _uiSounds?.PlayBattleSound();
        var service = _accountManagementService;
        // Leaves before the loading overlay is shown; otherwise it would stay up with no request
        // to close it.
        if (service is null)
            return;
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(LoadingIndicatorOverlay.DefaultTimeOut, null, string.Empty);
        // A refusal arrives here as a result with Success false, not as a rejected promise, so
        // both outcomes are handled in this one callback.
        service.ResendVerificationEmail().Then(result =>
        {
            if (wait is { IsActive.Value: true })
                wait.Hide();
            PlatformLog.Log(OpenedLog + (result.Success ? "verification mail sent" : "resend refused: " + result.Error));
            if (result.Success)
                PopupTemplates.ShowEmailVerificationSentPopup(Manager);
            else
                RedToast(result.Error ?? string.Empty);
        });
    }

    public void RecoverPassword()
    {
        _uiSounds?.PlayBattleSound();
        if (_accountManagementService is { } service)
            Application.OpenURL(service.GetPasswordRecoverySiteUrl());
    }

    // ---- the link buttons' press guards: a press on one keeps the other from acting until its action ran ----

    public void ClickRegisterButton()
    {
        // With two fingers, pressing register and then connect leaves register true and connect
        // false: the connect click returns at once, and the register click opens its popup.
        if (!_isSocialPlatformConnectClicked)
            _isRegisterButtonClick = true;
    }

    public void ClickSocialPlatformConnectionButton()
    {
        if (!_isRegisterButtonClick)
            _isSocialPlatformConnectClicked = true;
    }

    // ---- social ----

    public void ConnectWithSocialPlatform()
    {
        // Returns without sound or overlay when the press was not claimed, because the register
        // button held the guard.
        if (!_isSocialPlatformConnectClicked)
            return;
        _uiSounds?.PlayBattleSound();
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(ConnectTimeOut, null, string.Empty);
        // No social service on this device: the overlay just shown is taken down and the guard
        // released, so that both buttons react again.
        if (_socialService is null)
        {
            HideWait(wait);
            _isSocialPlatformConnectClicked = false;
            return;
        }

        _socialService.ConnectAndLink().Then(() =>
        {
            HideWait(wait);
            // Reads the link state again, which hides the connect button and updates the status
            // line.
            ShowButtonsByConnectionStatus();
            Manager?.GetOverlay<ToastPopup>()?.Show(AccountTexts.Text(AccountTexts.SocialConnected), ToastSeconds, _blueColor);
        }).Catch(e =>
        {
            HideWait(wait);
            // This one error means that the social account already belongs to another game
            // account, so the player is offered a switch. Other failures end in a warning toast.
            if (e is PlayFabErrorException { PlayFabError.Error: PlayFabErrorCode.LinkedAccountAlreadyClaimed })
                ShowSwitchAccountPopup();
            else
                Manager?.GetOverlay<ToastPopup>()?.ShowWarning(AccountTexts.Text(AccountTexts.SocialLoginError));
        });
        // Released as soon as the request has been started, without waiting for a pending answer;
        // the guard covers the press, not the whole request.
        _isSocialPlatformConnectClicked = false;
    }

    public void ShowSwitchAccountPopup()
    {
        var popup = Manager?.GetOverlay<YesOrNoPopup>();
        if (popup is null)
            return;
        // Asks for a confirmed address, not just an attached one. With a confirmed address the
        // popup offers "SWITCH" and says the account is kept safe; otherwise it warns of lost
        // progress and offers "SWITCH ANYWAY".
        bool verified = _accountManagementService?.IsEmailVerified() ?? false;
        // Passed for both callbacks after SwitchAccount, so turning the switch down drops the
        // social sign-in that the failed link attempt left behind.
        Action disconnect = () => _socialService?.Disconnect();
        popup.Show(AccountTexts.Text("accounts_switch_title"),
            AccountTexts.Text(verified ? "accounts_switch_message" : "accounts_switch_no_email_message"),
            AccountTexts.Text(verified ? "accounts_switch_yes" : "accounts_switch_switch"),
            AccountTexts.Text("accounts_switch_cancel"), SwitchAccount, disconnect, disconnect);
    }

    /// <summary>Leaves this account (the device unlinked, the social sign-in kept) for the one the social account belongs to.</summary>
    public void SwitchAccount()
    {
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(SwitchTimeOut, null, string.Empty);
        var service = _accountManagementService;
        // Log-out comes first, so that the sign-in below starts without the old account. With no
        // service or no log-in there is nothing to leave, and an already resolved promise keeps
        // the chain the same.
        var leave = service is not null && service.IsLoggedIn() ? service.Logout(true, true) : Ostrelan.Platform.Promises.Promise.Resolved();
        // A missing social service becomes a rejection, so it ends in the same Catch as a failed
        // sign-in instead of restarting as if it had worked.
        leave.Then(() => _socialService?.LogIn(false) ?? Ostrelan.Platform.Promises.Promise.Rejected(new PlayFabErrorException("No social sign-in on this device.")))
            .Then(() =>
            {
                // Stored rather than shown, because the restart that follows would take a toast
                // down with the page.
                PersistentData.DelayedToastMessage = AccountTexts.Text(AccountTexts.ConnectedSocialToast);
                HideWait(wait);
                Restart.BeginRestart();
            })
            .Catch(e =>
            {
                HideWait(wait);
                // A banned account gets a popup whose action quits the game. Returning here skips
                // the restart.
                if (e is PlayFabErrorException { PlayFabError.Error: PlayFabErrorCode.AccountBanned })
                {
                    PopupTemplates.ShowBannedUserPopup(static () => Application.Quit(), Manager);
                    return;
                }

                PlatformLog.LogError(e.Message);
                Manager?.GetOverlay<ToastPopup>()?.ShowWarning(AccountTexts.Text(AccountTexts.SocialLoginError));
                // The old account may already have been left when the sign-in failed, so the game
                // restarts instead of staying on this page. The one-second delay gives the warning
                // time to be seen.
                StartCoroutine(RestartAfter(1f));
            });
    }

    private static System.Collections.IEnumerator RestartAfter(float seconds)
    {
        yield return Yield.Seconds(seconds);
        Restart.BeginRestart();
    }

    // ---- log-out ----

    public void Logout()
    {
        _uiSounds?.PlayBattleSound();
        var popup = Manager?.GetOverlay<YesOrNoPopup>();
        if (popup is null)
            return;
        // A missing service counts as unlinked, which picks the stronger warning that progress
        // will be lost. DoLogout is passed as the confirming action, so nothing is logged out by
        // opening the popup.
        bool linked = _accountManagementService?.IsAnyAccountLinked(true) ?? false;
        popup.Show(AccountTexts.Text("logout_logout"), AccountTexts.Text(linked ? "logout_message" : "logout_message_lose_progress"),
            AccountTexts.Text("logout_confirm"), AccountTexts.Text("logout_cancel"), DoLogout);
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Green, YesOrNoPopup.ButtonColor.Red);
    }

    /// <summary>
    /// Unlinks this device and forgets the log-in; only once that succeeded are the stored credentials, the
    /// onboarding prompts and the settings cleared and the game restarted into the log-in view. A refused unlink
    /// changes nothing: the device still opens this account.
    /// </summary>
    public void DoLogout()
    {
        var service = _accountManagementService;
        if (service is null)
            return;
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(LogoutTimeOut, null, string.Empty);
        // The first argument differs from the one in SwitchAccount, which keeps the social sign-in
        // for the log-in that follows. The clean-up sits in Then so that a failed log-out leaves
        // the stored credentials and settings untouched.
        service.Logout(false, true).Then(() =>
        {
            AccountPlayerPrefs.ClearPlayerPrefsCredentials();
            SocialPlatformConnectionText.Value = AccountTexts.Text(AccountTexts.Disconnected);
            SetSocialPlatformConnection();
            _hooks?.ResetOnboarding();
            Settings.ResetSetting();
            PlatformLog.Log(LoggedOutLog);
            // Comes last, after credentials, onboarding and settings are cleared, so the restarted
            // game starts from the cleared state.
            Restart.BeginRestart();
        }).Catch(e =>
        {
            HideWait(wait);
            PlatformLog.LogWarning(LogoutFailedLog + e.Message);
            Manager?.GetOverlay<ToastPopup>()?.ShowWarning(AccountTexts.Text(AccountTexts.LogoutFailed));
        });
    }

    // ---- drawing ----

    public void Refresh()
    {
        // For an attached but unconfirmed address outside the beta, change, resend and recover are
        // shown and register is hidden. Once the address is confirmed, resend goes too. Without an
        // address, register is the only e-mail button left.
        bool email = IsEmailButtonActive.Value, set = AmsEmailSet.Value;
        Show(RegisterButton, email && !set);
        Show(ChangeEmailButton, email && set);
        Show(ResendButton, email && set && !AmsEmailVerified.Value);
        Show(RecoverPasswordButton, email && set);
        Show(ConnectButton, IsGooglePlayButtonActive.Value && IsSocialPlatformConnected.Value);
        if (EmailStateLabel is not null)
            EmailStateLabel.Text.Value = !set ? AccountTexts.Text("accounts_no_email")
                : AccountTexts.Text(AmsEmailVerified.Value ? "accounts_email_verified" : "accounts_email_unverified");
        // Removes an address left over from an earlier state, since UpdateAmsUiElements writes the
        // label only while one is set.
        if (UserEmailAddressLabel is not null && !set)
            UserEmailAddressLabel.Text.Value = string.Empty;
        if (SocialConnectionLabel is not null)
        {
            SocialConnectionLabel.Text.Value = SocialPlatformConnectionText.Value;
            SocialConnectionLabel.FontColor.Value = SocialPlatformConnectionColor.Value;
        }
    }

    /// <summary>
    /// In the public beta both the e-mail group and the connect button are switched off, so Refresh
    /// shows no linking button there.
    /// </summary>
    private void SetButtonFlags()
    {
        bool pbe = IsPublicBeta;
        IsEmailButtonActive.Value = !pbe;
        IsGooglePlayButtonActive.Value = !pbe;
        IsGameCenterButtonActive.Value = false;
    }

    private static void Show(View? view, bool shown)
    {
        if (view is not null)
            view.IsActive.Value = shown;
    }

    /// <summary>
    /// Hides an overlay only while it is still active, because it may have closed before the answer
    /// came. Null, when no overlay was found, is accepted.
    /// </summary>
    private static void HideWait(LoadingIndicatorOverlay? wait)
    {
        if (wait is { IsActive.Value: true })
            wait.Hide();
    }

    /// <summary>
    /// Shows text that is already worded, such as a service's error, so it does not go through
    /// AccountTexts.
    /// </summary>
    private void RedToast(string message) => Manager?.GetOverlay<ToastPopup>()?.Show(message, ToastSeconds, _redColor);
}
