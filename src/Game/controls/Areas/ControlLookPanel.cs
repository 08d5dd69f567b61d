using Preset = ControlsPreset.Preset;

/// <summary>The look area: the half the movement area leaves free.</summary>
public sealed class ControlLookPanel : ControlArea
{
    public override void Render(Preset preset)
    {
        bool left = preset switch
        {
            Preset.LeftHanded or Preset.LeftHandedPro => true,
            Preset.RightHanded or Preset.RightHandedPro => false,
            // Custom, and a stray stored number as the movement area reads it, so the halves never overlap.
            _ => !Stored(ControlKeys.LeftPanelMove, true),
        };
        SetHalf(left);
    }

    protected override bool Watches(string name) => name == ControlKeys.LeftPanelMove;
}
