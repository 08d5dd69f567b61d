/*
 * Shows a one-button message and delivers at most one answer to its caller. Show takes the overlay
 * slot, stores the texts and actions, and starts Opening, which fades the popup in, takes the
 * blurred backdrop and slides the contents into place. The buttons and the back key go through
 * Close, which replaces any running animation with Closing; that hides the popup and then runs the
 * chosen action. If another overlay pushes this one aside, OverlayManager takes either a way to
 * show it again or the answer still owed, before hiding it.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A message with one confirm button and a close button. Closing by the close button or the back key runs
/// the confirm action too unless the caller says otherwise. While it closes, its buttons and the back key
/// do nothing, so one answer goes out.
/// </summary>
public class InfoPopupModern : Overlay
{
    public enum ButtonColor
    {
        Green = 0,
        Blue = 1,
    }

    public float AnimateTime = 0.2f;

    public Label? TitleLabel;
    public Label? MessageLabel;
    public TrapezoidBackground? ConfirmButton;
    public Label? ConfirmButtonLabel;
    public View? CloseButton;

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> TitleText = new(string.Empty);

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> MessageText = new(string.Empty);

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> ConfirmButtonText = new(string.Empty);

    private Action? _confirmButtonAction;
    private Action? _closeButtonAction;
    /// <summary>
    /// The answer chosen by the click or key while Closing plays, kept so that TakeDisplacedAction
    /// can still deliver it if the animation is cut off.
    /// </summary>
    private Action? _closingAction;
    /// <summary>
    /// Kept apart from _closeButtonAction, whose null may mean either no action or no action on
    /// closing; TakeResume needs the flag to repeat the same Show.
    /// </summary>
    private bool _confirmByClosing = true;
    private ButtonColor _buttonColor = ButtonColor.Blue;
    private Sequence? _animation;
    private Color _greenColor;
    private Color _blueColor;
    private UISounds? _uiSounds;

    [Inject]
    public void Init(DiContainer container)
    {
        // Without a bound UISounds the field stays null and the popup closes silently.
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    public void Show(string title, string message, string confirmButtonText, Action? confirmButtonAction = null, bool confirmActionByClosing = true)
    {
        // Comes before the fields are set: if this popup is already open, the manager takes the
        // old answer from those fields and clears them, and Hide stops the old coroutines.
        ShowInternal();
        // Each showing starts blue, so a caller wanting green calls SetButtonColor after Show, as
        // TakeResume does.
        SetButtonColor(ButtonColor.Blue);
        TitleText.Value = title ?? string.Empty;
        MessageText.Value = message ?? string.Empty;
        ConfirmButtonText.Value = confirmButtonText ?? string.Empty;
        _confirmButtonAction = confirmButtonAction;
        _closeButtonAction = confirmActionByClosing ? confirmButtonAction : null;
        _confirmByClosing = confirmActionByClosing;
        _closingAction = null;
        // The texts stay invisible until Opening has been through the backdrop step, which
        // captures the screen.
        TitleLabel?.SetAlpha(0f);
        MessageLabel?.SetAlpha(0f);
        StartCoroutine(Opening());
    }

    public void SetButtonColor(ButtonColor buttonColor = ButtonColor.Blue)
    {
        _buttonColor = buttonColor;
        ConfirmButton?.UpdateImageColor(GetButtonColor(buttonColor));
    }

    /// <summary>
    /// Both colours are filled in Initialize, so this gives the proper ones only after it.
    /// </summary>
    public Color GetButtonColor(ButtonColor buttonColor) => buttonColor == ButtonColor.Blue ? _blueColor : _greenColor;

    public void ConfirmClicked() => Close(_confirmButtonAction, sound: true);

    public void CloseClicked() => Close(_closeButtonAction, sound: true);

    public override void HandleBackEvent()
    {
        // Replaces the base behaviour, a bare Hide, which would close the popup without giving the
        // caller its answer.
        if (!BlocksBackEvent.Value)
            Close(_closeButtonAction, sound: false);
    }

    /// <summary>
    /// Closes at once and runs no action; callers are answered only through Closing or the manager.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        StopSequences();
    }

    public override void Initialize()
    {
        base.Initialize();
        IsClosing = false;
        _greenColor = MenuResources.Color(MenuResources.Green);
        _blueColor = MenuResources.Color(MenuResources.Blue);
        ConfirmButton?.Click.AddListener(ConfirmClicked);
        CloseButton?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseClicked);
    }

    /// <summary>
    /// Shared by the three text fields: a change to one rewrites all the labels present.
    /// </summary>
    public void TextsChanged()
    {
        if (TitleLabel is not null)
            TitleLabel.Text.Value = TitleText.Value;
        if (MessageLabel is not null)
            MessageLabel.Text.Value = MessageText.Value;
        if (ConfirmButtonLabel is not null)
            ConfirmButtonLabel.Text.Value = ConfirmButtonText.Value;
    }

    protected internal override Action? TakeDisplacedAction()
    {
        // The answer the caller would get: the one already chosen when closing, else the close answer.
        var answer = IsClosing ? _closingAction : _closeButtonAction;
        // All three are cleared so that nothing taken here can be delivered a second time.
        _closingAction = _closeButtonAction = _confirmButtonAction = null;
        return answer;
    }

    protected internal override Action? TakeResume()
    {
        if (!IsActive.Value)
            return null;
        // Copied into locals because the actions are cleared below and a later Show may overwrite
        // the rest before the popup comes back.
        string title = TitleText.Value, message = MessageText.Value, button = ConfirmButtonText.Value;
        var confirm = _confirmButtonAction;
        bool byClosing = _confirmByClosing;
        var color = _buttonColor;
        bool blocks = BlocksBackEvent.Value;
        _closingAction = _closeButtonAction = _confirmButtonAction = null;
        return () =>
        {
            Show(title, message, button, confirm, byClosing);
            SetButtonColor(color);
            BlocksBackEvent.Value = blocks;
        };
    }

    private void Close(Action? action, bool sound)
    {
        // Drops a second click during the closing animation, and clicks on a hidden popup.
        if (IsClosing || !IsActive.Value)
            return;
        if (sound)
            _uiSounds?.PlayBattleSound();
        // Ends Opening, which would otherwise go on sliding the contents in. It must precede
        // StartCoroutine, since it stops every coroutine of this popup.
        StopSequences();
        StartCoroutine(Closing(action));
    }

    private IEnumerator Opening()
    {
        _animation = Tween.Sequence().SetId(this);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        // A disabled backdrop is skipped. The wait ends once the downsampling has been started,
        // not when it is finished.
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        TitleLabel?.SetAlpha(1f);
        MessageLabel?.SetAlpha(1f);
        var contents = Tween.Sequence().SetId(this);
        if (TitleLabel is not null)
            contents.Join(TitleLabel.TweenPosition(0f, 270f, AnimateTime));
        if (MessageLabel is not null)
            contents.Join(MessageLabel.TweenPosition(0f, 4f, AnimateTime));
        if (CloseButton is not null)
            contents.Join(CloseButton.TweenPosition(145f, 0f, AnimateTime));
        if (ConfirmButton is not null)
        {
            contents.Join(ConfirmButton.TweenPosition(0f, -280f, AnimateTime));
            contents.Join(ConfirmButton.TweenAlpha(1f, AnimateTime));
        }
    }

    private IEnumerator Closing(Action? finish)
    {
        IsClosing = true;
        _closingAction = finish;
        var contents = Tween.Sequence().SetId(this);
        if (ConfirmButton is not null)
        {
            contents.Join(ConfirmButton.TweenPosition(-1000f, -280f, AnimateTime));
            contents.Join(ConfirmButton.TweenAlpha(0f, AnimateTime));
        }

        if (CloseButton is not null)
            contents.Join(CloseButton.TweenPosition(250f, 250f, AnimateTime));
        if (TitleLabel is not null)
            contents.Join(TitleLabel.TweenPosition(-1300f, 270f, AnimateTime));
        if (MessageLabel is not null)
            contents.Join(MessageLabel.TweenPosition(-1400f, 4f, AnimateTime));
        // The waits are fixed while the tweens use AnimateTime. At 0.2 the slide ends as the fade
        // begins and the answer goes out after about 0.5 seconds; an AnimateTime above 0.3 would
        // have Hide cut the fade short.
        yield return Yield.Seconds(0.2f);
        this.TweenAlpha(0f, AnimateTime).SetId(this);
        BlurBackgroundImage?.FadeOut(AnimateTime);
        yield return Yield.Seconds(0.3f);
        _closingAction = null;
        // Hide comes before the action, so an overlay opened by the action finds this one closed.
        // Hide also stops this coroutine, but the step already running continues to its end; a
        // yield placed between the two would lose the answer.
        Hide();
        finish?.Invoke();
    }

    private void StopSequences()
    {
        // Reaches the sequences of Opening and Closing through their SetId(this), including those
        // held only in local variables.
        Tween.Kill(this);
        _animation = null;
        StopAllCoroutines();
    }
}
