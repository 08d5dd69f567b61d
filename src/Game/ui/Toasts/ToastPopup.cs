/*
 * Shows a timed message overlay with an icon and a tint chosen by colour. The named Show methods
 * all lead to Show, which sets the icon, text and colour, opens the overlay and starts the
 * coroutine that holds, fades and finally hides it. Text and tint reach the graphics through the
 * change handlers of their fields. Initialize must run before the named methods, since it loads
 * the colours they pass and Show compares.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A short message over the screens that stays its time, fades over half a second and goes; it awaits no
/// answer and never enters the view stack. Its icon follows its colour: green success, red warning, else info.
/// </summary>
public class ToastPopup : Overlay
{
    /// <summary>
    /// The numbers are positions in ToastIconSwitcher, so its children must follow this order.
    /// </summary>
    public enum ToastIcon
    {
        info = 0,
        success = 1,
        warning = 2,
    }

    public const float FadingSecondsTime = 0.5f;
    /// <summary>
    /// The fade comes on top: 3.0 + 0.5 makes 3.5 seconds on screen.
    /// </summary>
    public const float LengthOfShortSecondsTime = 3.0f;
    public const float LengthOfLongSecondsTime = 3.0f;

    public ViewSwitcher? ToastIconSwitcher;

    [ChangeHandler(nameof(MessageChanged))]
    public readonly ViewField<string> Message = new(string.Empty);

    [ChangeHandler(nameof(ToastColorChanged))]
    public readonly ViewField<Color> ToastColor = new(Color.White);

    public View? PopupRegion;

    /// <summary>The label the template binds <see cref="Message"/> to.</summary>
    public Label? MessageLabel;

    /// <summary>The graphics tinted by <see cref="ToastColor"/>.</summary>
    public List<Ostrelan.Platform.UI.Graphic> ColoredGraphics = new();

    private Color _blueColor;
    private Color _greenColor;
    private Color _redColor;
    private UISounds? _uiSounds;

    [Inject]
    public void Init(DiContainer container)
    {
        // The sounds are optional; without a binding the toast hides silently.
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
    }

    public ToastIcon ShownIcon { get; private set; }

    public void Show(string message, float time, Color color)
    {
        // The match is exact: a green that differs slightly from the menu's gets the info icon, as
        // does any other unknown colour.
        ShownIcon = color == _greenColor ? ToastIcon.success : color == _redColor ? ToastIcon.warning : ToastIcon.info;
        ToastIconSwitcher?.SwitchTo((int)ShownIcon, animate: false);
        // The previous fade ended with the region at alpha 0, so it is made opaque again.
        PopupRegion?.SetAlpha(1f);
        Message.Value = message ?? string.Empty;
        ToastColor.Value = color;
        ShowInternal();
        StartCoroutine(Showing(time));
    }

    public void ShowInfo(string message) => Show(message, LengthOfShortSecondsTime, _blueColor);

    public void ShowSuccess(string message) => Show(message, LengthOfShortSecondsTime, _greenColor);

    public void ShowWarning(string message) => Show(message, LengthOfShortSecondsTime, _redColor);

    public void ShowWarningLongTime(string message) => Show(message, LengthOfLongSecondsTime, _redColor);

    public void ShowDuringShortTime(string message, Color color) => Show(message, LengthOfShortSecondsTime, color);

    public void ShowDuringLongTime(string message, Color color) => Show(message, LengthOfLongSecondsTime, color);

    public override void Hide()
    {
        // Plays on every hide, whether the time ran out or other code closed the toast.
        _uiSounds?.PlayBattleSound();
        base.Hide();
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        // Set after the base defaults so that they cannot overwrite it.
        AddToStack.Value = false;
    }

    public override void Initialize()
    {
        base.Initialize();
        // Until these are read, the three fields hold the default colour.
        _blueColor = MenuResources.Color(MenuResources.Blue);
        _redColor = MenuResources.Color(MenuResources.Red);
        _greenColor = MenuResources.Color(MenuResources.Green);
    }

    public void MessageChanged()
    {
        if (MessageLabel is not null)
            MessageLabel.Text.Value = Message.Value;
    }

    public void ToastColorChanged()
    {
        foreach (var graphic in ColoredGraphics)
        {
            // Keeps each graphic's own alpha, so a translucent part stays translucent under a new
            // tint.
            if (!graphic.IsDestroyed)
                graphic.Color = ToastColor.Value with { A = graphic.Color.A };
        }
    }

    private IEnumerator Showing(float time)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (elapsed > time)
                break;
            yield return null;
        }

        elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            // After 0.1 seconds alpha is 0.8. The clamp covers the last frame, which may
            // overshoot: 0.52 seconds would give -0.04.
            PopupRegion?.SetAlpha(Math.Clamp(1f - elapsed / FadingSecondsTime, 0f, 1f));
            if (elapsed > FadingSecondsTime)
            {
                Hide();
                yield break;
            }

            yield return null;
        }
    }
}
