using Preset = ControlsPreset.Preset;

/// <summary>
/// The scope tap area, on the half "Left Panel Scope" names (the pro presets fix it to the movement side).
/// Its hint shows when the scope button is off.
/// </summary>
public sealed class ControlScopePanel : ControlArea
{
    public override void Render(Preset preset)
    {
        // The scope button is in use: no taps to hint at, and the area stays where it was.
        if (preset == Preset.Custom && Stored(ControlKeys.EnabledKey(ControlKeys.Zoom), true))
        {
            SetVisible(false);
            return;
        }

        SetVisible(true);
        (bool hint, bool left) = preset switch
        {
            Preset.RightHanded or Preset.LeftHanded => (false, Stored(ControlKeys.LeftPanelScope, true)),
            Preset.RightHandedPro => (true, true),
            Preset.LeftHandedPro => (true, false),
            _ => (true, Stored(ControlKeys.LeftPanelScope, true)),
        };
        SetVisible(hint);
        SetHalf(left);
    }

    protected override bool Watches(string name) =>
        name == ControlKeys.LeftPanelScope || name == ControlKeys.EnabledKey(ControlKeys.Zoom);
}
