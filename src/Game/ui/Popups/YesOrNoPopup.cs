/*
 * Asks the player a question and passes on the action of the button that was chosen. Show wires
 * the buttons of the PopupAnimation to the click methods, stores the three actions and starts the
 * opening coroutine; a click goes through Answer into PlayEndAnimation, which slides the texts
 * out, hides the popup and only then runs the action. IsClosing marks the time in between and
 * turns away further input. Two overrides serve a popup that has to give way: one hands over the
 * action still owed, the other a delegate that shows the same question again.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A question with a left (cancel) and a right (confirm) button in colours of their own and a close button.
/// Each button closes the popup and then runs its action; the back key closes it without any. While it
/// closes, the buttons and the back key do nothing, so one answer goes out.
/// </summary>
public class YesOrNoPopup : Overlay
{
    public enum ButtonColor
    {
        Red = 0,
        Green = 1,
        Blue = 2,
    }

    public const float AnimateTime = 0.2f;

    public Label? TitleLabel;
    public Label? MessageLabel;
    public PopupAnimation? Animation;
    public View? ClickScreen;

    /// <summary>The panel whose alpha <see cref="PopupAlpha"/> sets.</summary>
    public View? Panel;

    /// <summary>
    /// Tweens write to this field, and its change handler carries each new value to the panel.
    /// </summary>
    [ChangeHandler(nameof(PopupAlphaChanged))]
    public readonly ViewField<float> PopupAlpha = new(1f);

    private Action? _closeButtonAction;
    private Action? _leftButtonAction;
    private Action? _rightButtonAction;
    private Action? _closingAction;
    private ButtonColor _leftColor = ButtonColor.Red;
    private ButtonColor _rightColor = ButtonColor.Green;
    private UISounds? _uiSounds;
    private Color _redColor;
    private Color _greenColor;
    private Color _blueColor;

    /// <summary>What the running closing sequence runs at its end; a popup pushed aside while closing still gives it.</summary>
    protected Action? ClosingAction
    {
        get => _closingAction;
        set => _closingAction = value;
    }

    /// <summary>
    /// Without a binding the field stays null and answers are given without a sound.
    /// </summary>
    [Inject]
    public void Init(DiContainer container)
    {
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    public virtual void Show(string title, string message, string confirmButtonText, string cancelButtonText,
        Action? rightButtonAction = null, Action? leftButtonAction = null, Action? closeButtonAction = null)
    {
        ShowInternal();
        // Each showing starts with red and green again, so a caller that wants other colours must
        // call SetButtonColor after Show.
        SetButtonColor(ButtonColor.Red, ButtonColor.Green);
        if (TitleLabel is not null)
            TitleLabel.Text.Value = title ?? string.Empty;
        if (MessageLabel is not null)
            MessageLabel.Text.Value = message ?? string.Empty;
        if (Animation is not null)
        {
            if (Animation.LeftButtonLabel is not null)
                Animation.LeftButtonLabel.Text.Value = cancelButtonText ?? string.Empty;
            if (Animation.RightButtonLabel is not null)
                Animation.RightButtonLabel.Text.Value = confirmButtonText ?? string.Empty;
            Animation.CancelButtonAction = CloseClicked;
            Animation.LeftButtonAction = LeftButtonClicked;
            Animation.RightButtonAction = RightButtonClicked;
        }

        _rightButtonAction = rightButtonAction;
        _leftButtonAction = leftButtonAction;
        _closeButtonAction = closeButtonAction;
        _closingAction = null;
        StartCoroutine(PlayStartAnimation());
    }

    public virtual void CloseClicked() => Answer(_closeButtonAction);

    public virtual void LeftButtonClicked() => Answer(_leftButtonAction);

    public virtual void RightButtonClicked() => Answer(_rightButtonAction);

    public virtual IEnumerator PlayStartAnimation()
    {
        PopupAlpha.Value = 0f;
        Tween.Sequence().SetId(this).Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        // Sets full alpha outright, so the panel is opaque before the content slides in, wherever
        // the fade has got to.
        PopupAlpha.Value = 1f;
        SlideX(TitleLabel, -5f);
        SlideX(MessageLabel, 0f);
        Animation?.StartAnimation();
    }

    public virtual IEnumerator PlayEndAnimation(Action? finishAction)
    {
        // Set before the first yield, because Answer and HandleBackEvent rely on it to refuse
        // input during the whole closing animation.
        IsClosing = true;
        _closingAction = finishAction;
        Animation?.EndAnimation();
        SlideX(TitleLabel, -1250f);
        SlideX(MessageLabel, -1500f);
        this.TweenAlpha(0f, AnimateTime).SetId(this);
        BlurBackgroundImage?.FadeOut(AnimateTime);
        // Waits longer than the 0.2 s of AnimateTime, so the slides and fades can end before the
        // popup is hidden.
        yield return Yield.Seconds(0.3f);
        PopupAlpha.Value = 0f;
        // Cleared before Hide, so that from here on TakeDisplacedAction can't hand out the action
        // that is about to run below.
        _closingAction = null;
        // Hiding comes before the action, so an action that shows this popup again isn't undone by
        // this call.
        Hide();
        finishAction?.Invoke();
    }

    public override void HandleBackEvent()
    {
        if (BlocksBackEvent.Value || IsClosing || !IsActive.Value)
            return;
        StartCoroutine(PlayEndAnimation(null));
    }

    public void SetButtonColor(ButtonColor leftButtonColor = ButtonColor.Red, ButtonColor rightButtonColor = ButtonColor.Green)
    {
        _leftColor = leftButtonColor;
        _rightColor = rightButtonColor;
        Animation?.LeftButton?.UpdateImageColor(GetButtonColor(leftButtonColor));
        Animation?.RightButton?.UpdateImageColor(GetButtonColor(rightButtonColor));
    }

    /// <summary>
    /// Green is also the answer for a value outside the enum. The colours are read in Initialize,
    /// so this gives useful results only after it.
    /// </summary>
    public Color GetButtonColor(ButtonColor buttonColor) => buttonColor switch
    {
        ButtonColor.Red => _redColor,
        ButtonColor.Blue => _blueColor,
        _ => _greenColor,
    };

    public override void Initialize()
    {
        base.Initialize();
        _redColor = MenuResources.Color(MenuResources.Red);
        _greenColor = MenuResources.Color(MenuResources.Green);
        _blueColor = MenuResources.Color(MenuResources.Blue);
    }

    public void PopupAlphaChanged() => Panel?.SetAlpha(PopupAlpha.Value);

    /// <summary>
    /// Gives the action still owed when the popup is pushed aside: the chosen one if it is already
    /// closing, otherwise that of the close button. All four fields are emptied, so a second call
    /// returns null.
    /// </summary>
    protected internal override Action? TakeDisplacedAction()
    {
        var answer = IsClosing ? _closingAction : _closeButtonAction;
        _closingAction = _closeButtonAction = _leftButtonAction = _rightButtonAction = null;
        return answer;
    }

    /// <summary>
    /// Returns a delegate that restores the showing, or null if the popup isn't active. Everything
    /// is copied into locals first, since the fields are emptied here and the views may hold
    /// another question by the time the delegate runs.
    /// </summary>
    protected internal override Action? TakeResume()
    {
        if (!IsActive.Value)
            return null;
        // The texts have no fields of their own and are read back from the labels; a missing label
        // gives an empty string.
        string title = TitleLabel?.Text.Value ?? string.Empty, message = MessageLabel?.Text.Value ?? string.Empty;
        string confirm = Animation?.RightButtonLabel?.Text.Value ?? string.Empty, cancel = Animation?.LeftButtonLabel?.Text.Value ?? string.Empty;
        var (right, left, close) = (_rightButtonAction, _leftButtonAction, _closeButtonAction);
        var (leftColor, rightColor) = (_leftColor, _rightColor);
        // A view that isn't assigned counts as shown.
        bool closeShown = Animation?.CloseButton?.IsActive.Value ?? true, clickShown = ClickScreen?.IsActive.Value ?? true;
        bool blocks = BlocksBackEvent.Value;
        _closingAction = _closeButtonAction = _leftButtonAction = _rightButtonAction = null;
        return () =>
        {
            Show(title, message, confirm, cancel, right, left, close);
            // Has to follow Show, which resets the colours to red and green.
            SetButtonColor(leftColor, rightColor);
            if (Animation?.CloseButton is { } closeButton)
                closeButton.IsActive.Value = closeShown;
            if (ClickScreen is not null)
                ClickScreen.IsActive.Value = clickShown;
            BlocksBackEvent.Value = blocks;
        };
    }

    private void Answer(Action? action)
    {
        // A click while closing would run a second action.
        if (IsClosing || !IsActive.Value)
            return;
        _uiSounds?.PlayBattleSound();
        StartCoroutine(PlayEndAnimation(action));
    }

    /// <summary>
    /// Moves the view to the given anchored x, not by it: near 0 is its place on screen, and the
    /// large negative values used for closing take it out to the left.
    /// </summary>
    private void SlideX(View? view, float x)
    {
        if (view is null)
            return;
        view.RectTransform.TweenAnchorPosX(x, AnimateTime).SetId(this);
    }
}
