/*
 * Slides a popup's left, right and close buttons between hidden and shown places and passes their
 * clicks to actions the popup's owner sets. Initialize wires the clicks and puts the buttons at
 * their hidden places; StartAnimation then brings them in and EndAnimation sends them out.
 * Disabling the view after initialization runs SetInitialState again, so the next StartAnimation
 * begins from the hidden places even if a slide was cut short.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>The left, right and close buttons of a two-button popup, sliding in and out together.</summary>
public class PopupAnimation : View
{
    public const float AnimateTime = 0.2f;

    public View? CloseButton;
    public TrapezoidBackground? LeftButton;
    public TrapezoidBackground? RightButton;
    public Label? LeftButtonLabel;
    public Label? RightButtonLabel;

    /// <summary>
    /// Read at the moment of the click, so an owner may set or replace them after Initialize; while
    /// one is null its click does nothing.
    /// </summary>
    public Action? LeftButtonAction;
    public Action? RightButtonAction;
    public Action? CheckCancelButtonAction;
    public Action? CancelButtonAction;

    /// <summary>
    /// Holds the slide-in only. The tweens of EndAnimation are not kept here, which is why
    /// SetInitialState also kills by target.
    /// </summary>
    private Sequence? _animation;

    public Sequence? Animation => _animation;

    public void StartAnimation()
    {
        _animation = Tween.Sequence();
        if (CloseButton is not null)
            _animation.Join(CloseButton.TweenPosition(145f, 0f, AnimateTime));
        if (RightButton is not null)
        {
            // From the hidden x of -200 to 240; the left button goes from -680 to -240, so both
            // travel 440 to the right side by side.
            _animation.Join(RightButton.TweenPosition(240f, -280f, AnimateTime));
            _animation.Join(RightButton.TweenAlpha(1f, AnimateTime));
        }

        if (LeftButton is not null)
        {
            _animation.Join(LeftButton.TweenPosition(-240f, -280f, AnimateTime));
            _animation.Join(LeftButton.TweenAlpha(1f, AnimateTime));
        }
    }

    public void EndAnimation()
    {
        if (RightButton is not null)
        {
            RightButton.TweenPosition(-200f, -280f, AnimateTime);
            RightButton.TweenAlpha(0f, AnimateTime);
        }

        if (LeftButton is not null)
        {
            LeftButton.TweenPosition(-680f, -280f, AnimateTime);
            LeftButton.TweenAlpha(0f, AnimateTime);
        }

        CloseButton?.TweenPosition(250f, 250f, AnimateTime);
    }

    public void ClickLeftButton() => LeftButtonAction?.Invoke();

    public void ClickRightButton() => RightButtonAction?.Invoke();

    public void ClickCancelButton() => CancelButtonAction?.Invoke();

    public void MouseDownCancelButton() => CheckCancelButtonAction?.Invoke();

    /// <summary>The buttons at their hidden places, transparent.</summary>
    public void SetInitialState()
    {
        // Tweens are killed before the places are set, otherwise one still running would move the
        // buttons away again.
        _animation?.Kill();
        _animation = null;
        if (RightButton is not null)
        {
            // Movement and fading are killed through separate targets, the RectTransform and the
            // group.
            Tween.Kill(RightButton.RectTransform);
            Tween.Kill(RightButton.Group());
            RightButton.SetPosition(-200f, -280f);
            RightButton.SetAlpha(0f);
        }

        if (LeftButton is not null)
        {
            Tween.Kill(LeftButton.RectTransform);
            Tween.Kill(LeftButton.Group());
            LeftButton.SetPosition(-680f, -280f);
            LeftButton.SetAlpha(0f);
        }

        if (CloseButton is not null)
        {
            Tween.Kill(CloseButton.RectTransform);
            CloseButton.SetPosition(250f, 250f);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        LeftButton?.Click.AddListener(ClickLeftButton);
        RightButton?.Click.AddListener(ClickRightButton);
        // The "×": closes the popup with its close answer.
        CloseButton?.SceneObject.GetComponent<Ostrelan.Platform.UI.Button>()?.OnClick.AddListener(ClickCancelButton);
        SetInitialState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsInitialized)
            SetInitialState();
    }
}
