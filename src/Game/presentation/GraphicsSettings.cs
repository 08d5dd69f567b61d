using Ostrelan.Platform;

/// <summary>
/// The stored graphics quality level, read where the menus decide how costly their effects may be. Level 0 is
/// the lowest; without a stored choice the device's suggestion (the top level on desktop) holds.
/// </summary>
public static class GraphicsSettings
{
    public const string QualityLevelKey = "PlayerQualityLevel";

    /// <summary>Levels 0 (lowest) to <see cref="HighestLevel"/>.</summary>
    public const int HighestLevel = 3;

    public static int SuggestedLevel => Application.IsMobilePlatform ? 1 : HighestLevel;

    public static int GetQualityLevel() =>
        Math.Clamp(Preferences.GetInt(QualityLevelKey, SuggestedLevel), 0, HighestLevel);

    /// <summary>
    /// Whether the current settings equal the preset's defaults. No setting overrides a preset yet, so the
    /// settings are a preset's defaults exactly when that preset is the chosen level.
    /// </summary>
    public static bool IsSettingsDefault(int presetIndex) => GetQualityLevel() == presetIndex;
}
