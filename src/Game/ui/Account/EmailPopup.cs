using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The shared part of the e-mail registration and change popups: the form slides in and out, a check that fails
/// shows an inline warning for 3 s (fading over its last half second), and a tap on the cancel area while a field
/// has the keyboard only puts the keyboard away; the next tap closes. A confirm that reaches the service closes
/// the popup at once, since the loading indicator takes its place. Main thread.
/// </summary>
public abstract class EmailPopup : Overlay
{
    public const float WarningSeconds = 3f;
    public const float WarningFadeSeconds = 0.5f;
    public const float SlideSeconds = 0.2f;
    public const float ToastSeconds = 3f;
    public const string WarningLog = "E-mail popup: ";
    public static readonly Vector2 HiddenPosition = new(-1300f, 0f);

    public View? PopupContents;
    public CustomInputFieldComponent? EmailInputField;
    public readonly ViewField<string> EmailInput = new(string.Empty);
    public CustomInputFieldComponent? ConfirmEmailInputField;
    public readonly ViewField<string> ConfirmEmailInput = new(string.Empty);
    public PopupAnimation? Animation;

    [ChangeHandler(nameof(WarningMessageChanged))]
    public readonly ViewField<string> WarningMessage = new(string.Empty);

    public View? WarningMessageRegion;
    public Label? WarningLabel;

    /// <summary>The overlays this popup belongs to; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    protected Color _greenColor;
    protected Color _redColor;
    protected Sequence? _animation;
    protected IAccountManagementService? _accountManagementService;
    protected UISounds? _uiSounds;
    private bool _touchKeyboardIsOpen;
    private bool _canClosePopup = true;
    private float _warningTimeLeftSecs;

    [Inject]
    public void Init(DiContainer container, [InjectOptional] IAccountManagementService? accountManagementService)
    {
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
        _accountManagementService = accountManagementService;
    }

    /// <summary>Seconds the inline warning still shows.</summary>
    public float WarningTimeLeft => _warningTimeLeftSecs;

    public float WarningAlpha => WarningMessageRegion?.GetAlpha() ?? 0f;

    public bool CanClosePopup => _canClosePopup;

    public abstract bool IsTouchKeyboardOpen();

    public abstract void ConfirmPressed();

    public abstract void HideAndDisableAllInputFields();

    public override void Initialize()
    {
        base.Initialize();
        _greenColor = MenuResources.Color(MenuResources.Green);
        _redColor = MenuResources.Color(MenuResources.Red);
        Bind(EmailInputField, EmailInput);
        Bind(ConfirmEmailInputField, ConfirmEmailInput);
        if (Animation is not null)
        {
            if (Animation.LeftButtonLabel is not null)
                Animation.LeftButtonLabel.Text.Value = AccountTexts.Text("register_back");
            if (Animation.RightButtonLabel is not null)
                Animation.RightButtonLabel.Text.Value = AccountTexts.Text("register_save");
            Animation.CheckCancelButtonAction = CheckIfCanClose;
            Animation.CancelButtonAction = GoBack;
            Animation.LeftButtonAction = GoBack;
            Animation.RightButtonAction = ConfirmPressed;
        }

        HideWarning();
    }

    protected static void Bind(CustomInputFieldComponent? field, ViewField<string> value) =>
        field?.OnValueChanged.AddListener(text => value.Value = text);

    /// <summary>Empties a field and its bound value and puts its keyboard away.</summary>
    protected static void Clear(CustomInputFieldComponent? field, ViewField<string> value)
    {
        field?.SetKeyboardInactive();
        field?.SetTextWithoutNotify(string.Empty);
        value.Value = string.Empty;
    }

    protected OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    public void Show()
    {
        ShowInternal();
        StartCoroutine(StartAnimation());
    }

    /// <summary>Hidden by any means (another overlay, the end animation): nothing typed stays in the form.</summary>
    public override void Hide()
    {
        HideAndDisableAllInputFields();
        base.Hide();
    }

    public override void OverlayEnabled()
    {
        base.OverlayEnabled();
        HideAndDisableAllInputFields();
    }

    public override void HandleBackEvent()
    {
        if (BlocksBackEvent.Value || !IsActive.Value)
            return;
        StopAnimation();
        StartCoroutine(EndAnimation());
    }

    /// <summary>The back and cancel actions: closes unless the tap only put the keyboard away.</summary>
    public void GoBack()
    {
        if (_canClosePopup && IsActive.Value)
        {
            HideAndDisableAllInputFields();
            if (!IsClosing)
                _uiSounds?.PlayBattleSound();
            StopAnimation();
            StartCoroutine(EndAnimation());
        }

        _canClosePopup = true;
    }

    /// <summary>A press on the cancel area begins: it may close only when no field had the keyboard.</summary>
    public void CheckIfCanClose() => _canClosePopup = !_touchKeyboardIsOpen;

    public void ShowWarning(string text)
    {
        PlatformLog.Log(WarningLog + text);
        WarningMessage.Value = text ?? string.Empty;
        WarningMessageRegion?.SetAlpha(1f);
        _warningTimeLeftSecs = WarningSeconds;
    }

    public void ShowToastWithMessage(string key) => ShowWarning(AccountTexts.Text(key));

    public void HideWarning()
    {
        WarningMessageRegion?.SetAlpha(0f);
        _warningTimeLeftSecs = 0f;
    }

    public void WarningMessageChanged()
    {
        if (WarningLabel is not null)
            WarningLabel.Text.Value = WarningMessage.Value;
    }

    protected override void Update()
    {
        base.Update();
        _touchKeyboardIsOpen = IsTouchKeyboardOpen();
        if (_warningTimeLeftSecs <= 0f)
            return;
        _warningTimeLeftSecs -= Time.UnscaledDeltaTime;
        if (_warningTimeLeftSecs <= 0f)
            WarningMessageRegion?.SetAlpha(0f);
        else if (_warningTimeLeftSecs < WarningFadeSeconds)
            WarningMessageRegion?.SetAlpha(_warningTimeLeftSecs / WarningFadeSeconds);
    }

    /// <summary>Whether the address passes the e-mail pattern, letter case aside.</summary>
    public static bool IsValidEmail(string? address) => AccountRules.IsValidEmail(address);

    /// <summary>Shows the loading indicator in this popup's place, then asks the service; its outcome is the caller's.</summary>
    protected LoadingIndicatorOverlay? ShowWait()
    {
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(0f, null, string.Empty, blocksBackEvent: false, showBackground: false);
        return wait;
    }

    protected static void HideWait(LoadingIndicatorOverlay? wait)
    {
        if (wait is { IsActive.Value: true })
            wait.Hide();
    }

    protected void RedToast(string message) => Manager?.GetOverlay<ToastPopup>()?.Show(message, ToastSeconds, _redColor);

    protected void PlayTapSound() => _uiSounds?.PlayBattleSound();

    private void StopAnimation()
    {
        _animation?.Kill();
        _animation = null;
    }

    private IEnumerator StartAnimation()
    {
        IsClosing = false;
        _animation = Tween.Sequence().SetId(this);
        this.SetAlpha(0f);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        if (PopupContents is not null)
        {
            PopupContents.IsActive.Value = true;
            PopupContents.RectTransform.AnchoredPosition = HiddenPosition;
            _animation = Tween.Sequence().SetId(this);
            _animation.Join(PopupContents.RectTransform.TweenAnchorPos(Vector2.Zero, SlideSeconds));
        }

        Animation?.StartAnimation();
    }

    private IEnumerator EndAnimation()
    {
        IsClosing = true;
        Animation?.EndAnimation();
        if (PopupContents is not null)
        {
            _animation = Tween.Sequence().SetId(this);
            _animation.Join(PopupContents.RectTransform.TweenAnchorPos(HiddenPosition, SlideSeconds));
        }

        yield return Yield.Seconds(SlideSeconds);
        this.TweenAlpha(0f, 0.2f).SetId(this);
        BlurBackgroundImage?.FadeOut(0.2f);
        yield return Yield.Seconds(0.3f);
        HideWarning();
        Hide();
    }
}
