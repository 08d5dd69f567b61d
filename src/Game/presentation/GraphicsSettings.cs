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

    /// <summary>The layer of a map's small decorative meshes, which the lower levels leave undrawn.</summary>
    public const string DetailMeshLayer = "Level Detail Mesh";

    /// <summary>1 when the level draws the detail meshes (the two upper levels), else 0.</summary>
    public static int GetDetailedMeshesLevel() => GetQualityLevel() >= 2 ? 1 : 0;

    /// <summary>
    /// Adds the detail meshes' layer to the camera's culling mask or takes it out, by the level. Until a map has
    /// named the layer there is nothing to show or hide, and the mask stays as it is.
    /// </summary>
    public static void ApplyShowDetailMeshes(Camera camera)
    {
        int layer = LayerMask.NameToLayer(DetailMeshLayer);
        if (layer < 0)
            return;
        int bit = 1 << (layer % 32);
        camera.CullingMask = GetDetailedMeshesLevel() == 1 ? camera.CullingMask | bit : camera.CullingMask & ~bit;
    }
}
