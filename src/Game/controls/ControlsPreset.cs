/// <summary>The touch-control presets, stored by their integer value.</summary>
public static class ControlsPreset
{
    public enum Preset
    {
        Custom = -1,
        RightHanded = 0,
        LeftHanded = 1,
        RightHandedPro = 2,
        LeftHandedPro = 3,
    }
}
