using System.Collections;
using Ostrelan.Platform;
using VeskCo.Utils;
using static VeskCo.Utils.QualitySettingsEnums;
using RenderQuality = Ostrelan.Platform.QualitySettings;
using SettingType = VeskCo.Utils.QualitySettingsEnums.QualitySettings;

namespace VeskCo.Osk.Setting;

/// <summary>
/// The graphics presets (low, medium, high, very high, custom) and the ten sub-settings each preset lets the
/// player change on their own, kept per preset in the settings store (local only), and their application to
/// the renderer. Holds no state of its own beyond the record of stored values already reported as invalid.
/// A fresh install plays on low. Main thread.
/// </summary>
public static class GraphicsSettings
{
    public const string PrefsKeyPlayerQualityLevel = "PlayerQualityLevel";
    public const string PrefsKeyQualityLevel = "user_quality_override_quality_level";
    public const string PrefsKeyResolution = "{0}_user_quality_override_resolution";
    public const string PrefsKeyTextResolution = "{0}_user_quality_override_tex_resolution";
    public const string PrefsKeyLODBias = "{0}_user_quality_override_lod_bias";
    public const string PrefsKeyMaxLODLevel = "{0}_user_quality_override_lod_level";
    public const string PrefsKeyBlendWeight = "{0}_user_quality_override_blend_weight";
    public const string PrefsKeyTexFog = "{0}_user_quality_override_fog";
    public const string PrefsKeyTexDoShaderAnim = "{0}_user_quality_override_shader_anim";
    public const string PrefsKeyTargetFrameRate = "{0}_user_quality_override_targ_framerate";
    public const string PrefsKeyShowDetailedMeshes = "{0}_user_quality_override_show_detail_meshes";
    public const string PrefsKeyShaderLOD = "{0}_user_quality_override_shader_lod";

    public const string KeywordShaderAnimations = "SHADER_ANIMATIONS";

    /// <summary>The layer of a map's small decorative meshes, which the lower presets leave undrawn.</summary>
    public const string DetailMeshLayer = "Level Detail Mesh";

    /// <summary>Stored values already reported as out of range, so each is logged once.</summary>
    private sealed class State
    {
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    private static State S => VeskCo.Core.GameSession.Of<State>();

    // ---- Presets ----

    /// <summary>The stored preset; a fresh install is on low. A stored number that is no preset reads as low, logged once.</summary>
    public static int GetQualityLevel()
    {
        int level = Settings.GetInt(PrefsKeyPlayerQualityLevel, GetAndroidQualitySettings());
        if (level is >= (int)QualityLevel.low and <= (int)QualityLevel.custom)
            return level;
        ReportOnce(PrefsKeyPlayerQualityLevel, level, "low");
        return (int)QualityLevel.low;
    }

    public static int GetDefaultQualityLevel() => GetQualityLevel();

    /// <summary>The phone's default preset: whatever is stored, else low.</summary>
    public static int GetAndroidQualitySettings() => Settings.GetInt(PrefsKeyPlayerQualityLevel, (int)QualityLevel.low);

    // Declared beside the phone's defaults; the game does not use them.
    public static int GetWinQualitySettings() => (int)QualityLevel.high;

    public static int GetOSXQualitySettings() => (int)QualityLevel.high;

    public static int GetEditorQualitySettings() => (int)QualityLevel.high;

    public static float GetWinResolutionScale() => 0.75f;

    public static float GetOSXResolutionScale() => 0.75f;

    public static float GetEditorResolutionScale() => 0.75f;

    public static float GetAndroidResolutionScale() => 0.5f;

    /// <summary>Stores the preset (local only); applying it is <see cref="SetQualityLevel"/>'s.</summary>
    public static void SetQualityLevelSetting(int level) => Settings.SetInt(PrefsKeyPlayerQualityLevel, level, localOnly: true);

    public static OSKQualityLevel GetOSKQualityLevel(int index) =>
        (uint)index < (uint)OSKQualityLevel.qualityLevels.Count
            ? OSKQualityLevel.qualityLevels[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "Graphics presets are numbered 0 to 4.");

    public static OSKQualityLevel GetCurrentQualityLevel() => GetOSKQualityLevel(GetQualityLevel());

    // ---- Reads: the current preset's override, else its built-in value ----

    public static int GetResolutionLevel() => Read(PrefsKeyResolution, (int)GetCurrentQualityLevel().resolution, 3);

    public static int GetMaxTextureLevel() => Read(PrefsKeyTextResolution, (int)GetCurrentQualityLevel().maxTextureSize, 3);

    public static int GetLODBiasLevel() => Read(PrefsKeyLODBias, (int)GetCurrentQualityLevel().lodBias, 3);

    public static int GetMaxLODLevel() => Read(PrefsKeyMaxLODLevel, (int)GetCurrentQualityLevel().maxLOD, 3);

    public static int GetBlendWeightLevel() => Read(PrefsKeyBlendWeight, (int)GetCurrentQualityLevel().blendWeight, 3);

    public static int GetFogLevel() => Read(PrefsKeyTexFog, (int)GetCurrentQualityLevel().fog, 1);

    public static int GetShaderAnimationLevel() => Read(PrefsKeyTexDoShaderAnim, (int)GetCurrentQualityLevel().showShaderAnim, 1);

    public static int GetTargetFrameRateLevel() => Read(PrefsKeyTargetFrameRate, (int)GetCurrentQualityLevel().targetFramerate, 1);

    public static int GetDetailedMeshesLevel() => Read(PrefsKeyShowDetailedMeshes, (int)GetCurrentQualityLevel().showDetailMesh, 1);

    public static int GetShaderLODLevel() => Read(PrefsKeyShaderLOD, (int)GetCurrentQualityLevel().shaderLOD, 3);

    // ---- Writes: the current preset's override (local only); each raises the store's change event ----

    public static void SetResolutionLevel(int level) => Write(PrefsKeyResolution, level);

    public static void SetMaxTextureLevel(int level) => Write(PrefsKeyTextResolution, level);

    public static void SetLODBiasLevel(int level) => Write(PrefsKeyLODBias, level);

    public static void SetMaxLODLevel(int level) => Write(PrefsKeyMaxLODLevel, level);

    public static void SetBlendWeightLevel(int level) => Write(PrefsKeyBlendWeight, level);

    public static void SetFogLevel(int level) => Write(PrefsKeyTexFog, level);

    public static void SetShaderAnimationLevel(int level) => Write(PrefsKeyTexDoShaderAnim, level);

    public static void SetTargetFrameRateLevel(int level) => Write(PrefsKeyTargetFrameRate, level);

    public static void SetDetailedMeshesLevel(int level) => Write(PrefsKeyShowDetailedMeshes, level);

    public static void SetShaderLODLevel(int level) => Write(PrefsKeyShaderLOD, level);

    // ---- Screen entries: store, then apply what applies at once ----

    /// <summary>The far camera's image follows the change event of the store.</summary>
    public static void UpdateResolution(int level) => SetResolutionLevel(level);

    public static void UpdateMaxTexture(int level)
    {
        SetMaxTextureLevel(level);
        _ApplyUserOverrideMaxTextureLimit(level);
    }

    public static void UpdateLODBias(int level)
    {
        SetLODBiasLevel(level);
        _ApplyUserOverrideLODBias(level);
    }

    public static void UpdateMaxLOD(int level)
    {
        SetMaxLODLevel(level);
        RenderQuality.MaximumLODLevel = 0;
    }

    public static void UpdateBlendWeight(int level)
    {
        SetBlendWeightLevel(level);
        _ApplyUserOverrideBlendWeight(level);
    }

    public static void UpdateFogColor(int level)
    {
        SetFogLevel(level);
        _ApplyUserOverrideFog(level);
    }

    public static void UpdateShaderAnimation(int level)
    {
        SetShaderAnimationLevel(level);
        _ApplyUserOverrideShaderAnimations(level);
    }

    /// <summary>The screen applies the frame rate itself (<see cref="ApplyTargetFramerate"/>).</summary>
    public static void UpdateTargetFrameRate(int level) => SetTargetFrameRateLevel(level);

    public static void UpdateDetailedMeshes(int level)
    {
        SetDetailedMeshesLevel(level);
        _ApplyShowDetailMeshes();
    }

    public static void UpdateShaderLOD(int level)
    {
        SetShaderLODLevel(level);
        _ApplyUserOverrideShaderLOD(level);
    }

    // ---- Comparisons ----

    /// <summary>Whether the current preset's effective values are its built-in ones.</summary>
    public static bool IsSettingsDefault() => IsSettingsDefault(GetQualityLevel());

    /// <summary>Whether the current preset's effective values equal the built-in ones of <paramref name="presetIndex"/>.</summary>
    public static bool IsSettingsDefault(int presetIndex)
    {
        if ((uint)presetIndex >= (uint)OSKQualityLevel.qualityLevels.Count)
            return false;
        var r = GetOSKQualityLevel(presetIndex);
        return GetResolutionLevel() == (int)r.resolution
               && GetMaxTextureLevel() == (int)r.maxTextureSize
               && GetLODBiasLevel() == (int)r.lodBias
               && GetMaxLODLevel() == (int)r.maxLOD
               && GetBlendWeightLevel() == (int)r.blendWeight
               && GetFogLevel() == (int)r.fog
               && GetShaderAnimationLevel() == (int)r.showShaderAnim
               && GetTargetFrameRateLevel() == (int)r.targetFramerate
               && GetDetailedMeshesLevel() == (int)r.showDetailMesh
               && GetShaderLODLevel() == (int)r.shaderLOD;
    }

    /// <summary>Whether <paramref name="value"/> is the current preset's built-in value of that sub-setting; never on custom.</summary>
    public static bool IsDefaultValue(int settingType, int value)
    {
        if (GetQualityLevel() == (int)QualityLevel.custom)
            return false;
        var r = GetCurrentQualityLevel();
        int? builtIn = (SettingType)settingType switch
        {
            SettingType.ResolutionLevel => (int)r.resolution,
            SettingType.MipmapLevel => (int)r.maxTextureSize,
            SettingType.FogColor => (int)r.fog,
            SettingType.ShaderAnimations => (int)r.showShaderAnim,
            SettingType.TargetFrameRate => (int)r.targetFramerate,
            SettingType.MaxLODLevel => (int)r.maxLOD,
            SettingType.LODBias => (int)r.lodBias,
            SettingType.ShowDetailedMeshes => (int)r.showDetailMesh,
            SettingType.BlendWeight => (int)r.blendWeight,
            SettingType.ShaderLOD => (int)r.shaderLOD,
            _ => null,
        };
        return builtIn is { } v ? v == value : value == -1;
    }

    // ---- Reset and bulk write ----

    /// <summary>Stores all ten overrides of a preset with the record's values.</summary>
    public static void UpdateSettingsValues(int presetIndex, OSKQualityLevel record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Settings.SetInt(Key(PrefsKeyResolution, presetIndex), (int)record.resolution, localOnly: true);
        Settings.SetInt(Key(PrefsKeyTextResolution, presetIndex), (int)record.maxTextureSize, localOnly: true);
        Settings.SetInt(Key(PrefsKeyLODBias, presetIndex), (int)record.lodBias, localOnly: true);
        Settings.SetInt(Key(PrefsKeyMaxLODLevel, presetIndex), (int)record.maxLOD, localOnly: true);
        Settings.SetInt(Key(PrefsKeyTexFog, presetIndex), (int)record.fog, localOnly: true);
        Settings.SetInt(Key(PrefsKeyTexDoShaderAnim, presetIndex), (int)record.showShaderAnim, localOnly: true);
        Settings.SetInt(Key(PrefsKeyTargetFrameRate, presetIndex), (int)record.targetFramerate, localOnly: true);
        Settings.SetInt(Key(PrefsKeyShowDetailedMeshes, presetIndex), (int)record.showDetailMesh, localOnly: true);
        Settings.SetInt(Key(PrefsKeyBlendWeight, presetIndex), (int)record.blendWeight, localOnly: true);
        Settings.SetInt(Key(PrefsKeyShaderLOD, presetIndex), (int)record.shaderLOD, localOnly: true);
    }

    /// <summary>Resets the current preset to its built-in values and applies everything.</summary>
    public static void DefaultValues()
    {
        int preset = GetQualityLevel();
        foreach (var key in new[]
                 {
                     PrefsKeyResolution, PrefsKeyTextResolution, PrefsKeyLODBias, PrefsKeyMaxLODLevel, PrefsKeyBlendWeight,
                     PrefsKeyTexFog, PrefsKeyTexDoShaderAnim, PrefsKeyTargetFrameRate, PrefsKeyShowDetailedMeshes, PrefsKeyShaderLOD,
                 })
            Settings.DeleteSetting(Key(key, preset));
        var record = GetOSKQualityLevel(preset);
        Settings.SetInt(PrefsKeyQualityLevel, (int)record.preset, localOnly: true);
        UpdateSettingsValues((int)record.preset, record);
        ApplyQualitySetting();
    }

    /// <summary>
    /// The world's render scale of the current preset: its stored resolution override (low when none is
    /// stored yet) as 0.5, 0.75, 0.75 or 1.
    /// </summary>
    public static float GetDeviceScaler()
    {
        int level = Settings.GetInt(Key(PrefsKeyResolution, GetQualityLevel()), 0);
        switch (level)
        {
            case 0: return 0.5f;
            case 1: return 0.75f;
            case 2: return 0.75f;
            case 3: return 1f;
            default:
                PlatformLog.LogError("Error: Should never happen - resolutionLevel [" + level + "]");
                return 0.5f;
        }
    }

    // ---- Applying ----

    /// <summary>Boot: stores the current preset again (so it exists from now on), then applies everything.</summary>
    public static void QualitySettingInitialisation()
    {
        SetQualityLevelSetting(GetQualityLevel());
        ApplyQualitySetting();
    }

    /// <summary>After a map has loaded: a 30 frames level takes effect, and the fog reaches the map's lighting.</summary>
    public static void QualitySettingInitialisationOnMapLoad()
    {
        PlatformLog.Log("On MapLoad: QualitySettingInitialisationOnMapLoad ");
        if (GetTargetFrameRateLevel() == (int)TargetFrameRate.thirtyFps)
            Application.TargetFrameRate = 30;
        _ApplyUserOverrideFog(GetFogLevel());
    }

    public static void SetQualityLevel(int level)
    {
        SetQualityLevelSetting(level);
        ApplyQualitySetting();
    }

    /// <summary>Stores and applies the preset, and answers the routine that applies it again over eight frames.</summary>
    public static IEnumerator SetQualityLevelEnumerator(int level, object? wait = null)
    {
        SetQualityLevelSetting(level);
        ApplyQualitySetting();
        return ApplyQualitySettingEnumerator(wait);
    }

    /// <summary>Applies every sub-setting but the frame rate, at once.</summary>
    public static void ApplyQualitySetting()
    {
        for (int step = 1; step <= StepCount; step++)
            ApplyStep(step);
    }

    /// <summary>The same steps one by one, handing <paramref name="wait"/> (null: the next frame) back between them.</summary>
    public static IEnumerator ApplyQualitySettingEnumerator(object? wait = null)
    {
        for (int step = 1; step <= StepCount; step++)
        {
            ApplyStep(step);
            if (step < StepCount)
                yield return wait;
        }
    }

    /// <summary>
    /// The frame rate of the current preset: its stored override, else its built-in value with the device rule
    /// (60 or 30 frames a second).
    /// </summary>
    public static void ApplyTargetFramerate() =>
        Application.TargetFrameRate = GetTargetFrameRateLevel() == (int)TargetFrameRate.thirtyFps ? 30 : 60;

    private const int StepCount = 9;

    private static void ApplyStep(int step)
    {
        switch (step)
        {
            case 1: SetResolutionLevel(GetResolutionLevel()); break;
            case 2: _ApplyUserOverrideMaxTextureLimit(GetMaxTextureLevel()); break;
            case 3: _ApplyUserOverrideLODBias(GetLODBiasLevel()); break;
            case 4: _ApplyUserOverrideMaximumLODLevel(GetMaxLODLevel()); break;
            case 5: _ApplyUserOverrideBlendWeight(GetBlendWeightLevel()); break;
            case 6: _ApplyUserOverrideFog(GetFogLevel()); break;
            case 7: _ApplyUserOverrideShaderAnimations(GetShaderAnimationLevel()); break;
            case 8: _ApplyShowDetailMeshes(); break;
            case 9: _ApplyUserOverrideShaderLOD(GetShaderLODLevel()); break;
        }
    }

    public static void _ApplyUserOverrideMaxTextureLimit(int level) => RenderQuality.GlobalTextureMipmapLimit = level != 0 ? 0 : 1;

    public static void _ApplyUserOverrideLODBias(int level)
    {
        switch (level)
        {
            case 0 or 1: RenderQuality.LodBias = 1f; break;
            case 2: RenderQuality.LodBias = 1.5f; break;
            case 3: RenderQuality.LodBias = 2f; break;
        }
    }

    /// <summary>The stored level has no effect: every level of detail stays allowed.</summary>
    public static void _ApplyUserOverrideMaximumLODLevel(int level) => RenderQuality.MaximumLODLevel = 0;

    public static void _ApplyUserOverrideBlendWeight(int level)
    {
        switch (level)
        {
            case 1 or 2 or 3: RenderQuality.SkinWeights = SkinWeights.FourBones; break;
            case 0: RenderQuality.SkinWeights = SkinWeights.TwoBones; break;
            default:
                PlatformLog.LogWarning("trying to set the blend weight to an unknown value - blendWeight[" + Name<QualitySettingsValueType>(level) + "]");
                break;
        }
    }

    public static void _ApplyUserOverrideFog(int fog)
    {
        if (SceneObject.FindObjectOfType<LightingManager>() is not { } lighting)
            return;
        var variant = fog != (int)FogColor.lutFog ? LightingManager.FogAlgorithm.TwoColor : LightingManager.FogAlgorithm.LutTexture;
        lighting.SetFogVariant(variant);
        PlatformLog.Log("_ApplyUserOverrideFog setting fog variant to: " + variant);
    }

    public static void _ApplyUserOverrideShaderAnimations(int level)
    {
        if (level == (int)BoolType.on)
            Shader.EnableKeyword(KeywordShaderAnimations);
        else
            Shader.DisableKeyword(KeywordShaderAnimations);
    }

    /// <summary>The match camera's far camera shows or hides the detail meshes; nothing without a camera controller.</summary>
    public static void _ApplyShowDetailMeshes()
    {
        if (SceneObject.FindObjectOfType<IFarCamera>() is { FarCamera: { } far })
            ApplyShowDetailMeshes(far);
    }

    /// <summary>
    /// Adds the detail meshes' layer to the camera's culling mask or takes it out, by the current preset. Until
    /// a map has named the layer there is nothing to show or hide, and the mask stays as it is.
    /// </summary>
    public static void ApplyShowDetailMeshes(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        int layer = LayerMask.NameToLayer(DetailMeshLayer);
        if (layer < 0)
            return;
        int bit = 1 << (layer % 32);
        camera.CullingMask = GetDetailedMeshesLevel() == 1 ? camera.CullingMask | bit : camera.CullingMask & ~bit;
    }

    /// <summary>
    /// The shader level, and with it the desktop's sun shadows: none on the lowest level, a 1024-pixel map on the
    /// next, 2048 above.
    /// </summary>
    public static void _ApplyUserOverrideShaderLOD(int level)
    {
        switch (level)
        {
            case 0 or 1: Shader.GlobalMaximumLOD = 200; break;
            case 2: Shader.GlobalMaximumLOD = 300; break;
            case 3: Shader.GlobalMaximumLOD = 400; break;
            default:
                PlatformLog.LogWarning("trying to set the Shader LOD to an unknown value - shaderLOD[" + Name<QualitySettingsValueType>(level) + "]");
                return;
        }

        RenderQuality.ShadowResolution = level switch { 0 => 0, 1 => 1024, _ => 2048 };
    }

    /// <summary>Samples per pixel of the far camera's image by resolution level: none, none, 2, 4.</summary>
    public static int GetAntiAliasing() => GetResolutionLevel() switch { 2 => 2, 3 => 4, _ => 1 };

    // ---- Helpers ----

    private static string Key(string format, int preset) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, preset);

    private static int Read(string format, int builtIn, int highest)
    {
        string key = Key(format, GetQualityLevel());
        int value = Settings.GetInt(key, builtIn);
        if (value >= 0 && value <= highest)
            return value;
        ReportOnce(key, value, builtIn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return builtIn;
    }

    private static void Write(string format, int value) => Settings.SetInt(Key(format, GetQualityLevel()), value, localOnly: true);

    private static void ReportOnce(string key, int value, string instead)
    {
        if (S.Reported.Add(key + "=" + value))
            PlatformLog.LogError($"The stored graphics setting \"{key}\" holds {value}, which it cannot be; {instead} is used.");
    }

    private static string Name<T>(int value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? Enum.GetName(typeof(T), value)! : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
