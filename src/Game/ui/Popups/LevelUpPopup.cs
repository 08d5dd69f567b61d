/*
 * Plays the rank-up overlay and the flip of its badge. Show fills the text fields, whose change
 * handler copies them to the labels, puts the previous level on the badge and starts Opening,
 * which later swaps in the stored new level. The confirm button, the close button and the back
 * event lead to Close, which replaces a running animation with Closing, and that coroutine ends in
 * Hide. Tweens started here carry the popup as their id, so StopTasks can end them together with
 * the coroutines.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The overlay that celebrates a new rank: title, subtitle, message, confirm button and the level badge, which
/// flips from the previous level to the new one. Its close action runs once, as it starts to close.
/// </summary>
public class LevelUpPopup : Overlay
{
    public Label? TitleLabel;
    public Label? SubtitleLabel;
    public Label? MessageLabel;
    public Label? OkButtonLabel;
    public TrapezoidBackground? ConfirmButton;
    public View? CloseButton;
    public PlayerLevel? PlayerLevel;

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> TitleText = new(string.Empty);

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> SubtitleText = new(string.Empty);

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> MessageText = new(string.Empty);

    [ChangeHandler(nameof(TextsChanged))]
    public readonly ViewField<string> ConfirmButtonText = new(string.Empty);

    public float AnimateTime = 0.2f;

    /// <summary>Logged once the badge shows the new level.</summary>
    public const string FlippedLog = "Level-up popup: badge shows level ";

    /// <summary>
    /// Kept from Show until Opening reaches the middle of the flip; the badge holds the previous
    /// level until then.
    /// </summary>
    private int _currentPlayerLevel;
    private Action? _closeAction;
    private Sequence? _animation;
    private UISounds? _uiSounds;

    public int CurrentPlayerLevel => _currentPlayerLevel;

    [Inject]
    public void Init(DiContainer container)
    {
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    public override void Initialize()
    {
        base.Initialize();
        ConfirmButton?.Click.AddListener(ConfirmClicked);
        CloseButton?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseClicked);
    }

    public void Show(string title, string subtitle, string message, string confirmButtonText, int previousPlayerLevel, int currentPlayerLevel,
        Action? closeAction)
    {
        ShowInternal();
        TitleText.Value = title ?? string.Empty;
        SubtitleText.Value = subtitle ?? string.Empty;
        MessageText.Value = message ?? string.Empty;
        ConfirmButtonText.Value = confirmButtonText ?? string.Empty;
        if (PlayerLevel is not null)
            PlayerLevel.Level.Value = previousPlayerLevel;
        _currentPlayerLevel = currentPlayerLevel;
        _closeAction = closeAction;
        StartCoroutine(Opening());
    }

    /// <summary>
    /// One changed text rewrites all four labels, so the order in which Show sets the fields
    /// doesn't matter; a label left null is skipped.
    /// </summary>
    public void TextsChanged()
    {
        if (TitleLabel is not null)
            TitleLabel.Text.Value = TitleText.Value;
        if (SubtitleLabel is not null)
            SubtitleLabel.Text.Value = SubtitleText.Value;
        if (MessageLabel is not null)
            MessageLabel.Text.Value = MessageText.Value;
        if (OkButtonLabel is not null)
            OkButtonLabel.Text.Value = ConfirmButtonText.Value;
    }

    public void ConfirmClicked()
    {
        // A click during the fade-out or on an inactive popup is dropped, so it neither repeats
        // the sound nor restarts the closing.
        if (IsClosing || !IsActive.Value)
            return;
        _uiSounds?.PlayBattleSound();
        StopTasks();
        Close();
    }

    public void CloseClicked()
    {
        if (IsClosing || !IsActive.Value)
            return;
        _uiSounds?.PlayBattleSound();
        Close();
    }

    public override void HandleBackEvent()
    {
        if (!BlocksBackEvent.Value)
            Close();
    }

    public void Close()
    {
        // Stopping comes first, because StopAllCoroutines would otherwise end the Closing
        // coroutine started next.
        StopTasks();
        StartCoroutine(Closing());
        var action = _closeAction;
        // Cleared before the call, so a second Close, even one made from inside the action, finds
        // null and can't run it again.
        _closeAction = null;
        action?.Invoke();
    }

    public override void Hide()
    {
        base.Hide();
        StopTasks();
    }

    /// <summary>
    /// With AnimateTime at 0.2 the waits are 0.1 s for the fade-in, the blur's own time, 0.1 s for
    /// the contents, 0.4 s for the first half of the flip and 0.2 s for the second; the badge then
    /// shrinks from 1.5 to 0.8. Closing before the swap stops this coroutine and leaves the
    /// previous level on the badge.
    /// </summary>
    private IEnumerator Opening()
    {
        float t = AnimateTime;
        foreach (var view in Parts())
            view.SetAlpha(0f);
        _animation = Tween.Sequence().SetId(this).SetEase(Ease.Linear);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());

        var contents = Tween.Sequence().SetId(this).SetEase(Ease.Linear);
        if (TitleLabel is not null)
        {
            TitleLabel.Transform.LocalScale = new Vector3(10f, 10f, 1f);
            TitleLabel.SetAlpha(1f);
            contents.Join(TitleLabel.Transform.TweenScale(1f, t));
        }

        CloseButton?.SetAlpha(1f);
        foreach (var view in new View?[] { SubtitleLabel, MessageLabel, ConfirmButton })
        {
            if (view is not null)
                contents.Join(view.TweenAlpha(1f, t));
        }

        if (PlayerLevel is not null)
        {
            PlayerLevel.Transform.LocalScale = Vector3.Zero;
            PlayerLevel.SetAlpha(1f);
            contents.Join(PlayerLevel.Transform.TweenScale(1.5f, t));
        }

        yield return Yield.Seconds(0.1f);
        var label = PlayerLevel?.LevelLabel?.Transform;
        label?.TweenLocalRotate(new Vector3(0f, -90f, 0f), 2f * t).SetId(this);
        yield return Yield.Seconds(2f * t);
        if (PlayerLevel is not null)
        {
            PlayerLevel.Level.Value = _currentPlayerLevel;
            PlatformLog.Log(FlippedLog + _currentPlayerLevel);
        }

        // At -90 degrees the label is edge-on, so the number changes unseen, say from 4 to 5.
        // Restarting at 90 and turning to 0 brings the new text in from the other side, where
        // turning on to -180 would show it mirrored.
        if (label is not null)
        {
            label.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            label.TweenLocalRotate(Vector3.Zero, t).SetId(this);
        }

        yield return Yield.Seconds(t);
        PlayerLevel?.Transform.TweenScale(0.8f, t).SetId(this);
    }

    private IEnumerator Closing()
    {
        IsClosing = true;
        this.TweenAlpha(0f, AnimateTime).SetId(this);
        BlurBackgroundImage?.FadeOut(AnimateTime);
        // The wait has to outlast the fade, 0.3 s against 0.2, because Hide kills the tweens still
        // running; an AnimateTime above 0.3 would be cut off here.
        yield return Yield.Seconds(0.3f);
        Hide();
    }

    /// <summary>
    /// OfType drops the null entries, so a popup built without some of its views can still open.
    /// </summary>
    private IEnumerable<View> Parts() =>
        new View?[] { TitleLabel, SubtitleLabel, MessageLabel, PlayerLevel, ConfirmButton, CloseButton }.OfType<View>();

    private void StopTasks()
    {
        Tween.Kill(this);
        _animation = null;
        StopAllCoroutines();
    }
}
