/*
 * Shows a modal popup with a title, a message and one button, and lets services drive it through a
 * controller that looks the popup up in the current overlay manager. Show fills the labels, stores
 * the confirm action, picks the text or maintenance layout and then starts a coroutine that
 * reveals the contents once the background has been blurred. The button hides the popup and runs
 * the stored action. The maintenance layout also runs an endless tween sequence, which lasts until
 * the view is disabled or the sequence is started again.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The popup that asks for an update or announces maintenance (with a turning wrench). The back key cannot
/// close it; only its button does.
/// </summary>
public class UpdatePopup : Overlay
{
    public enum PopupType
    {
        TextOnly = 0,
        Maintenance = 1,
    }

    public const string DefaultButtonKey = "update_popup_default_button";

    public Label? TitleLabel;
    public Label? MessageLabel;
    public Label? ButtonLabel;
    public TrapezoidBackground? Button;
    public View? MaintenanceImage;
    public View? Contents;
    public View? WrenchInImage;
    public View? WrenchNutImage;
    public View? WrenchOutImage;

    private PopupType _popupType;
    private Action? _confirmButtonAction;
    private Sequence? _animation;

    public void Show(string title, string message, string? buttonText = null, Action? confirmAction = null, PopupType type = PopupType.TextOnly)
    {
        // A server returns before any view is touched, so Title and the popup type keep their old
        // values there.
        if (Config.SERVER)
            return;
        if (string.IsNullOrEmpty(buttonText))
            buttonText = MenuResources.Text(DefaultButtonKey);
        // The contents stay transparent until ShowPopup has made the blur texture, so they don't
        // appear before their background is ready.
        Contents?.SetAlpha(0f);
        // Kept apart from the label so that IsShowing can compare titles even when no label is
        // assigned; null becomes an empty string.
        Title = title ?? string.Empty;
        if (TitleLabel is not null)
            TitleLabel.Text.Value = Title;
        if (MessageLabel is not null)
            MessageLabel.Text.Value = message ?? string.Empty;
        if (ButtonLabel is not null)
            ButtonLabel.Text.Value = buttonText;
        _popupType = type;
        _confirmButtonAction = confirmAction;
        if (type == PopupType.Maintenance)
        {
            if (MaintenanceImage is not null)
                MaintenanceImage.IsActive.Value = true;
            // Both branches set the position, because the same popup is shown again and would
            // otherwise keep the offset of an earlier maintenance showing.
            MessageLabel?.SetPosition(0f, -90f);
            PlayAnimation();
        }
        else
        {
            if (MaintenanceImage is not null)
                MaintenanceImage.IsActive.Value = false;
            MessageLabel?.SetPosition(0f, 0f);
        }

        ShowInternal();
        StartCoroutine(ShowPopup());
    }

    public PopupType GetPopupType() => _popupType;

    /// <summary>The title of the last showing.</summary>
    public string Title { get; private set; } = string.Empty;

    public void ConfirmButtonClicked()
    {
        BlurBackgroundImage?.FadeOut(0f);
        // The action runs after Hide, so one that opens this popup again isn't closed by the click
        // that started it.
        var action = _confirmButtonAction;
        Hide();
        action?.Invoke();
    }

    /// <summary>
    /// The empty body keeps the base handling of the back key from running.
    /// </summary>
    public override void HandleBackEvent()
    {
    }

    public override void Initialize()
    {
        base.Initialize();
        Button?.Click.AddListener(ConfirmButtonClicked);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The sequence loops without end, so it has to be killed here or it would go on turning
        // the views of a disabled popup.
        _animation?.Kill();
        _animation = null;
    }

    private IEnumerator ShowPopup()
    {
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.05f);
        // Checked after the wait, since the image may have been disabled in the meantime; the
        // contents are then revealed without a new blur.
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        Contents?.SetAlpha(1f);
    }

    private void PlayAnimation()
    {
        _animation?.Kill();
        if (WrenchInImage is null || WrenchNutImage is null || WrenchOutImage is null)
            return;
        // One cycle lasts 1.5 s: from 0 to 1 s the inner wrench and the nut turn by -60 degrees,
        // at 1 s the two wrench pictures swap, from 1 to 1.5 s the outer wrench turns by +60, and
        // at 1.5 s they swap back.
        _animation = Tween.Sequence().SetLoops(-1).SetAutoKill(false);
        _animation.Insert(0f, Turn(WrenchInImage.Transform, -60f, 1f));
        _animation.Insert(0f, Turn(WrenchNutImage.Transform, -60f, 1f));
        _animation.InsertCallback(1f, SwapWrenchImage);
        _animation.Insert(1f, Turn(WrenchOutImage.Transform, 60f, 0.5f));
        _animation.InsertCallback(1.5f, SwapWrenchImage);
        _animation.Play();
    }

    private static Tweener<System.Numerics.Vector3> Turn(Transform transform, float degrees, float duration) =>
        transform.TweenLocalRotate(new System.Numerics.Vector3(0f, 0f, degrees), duration).SetRelative();

    /// <summary>
    /// Flips both flags instead of setting them, so just one wrench is visible only if the two
    /// start in opposite states.
    /// </summary>
    private void SwapWrenchImage()
    {
        if (WrenchInImage is not null)
            WrenchInImage.IsActive.Value = !WrenchInImage.IsActive.Value;
        if (WrenchOutImage is not null)
            WrenchOutImage.IsActive.Value = !WrenchOutImage.IsActive.Value;
    }
}

/// <summary>Shows and hides the update popup of the current overlay manager, for services.</summary>
public sealed class UpdatePopupController
{
    public void Show(string title, string message, string? buttonText = null, Action? confirmAction = null,
        UpdatePopup.PopupType popupType = UpdatePopup.PopupType.TextOnly) =>
        OverlayManager.Instance?.GetOverlay<UpdatePopup>()?.Show(title, message, buttonText, confirmAction, popupType);

    public void Hide() => OverlayManager.Instance?.GetOverlay<UpdatePopup>()?.Hide();

    /// <summary>The popup is open with this title.</summary>
    public bool IsShowing(string title) =>
        OverlayManager.Instance?.GetOverlay<UpdatePopup>() is { } popup && popup.IsActive.Value && popup.Title == title;

    public bool IsPopupActive(UpdatePopup.PopupType popupType) =>
        OverlayManager.Instance?.GetOverlay<UpdatePopup>() is { } popup && popup.IsActive.Value && popup.GetPopupType() == popupType;
}
