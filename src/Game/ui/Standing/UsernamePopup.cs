/*
 * Show starts the opening animation, and OverlayEnabled puts the current name in the field. The
 * save button runs ChangeUsername, which checks the upper-cased text with RefusalKey and then
 * either shows a toast and stays open, or calls GoBack and sends the name. The service's answer
 * comes later, when the popup may be gone, and is told in a toast. Cancelling takes
 * CheckIfCanClose and GoBack, which share _canClosePopup. Initialize must have run first, as it
 * connects the buttons and fills the error keys.
 */
using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Changes the display name: the name is upper-cased and checked (3 to 12 characters, no forbidden word, the
/// title data's pattern, no control characters); a failing name shows its reason in a red toast and is never
/// sent. A tap on the cancel area while the field has the keyboard only puts the keyboard away.
/// </summary>
public class UsernamePopup : Overlay
{
    public const float ToastSeconds = 3f;
    public const float SlideSeconds = 0.2f;
    public const string SuccessKey = "username_update_success";
    public const string RejectedLog = "User name popup: refused ";
    public const string ChangedLog = "User name popup: name changed to ";
    /// <summary>
    /// StartAnimation slides the title to its shown position and the input background to zero;
    /// EndAnimation slides both out to the hidden ones.
    /// </summary>
    public static readonly Vector2 TitleShown = new(0f, -110f);
    public static readonly Vector2 TitleHidden = new(-1300f, -105f);
    public static readonly Vector2 BackgroundHidden = new(-1350f, 0f);

    public View? InputFieldBackground;
    public CustomInputFieldComponent? UsernameInputField;
    public readonly ViewField<string> ChangeUsernameInput = new(string.Empty);
    public View? TitleLabel;
    public PopupAnimation? Animation;

    /// <summary>The overlays this popup belongs to; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    private Sequence? _animation;
    /// <summary>
    /// Toast key for each reason of refusal; RefusalKey uses the entry for invalid characters when
    /// a reason has none.
    /// </summary>
    private readonly Dictionary<DisplayNameChangingResultType, string> _errorKeys = new();
    private IAccountManagementService? _accountManagementService;
    private UISounds? _uiSounds;
    private IDisplayNameService? _displayNameService;
    /// <summary>
    /// The field's focus as of the last Update, so it can still be true when a tap has just taken
    /// the focus away.
    /// </summary>
    private bool _touchKeyboardIsOpen;
    private bool _canClosePopup = true;

    [Inject]
    public void Init([InjectOptional] IAccountManagementService? accountManagementService, [InjectOptional] IDisplayNameService? displayNameService, [InjectOptional] UISounds? uiSounds)
    {
        _accountManagementService = accountManagementService;
        _displayNameService = displayNameService;
        _uiSounds = uiSounds;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (Animation is not null)
        {
            if (Animation.LeftButtonLabel is not null)
                Animation.LeftButtonLabel.Text.Value = MenuResources.Text("username_popup_cancel");
            if (Animation.RightButtonLabel is not null)
                Animation.RightButtonLabel.Text.Value = MenuResources.Text("username_popup_save");
            // For one tap, the check has to run before GoBack, because it sets the flag GoBack
            // reads. The left button has no such check.
            Animation.CheckCancelButtonAction = CheckIfCanClose;
            Animation.CancelButtonAction = GoBack;
            Animation.LeftButtonAction = GoBack;
            Animation.RightButtonAction = ChangeUsername;
        }

        // Typed text reaches ChangeUsernameInput through this listener. Text set without a
        // notification does not, which is why OverlayEnabled sets both.
        UsernameInputField?.OnValueChanged.AddListener(text => ChangeUsernameInput.Value = text);
        _errorKeys[DisplayNameChangingResultType.TooShort] = "error_9";
        _errorKeys[DisplayNameChangingResultType.TooLong] = "error_8";
        _errorKeys[DisplayNameChangingResultType.Forbidden] = "error_30";
        _errorKeys[DisplayNameChangingResultType.InvalidCharacters] = "error_10";
    }

    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    public void Show()
    {
        // Stays off until StartAnimation has done its blur step.
        if (TitleLabel is not null)
            TitleLabel.IsActive.Value = false;
        ShowInternal();
        StartCoroutine(StartAnimation());
    }

    /// <summary>
    /// Enables the field again after GoBack disabled it, and replaces any abandoned input with the
    /// current name. The background stays transparent until StartAnimation shows it.
    /// </summary>
    public override void OverlayEnabled()
    {
        base.OverlayEnabled();
        string name = _accountManagementService?.GetDisplayName() ?? string.Empty;
        if (UsernameInputField is not null)
        {
            UsernameInputField.Enabled = true;
            UsernameInputField.SetKeyboardInactive();
            UsernameInputField.SetTextWithoutNotify(name);
        }

        ChangeUsernameInput.Value = name;
        InputFieldBackground?.SetAlpha(0f);
    }

    protected override void Update()
    {
        base.Update();
        _touchKeyboardIsOpen = UsernameInputField is { IsFocused: true };
    }

    /// <summary>
    /// Does not look at _canClosePopup, so back closes the popup even while the field has the
    /// focus.
    /// </summary>
    public override void HandleBackEvent()
    {
        if (BlocksBackEvent.Value || !IsActive.Value)
            return;
        StartCoroutine(EndAnimation());
    }

    /// <summary>
    /// With the field focused the flag turns false, the GoBack that follows only sets it to true
    /// again, and the next one closes the popup.
    /// </summary>
    public void CheckIfCanClose() => _canClosePopup = !_touchKeyboardIsOpen;

    public void GoBack()
    {
        if (_canClosePopup && IsActive.Value)
        {
            UsernameInputField?.SetKeyboardInactive();
            if (UsernameInputField is not null)
                UsernameInputField.Enabled = false;
            // EndAnimation sets IsClosing, so another tap during the slide out plays no second
            // sound.
            if (!IsClosing)
                _uiSounds?.PlayBattleSound();
            StartCoroutine(EndAnimation());
        }

        // A refusal lasts for one call. Without this reset the left button and ChangeUsername,
        // which call GoBack without the check, would stay blocked.
        _canClosePopup = true;
    }

    /// <summary>The key of the toast that refuses <paramref name="name"/>, or null when it may be sent.</summary>
    public string? RefusalKey(string name)
    {
        // Text typed or pasted may hold line breaks or other control characters, which a pattern ending in "$" lets through.
        if (name.Any(char.IsControl))
            return _errorKeys[DisplayNameChangingResultType.InvalidCharacters];
        // Without the service a name can be neither checked nor sent, so it is refused.
        // ChangeUsername relies on this when it uses the service without a null check.
        if (_displayNameService is null)
            return _errorKeys[DisplayNameChangingResultType.InvalidCharacters];
        // A result of TooShort gives "error_9". The fallback is looked up even when it is not
        // needed, so its entry must exist.
        return _displayNameService.CheckDisplayName(name, out var result, noNeedMaximumLengthCheck: false)
            ? null
            : _errorKeys.GetValueOrDefault(result, _errorKeys[DisplayNameChangingResultType.InvalidCharacters]);
    }

    public void ChangeUsername()
    {
        // The invariant rule gives the same capitals under any device culture: "bill" becomes
        // "BILL" even with Turkish settings, where i would get a dotted capital. The check and the
        // request both use this text.
        string name = (ChangeUsernameInput.Value ?? string.Empty).ToUpperInvariant();
        if (RefusalKey(name) is { } key)
        {
            PlatformLog.Log(RejectedLog + key);
            Manager?.GetOverlay<ToastPopup>()?.Show(Localisation._(key, MenuResources.Text(key)), ToastSeconds, MenuResources.Color(MenuResources.Red));
            // Returns before GoBack, so the popup stays open and the name can be corrected.
            return;
        }

        GoBack();
        var wait = Manager?.GetOverlay<LoadingIndicatorOverlay>();
        wait?.Show(0f, null, string.Empty, blocksBackEvent: false, showBackground: false);
        // Held for the callbacks, so their toasts go to the manager in use at sending, even if the
        // current one changes before the answer.
        var manager = Manager;
        _displayNameService!.UpdateUserDisplayName(name).Then(() =>
        {
            PlatformLog.Log(ChangedLog + name);
            manager?.GetOverlay<ToastPopup>()?.Show(Localisation._(SuccessKey, MenuResources.Text(SuccessKey)), ToastSeconds, MenuResources.Color(MenuResources.Green));
        }).Catch(error =>
        {
            // The indicator may already be gone when the error arrives, so only an active one is
            // hidden.
            if (wait is { IsActive.Value: true })
                wait.Hide();
            manager?.GetOverlay<ToastPopup>()?.Show(error.Message, ToastSeconds, MenuResources.Color(MenuResources.Red));
        });
    }

    private IEnumerator StartAnimation()
    {
        IsClosing = false;
        _animation?.Kill();
        _animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        this.SetAlpha(0f);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        // Gives the fade above its 0.1 s before the blur texture is made.
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        if (TitleLabel is not null)
            TitleLabel.IsActive.Value = true;
        InputFieldBackground?.SetAlpha(1f);
        // The fade has had its time by now, so the field can hold the slide instead; EndAnimation
        // stops the slide if the popup closes early.
        _animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        if (TitleLabel is not null)
            _animation.Join(TitleLabel.RectTransform.TweenAnchorPos(TitleShown, SlideSeconds));
        if (InputFieldBackground is not null)
            _animation.Join(InputFieldBackground.RectTransform.TweenAnchorPos(Vector2.Zero, SlideSeconds));
        Animation?.StartAnimation();
    }

    /// <summary>
    /// The slide takes the first 0.2 s, the fade runs from 0.2 to 0.4 s and Hide comes at 0.5 s,
    /// when the overlay is already transparent. Title and background stay at their hidden
    /// positions, from which the next opening slides them in.
    /// </summary>
    private IEnumerator EndAnimation()
    {
        IsClosing = true;
        Animation?.EndAnimation();
        _animation?.Kill();
        _animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        if (TitleLabel is not null)
            _animation.Join(TitleLabel.RectTransform.TweenAnchorPos(TitleHidden, SlideSeconds));
        if (InputFieldBackground is not null)
            _animation.Join(InputFieldBackground.RectTransform.TweenAnchorPos(BackgroundHidden, SlideSeconds));
        yield return Yield.Seconds(SlideSeconds);
        this.TweenAlpha(0f, 0.2f).SetId(this);
        BlurBackgroundImage?.FadeOut(0.2f);
        yield return Yield.Seconds(0.3f);
        Hide();
    }
}
