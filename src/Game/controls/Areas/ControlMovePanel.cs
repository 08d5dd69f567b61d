using Preset = ControlsPreset.Preset;

/// <summary>
/// The movement area. Its hint shows where the joystick comes under the finger: in the pro presets, and in
/// a custom layout without the fixed joystick.
/// </summary>
public sealed class ControlMovePanel : ControlArea
{
    public override void Render(Preset preset)
    {
        SetVisible(true);
        (bool hint, bool left) = preset switch
        {
            Preset.Custom => (!Stored(ControlKeys.EnabledKey(ControlKeys.Joystick), false), Stored(ControlKeys.LeftPanelMove, true)),
            Preset.RightHanded => (false, true),
            Preset.LeftHanded => (false, false),
            Preset.RightHandedPro => (true, true),
            Preset.LeftHandedPro => (true, false),
            _ => (true, Stored(ControlKeys.LeftPanelMove, true)),
        };
        SetVisible(hint);
        SetHalf(left);
    }

    protected override bool Watches(string name) =>
        name == ControlKeys.LeftPanelMove || name == ControlKeys.EnabledKey(ControlKeys.Joystick);
}
