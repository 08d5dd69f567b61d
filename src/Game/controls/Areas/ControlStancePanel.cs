using Preset = ControlsPreset.Preset;

/// <summary>The stance tap area: the mirror of the scope area, on the other half. Its hint shows when the stance button is off.</summary>
public sealed class ControlStancePanel : ControlArea
{
    public override void Render(Preset preset)
    {
        if (preset == Preset.Custom && Stored(ControlKeys.EnabledKey(ControlKeys.StanceButton), true))
        {
            SetVisible(false);
            return;
        }

        SetVisible(true);
        (bool hint, bool left) = preset switch
        {
            Preset.RightHanded or Preset.LeftHanded => (false, !Stored(ControlKeys.LeftPanelScope, true)),
            Preset.RightHandedPro => (true, false),
            Preset.LeftHandedPro => (true, true),
            _ => (true, !Stored(ControlKeys.LeftPanelScope, true)),
        };
        SetVisible(hint);
        SetHalf(left);
    }

    protected override bool Watches(string name) =>
        name == ControlKeys.LeftPanelScope || name == ControlKeys.EnabledKey(ControlKeys.StanceButton);
}
