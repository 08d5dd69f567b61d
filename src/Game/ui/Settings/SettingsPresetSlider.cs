using Ostrelan.Platform;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>The graphics tab's preset carousel: arrow views in "Default" or "Disabled" state and button backgrounds coloured by the disabled ends.</summary>
public class SettingsPresetSlider : CarouselSlider
{
    public View? LeftArrow;
    public View? RightArrow;
    public TrapezoidBackground? LeftButton;
    public TrapezoidBackground? RightButton;
    public Color ButtonEnableColor = Color.White;
    public Color ButtonDisableColor = new(0.5f, 0.5f, 0.5f, 0.5f);

    public override void UpdateButtonState()
    {
        base.UpdateButtonState();
        LeftArrow?.SetState(IsLeftSideDisabled.Value ? DisabledState : DefaultState);
        RightArrow?.SetState(IsRightSideDisabled.Value ? DisabledState : DefaultState);
        LeftButton?.UpdateImageColor(IsLeftSideDisabled.Value ? ButtonDisableColor : ButtonEnableColor);
        RightButton?.UpdateImageColor(IsRightSideDisabled.Value ? ButtonDisableColor : ButtonEnableColor);
    }
}
