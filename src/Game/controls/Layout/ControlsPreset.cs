using VeskCo.Utils;

/// <summary>The touch-control presets, stored by their integer value under "controlPreset".</summary>
public static class ControlsPreset
{
    public const string PresetKey = "controlPreset";

    public enum Preset
    {
        Custom = -1,
        RightHanded = 0,
        LeftHanded = 1,
        RightHandedPro = 2,
        LeftHandedPro = 3,
    }

    /// <summary>The stored preset; a fresh install plays right-handed. Any stored number is returned as is.</summary>
    public static Preset LoadPreset() => IntToPreset(Settings.GetInt(PresetKey, PresetToInt(Preset.RightHanded)));

    /// <summary>Stores the preset (mirrored like every setting) and raises the store's int-change event.</summary>
    public static void SavePreset(Preset preset) => Settings.SetInt(PresetKey, PresetToInt(preset));

    public static int PresetToInt(Preset preset) => (int)preset;

    public static Preset IntToPreset(int value) => (Preset)value;

    public static string GetPresetName(Preset preset) => preset switch
    {
        Preset.Custom => "CUSTOM",
        Preset.RightHanded => "RIGHT HANDED",
        Preset.LeftHanded => "LEFT HANDED",
        Preset.RightHandedPro => "RIGHT HANDED PRO",
        _ => "LEFT HANDED PRO",
    };

    public static Preset NextPreset(Preset preset) => preset switch
    {
        Preset.Custom => Preset.RightHanded,
        Preset.RightHanded => Preset.LeftHanded,
        Preset.LeftHanded => Preset.RightHandedPro,
        Preset.RightHandedPro => Preset.LeftHandedPro,
        Preset.LeftHandedPro => Preset.Custom,
        _ => Preset.LeftHanded,
    };

    public static Preset PreviousPreset(Preset preset) => preset switch
    {
        Preset.Custom => Preset.LeftHandedPro,
        Preset.RightHanded => Preset.Custom,
        Preset.LeftHanded => Preset.RightHanded,
        Preset.RightHandedPro => Preset.LeftHanded,
        Preset.LeftHandedPro => Preset.RightHandedPro,
        _ => Preset.Custom,
    };

    /// <summary>The built-in preset's index into a per-preset table, or -1 for custom; unknown values read as right-handed.</summary>
    public static int BuiltInIndex(Preset preset) => preset switch
    {
        Preset.Custom => -1,
        >= Preset.RightHanded and <= Preset.LeftHandedPro => (int)preset,
        _ => 0,
    };
}
