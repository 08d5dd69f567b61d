using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The e-mail sign-in form the log-in view opens: the address and password are checked here (the address
/// pattern, the password's length) before the account service is asked; a refusal keeps the form and shows the
/// service's text, a banned account gets the banned popup. Nothing typed is logged or stored. Main thread.
/// </summary>
public sealed class SignInEmailView : View, IBackButtonHandler
{
    /// <summary>The failure text by which the e-mail service reports a banned account.</summary>
    public const string AccountBannedText = "Account banned";

    public const float ToastSeconds = 3f;
    public const string RefusedLog = "E-mail sign-in refused: ";

    public readonly ViewField<string> Email = new(string.Empty);
    public readonly ViewField<string> Password = new(string.Empty);

    public CustomInputFieldComponent? EmailInputField;
    public CustomInputFieldComponent? PasswordInputField;
    public TrapezoidBackground? ConnectButton;
    public TrapezoidBackground? BackButton;
    public TrapezoidBackground? RecoverPasswordButton;

    /// <summary>The overlays of the screen; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    private Color _redColor;
    private IAccountManagementService? _accountManagementService;
    private UISounds? _uiSounds;
    private AccountLogInView? _owner;

    [Inject]
    public void Init(DiContainer container, [InjectOptional] IAccountManagementService? accountManagementService)
    {
        _accountManagementService = accountManagementService;
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AddToStack.Value = true;
    }

    public override void Initialize()
    {
        base.Initialize();
        _redColor = MenuResources.Color(MenuResources.Red);
        EmailInputField?.OnValueChanged.AddListener(text => Email.Value = text);
        PasswordInputField?.OnValueChanged.AddListener(text => Password.Value = text);
        ConnectButton?.Click.AddListener(Connect);
        BackButton?.Click.AddListener(GobackAccounts);
        RecoverPasswordButton?.Click.AddListener(RecoverPassword);
    }

    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    public void Open(AccountLogInView? owner)
    {
        _owner = owner;
        IsActive.Value = true;
    }

    public void HandleBackEvent() => CloseWindow();

    public void CloseWindow()
    {
        EmailInputField?.SetKeyboardInactive();
        PasswordInputField?.SetKeyboardInactive();
        // Hiding takes the view off the stack.
        IsActive.Value = false;
        if (_owner is not null)
            _owner.IsSignInEmailWindowOpen.Value = false;
    }

    public void GobackAccounts()
    {
        PlayTapSound();
        CloseWindow();
    }

    public void RecoverPassword()
    {
        PlayTapSound();
        if (_accountManagementService is not null)
            Application.OpenURL(_accountManagementService.GetPasswordRecoverySiteUrl());
    }

    /// <summary>Checks the address, then the password's length; only then asks the service.</summary>
    public void Connect()
    {
        PlayTapSound();
        string email = Email.Value ?? string.Empty, password = Password.Value ?? string.Empty;
        if (!AccountRules.IsValidEmail(email))
        {
            RedToast(AccountTexts.Text(AccountTexts.InvalidEmail));
            return;
        }

        if (!CheckPassword(password))
            return;
        var service = _accountManagementService;
        if (service is null)
            return;
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(0f, null, string.Empty, blocksBackEvent: true, showBackground: true);
        service.LogInWithEmail(email, password).Then(result =>
        {
            if (result.Success)
            {
                // The loading sequence sees the account and goes on; the wait stays until then.
                PersistentData.DelayedToastMessage = AccountTexts.Text(AccountTexts.EmailLoggedIn);
                return;
            }

            if (wait is { IsActive.Value: true })
                wait.Hide();
            PlatformLog.Log(RefusedLog + result.Error);
            if (result.Error == AccountBannedText)
                PopupTemplates.ShowBannedUserPopup(static () => Application.Quit(), Manager);
            else
                RedToast(result.Error ?? string.Empty);
        });
    }

    private bool CheckPassword(string password)
    {
        int min = _accountManagementService?.MinimumLengthOfPassword ?? 6, max = _accountManagementService?.MaximumLengthOfPassword ?? 100;
        if (AccountRules.IsPasswordLengthValid(password, min, max))
            return true;
        RedToast(AccountRules.PasswordBoundsMessage(AccountTexts.Text(AccountTexts.PasswordBadLength), min, max));
        return false;
    }

    private void RedToast(string message) => Manager?.GetOverlay<ToastPopup>()?.Show(message, ToastSeconds, _redColor);

    private void PlayTapSound() => _uiSounds?.PlayBattleSound();
}
