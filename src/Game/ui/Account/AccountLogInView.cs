using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Views;
using PlayFab;
using VeskCo.Core;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// What a device without an account meets on the loading screen: a new game (the social sign-in first, else a
/// device log-in that makes the account), the social sign-in, and the e-mail sign-in form. A log-in that
/// succeeds is picked up by the loading sequence, which goes on by itself; this view reports only failures.
/// Main thread.
/// </summary>
public sealed class AccountLogInView : View
{
    /// <summary>How long a new game may take before the player gets the buttons back.</summary>
    public const float NewGameTimeOut = 30f;

    public const string LoginScreenEvent = "login_screen";
    public const string NewGameFailedLog = "New game failed: ";

    public LoadingIndicatorOverlay? LoadingOverlay;

    [ChangeHandler(nameof(SignInEmailWindowChanged))]
    public readonly ViewField<bool> IsSignInEmailWindowOpen = new(false);

    [ChangeHandler(nameof(ButtonsChanged))]
    public readonly ViewField<bool> IsEmailButtonActive = new(true);

    [ChangeHandler(nameof(ButtonsChanged))]
    public readonly ViewField<bool> IsGooglePlayButtonActive = new(true);

    [ChangeHandler(nameof(ButtonsChanged))]
    public readonly ViewField<bool> IsGameCenterButtonActive = new(false);

    public TrapezoidBackground? NewGameButton;
    public TrapezoidBackground? GooglePlayButton;
    public TrapezoidBackground? EmailButton;
    public View? GameCenterButton;
    public SignInEmailView? EmailWindow;

    /// <summary>The overlays this screen shows its waits, toasts and popups in; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    /// <summary>
    /// The device log-in that makes the account; the loading sequence sets its own, so that it knows a new player
    /// is logging in. Without it the account service is asked directly.
    /// </summary>
    public Func<IPromise<(LogInResultType Result, string? Error)>>? DeviceLogIn;

    private IAccountManagementService? _accountService;
    private ISocialService? _socialService;
    private DiContainer? _container;
    private int _attempt;

    [Inject]
    public void Init(DiContainer container, [InjectOptional] IAccountManagementService? accountService, [InjectOptional] ISocialService? socialService)
    {
        _container = container;
        _accountService = accountService;
        _socialService = socialService;
    }

    /// <summary>Whether a new-game attempt is under way (its buttons do nothing until it has an outcome).</summary>
    public bool IsBusy { get; private set; }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        bool pbe = GameConfiguration.Instance.IsPBE;
        IsEmailButtonActive.Value = !pbe;
        IsGooglePlayButtonActive.Value = !pbe;
        IsGameCenterButtonActive.Value = false;
    }

    public override void Initialize()
    {
        base.Initialize();
        NewGameButton?.Click.AddListener(StartNewGameClicked);
        GooglePlayButton?.Click.AddListener(SignInWithSocialPlatformClicked);
        EmailButton?.Click.AddListener(SignInWithEmailClicked);
        ButtonsChanged();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Enabled while its template is still being built: only a showing counts, or the menu's message would go here.
        if (!IsInitialized)
            return;
        LoadingOverlay = Manager?.GetOverlay<LoadingIndicatorOverlay>() ?? LoadingOverlay;
        if (!string.IsNullOrEmpty(PersistentData.DelayedToastMessage))
        {
            var message = PersistentData.DelayedToastMessage;
            PersistentData.DelayedToastMessage = string.Empty;
            Manager?.GetOverlay<ToastPopup>()?.ShowInfo(message);
        }

        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(LoginScreenEvent));
    }

    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    public void ButtonsChanged()
    {
        if (EmailButton is not null)
            EmailButton.IsActive.Value = IsEmailButtonActive.Value;
        if (GooglePlayButton is not null)
            GooglePlayButton.IsActive.Value = IsGooglePlayButtonActive.Value;
        if (GameCenterButton is not null)
            GameCenterButton.IsActive.Value = IsGameCenterButtonActive.Value;
    }

    public void SignInEmailWindowChanged()
    {
        if (EmailWindow is null)
            return;
        if (IsSignInEmailWindowOpen.Value)
            EmailWindow.Open(this);
        else if (EmailWindow.IsActive.Value)
            EmailWindow.CloseWindow();
    }

    /// <summary>
    /// The social sign-in first; a ban stops there with the banned popup; any other failure goes on with a
    /// device log-in that makes the account. The wait ends after <see cref="NewGameTimeOut"/> at the latest.
    /// </summary>
    public void StartNewGameClicked()
    {
        if (IsBusy)
            return;
        IsBusy = true;
        int attempt = ++_attempt;
        ShowWait(NewGameTimeOut, () => NewGameFailed(attempt, "no answer in time"));
        ConnectSocialPlatform(NewGameTimeOut, () => NewGameFailed(attempt, "no answer in time")).Catch(e =>
        {
            if (attempt != _attempt)
                return;
            if (IsBanned(e))
            {
                IsBusy = false;
                HideWait();
                ShowBanned();
                return;
            }

            SignInWithDeviceID(attempt);
        });
    }

    /// <summary>Signs in with the social platform; on success the delayed toast is set and the wait stays up.</summary>
    public IPromise ConnectSocialPlatform(float timeOut, Action? onTimeOut)
    {
        var promise = new Promise();
        ShowWait(timeOut, onTimeOut);
        if (_socialService is null)
        {
            promise.Reject(new PlayFabErrorException("No social sign-in on this device."));
            return promise;
        }

        _socialService.ConnectAndLogIn(true).Then(() =>
        {
            PersistentData.DelayedToastMessage = AccountTexts.Text(AccountTexts.ConnectedSocialToast);
            promise.Resolve();
        }).Catch(e => promise.Reject(e));
        return promise;
    }

    public void SignInWithSocialPlatformClicked()
    {
        if (IsBusy)
            return;
        IsBusy = true;
        int attempt = ++_attempt;
        ConnectSocialPlatform(NewGameTimeOut, () => NewGameFailed(attempt, "no answer in time")).Catch(e =>
        {
            if (attempt != _attempt)
                return;
            IsBusy = false;
            HideWait();
            if (IsBanned(e))
                ShowBanned();
            else
                Manager?.GetOverlay<ToastPopup>()?.ShowWarning(AccountTexts.Text(AccountTexts.SocialLoginError));
        });
    }

    public void SignInWithEmailClicked()
    {
        if (IsBusy)
            return;
        IsSignInEmailWindowOpen.Value = true;
    }

    /// <summary>Logs in by device, making the account; a ban, any other failure or the time-out gives the buttons back.</summary>
    public void SignInWithDeviceID(int attempt)
    {
        var login = DeviceLogIn?.Invoke() ?? _accountService?.LogInAndFetchUser(true, true, false, static _ => { });
        if (login is null)
        {
            NewGameFailed(attempt, "no account service");
            return;
        }

        login.Then(result =>
        {
            if (attempt != _attempt)
                return;
            switch (result.Result)
            {
                case LogInResultType.Success:
                    // The loading sequence takes it from here and takes the wait away.
                    IsBusy = false;
                    break;
                case LogInResultType.UserBanned:
                    IsBusy = false;
                    _attempt++;
                    HideWait();
                    ShowBanned();
                    break;
                default:
                    NewGameFailed(attempt, result.Error ?? result.Result.ToString());
                    break;
            }
        }).Catch(e => NewGameFailed(attempt, e.Message));
    }

    public void Quit() => Application.Quit();

    private void NewGameFailed(int attempt, string reason)
    {
        // Once per attempt: the time-out and a late answer must not both report.
        if (attempt != _attempt)
            return;
        _attempt++;
        IsBusy = false;
        PlatformLog.LogWarning(NewGameFailedLog + reason);
        HideWait();
        Manager?.GetOverlay<ToastPopup>()?.ShowWarning(AccountTexts.Text(AccountTexts.LoginError));
    }

    private void ShowWait(float timeOut, Action? onTimeOut)
    {
        var wait = LoadingOverlay ?? Manager?.GetOverlay<LoadingIndicatorOverlay>();
        if (wait is null)
            return;
        LoadingOverlay = wait;
        // Shown afresh: the earlier showing's time-out is dropped, not reported as a failure.
        if (wait.IsActive.Value)
            wait.Hide();
        wait.Show(timeOut, onTimeOut, string.Empty, blocksBackEvent: true, showBackground: true);
    }

    private void HideWait()
    {
        if (LoadingOverlay is { IsActive.Value: true } wait)
            wait.Hide();
    }

    private void ShowBanned() => PopupTemplates.ShowBannedUserPopup(Quit, Manager);

    private static bool IsBanned(Exception e) => e is PlayFabErrorException { PlayFabError.Error: PlayFabErrorCode.AccountBanned };
}
