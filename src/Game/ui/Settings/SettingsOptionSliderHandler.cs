/*
 * Paints one carousel's arrows and buttons and passes button taps on to the carousel that owns it.
 * It keeps no index or state of its own: SettingsOptionSlider hooks up the clicks once, then
 * pushes each label text and the disabled ends. Any part left unset is skipped, so a visual with
 * fewer parts still works.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>The look of an option carousel: its label, arrows and buttons, coloured by which ends are disabled.</summary>
public sealed class SettingsOptionSliderHandler : Behaviour
{
    public Text? SliderText;
    public Image? LeftArrowImage;
    public Image? RightArrowImage;
    public Color ArrowEnableColor = Color.White;
    public Color ArrowDisableColor = new(1f, 1f, 1f, 0.25f);
    public Button? LeftButton;
    public Button? RightButton;
    public Color ButtonEnableColor = Color.White;
    public Color ButtonDisableColor = new(0.5f, 0.5f, 0.5f, 0.5f);

    public void SetSliderText(string text)
    {
        if (SliderText is not null)
            SliderText.Content = text;
    }

    /// <summary>
    /// Listeners are added, not replaced: a second call on the same instance would make one tap
    /// step twice.
    /// </summary>
    public void SetButtonClickEvent(Action left, Action right)
    {
        LeftButton?.OnClick.AddListener(left);
        RightButton?.OnClick.AddListener(right);
    }

    public void UpdateButtonColor(bool leftDisabled, bool rightDisabled)
    {
        if (LeftArrowImage is not null)
            LeftArrowImage.Color = leftDisabled ? ArrowDisableColor : ArrowEnableColor;
        if (RightArrowImage is not null)
            RightArrowImage.Color = rightDisabled ? ArrowDisableColor : ArrowEnableColor;
        if (LeftButton?.SceneObject.GetComponent<Image>() is { } left)
            left.Color = leftDisabled ? ButtonDisableColor : ButtonEnableColor;
        if (RightButton?.SceneObject.GetComponent<Image>() is { } right)
            right.Color = rightDisabled ? ButtonDisableColor : ButtonEnableColor;
    }
}
