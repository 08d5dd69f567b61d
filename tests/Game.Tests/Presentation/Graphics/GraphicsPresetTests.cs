/*
 * Pins down how GraphicsSettings turns a preset and its stored overrides into the values the game
 * reads. A read takes the override kept under the current preset's number, and falls back to that
 * preset's built-in value when the key is missing or holds an impossible number.
 * SetQualityLevelSetting picks the preset, the single setters write overrides for it, and
 * DefaultValues puts the built-in values back. The last tests follow the stored resolution level
 * into the render scale and on into ScreenResolutionScaler, which caches it. Most tests work on
 * the store alone and need no scene.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Setting;
using VeskCo.Utils;
using static VeskCo.Utils.QualitySettingsEnums;
using SettingType = VeskCo.Utils.QualitySettingsEnums.QualitySettings;

namespace Ostrelan.Game.Tests.Presentation.Graphics;

/// <summary>The presets, the overrides each keeps, the comparisons and reset, the device rule and the render scale.</summary>
public sealed class GraphicsPresetTests : GameTest
{
    /// <summary>
    /// The order here is the order of the expected arrays in the tests below, so a getter added or
    /// moved means changing those arrays too. Index 9, the shader LOD, is also used by number.
    /// </summary>
    private static int[] Reads() =>
    [
        GraphicsSettings.GetResolutionLevel(), GraphicsSettings.GetMaxTextureLevel(), GraphicsSettings.GetLODBiasLevel(),
        GraphicsSettings.GetMaxLODLevel(), GraphicsSettings.GetBlendWeightLevel(), GraphicsSettings.GetFogLevel(),
        GraphicsSettings.GetShaderAnimationLevel(), GraphicsSettings.GetTargetFrameRateLevel(), GraphicsSettings.GetDetailedMeshesLevel(),
        GraphicsSettings.GetShaderLODLevel(),
    ];

    /// <summary>
    /// With no key stored, the preset itself reads as low and each setting reads as low's built-in
    /// value.
    /// </summary>
    [Fact]
    public void A_fresh_install_plays_on_low_with_its_values()
    {
        Assert.Equal((int)QualityLevel.low, GraphicsSettings.GetQualityLevel());
        // Resolution, texture, LOD bias, maximum LOD, blend weight all low; two-colour fog, no shader animation, 60 fps, no detail meshes.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 0, 1, 0, 0 }, Reads());
        Assert.True(GraphicsSettings.IsSettingsDefault());
    }

    /// <summary>
    /// Custom starts out with the same ten values as medium, so those two rows must be changed
    /// together.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.low, new[] { 0, 0, 0, 0, 0, 1, 0, 1, 0, 0 })]
    [InlineData(QualityLevel.medium, new[] { 1, 1, 1, 1, 1, 0, 1, 1, 0, 1 })]
    [InlineData(QualityLevel.high, new[] { 2, 2, 2, 2, 2, 0, 1, 1, 1, 2 })]
    [InlineData(QualityLevel.veryHigh, new[] { 3, 3, 3, 3, 3, 0, 1, 1, 1, 3 })]
    [InlineData(QualityLevel.custom, new[] { 1, 1, 1, 1, 1, 0, 1, 1, 0, 1 })]
    public void Each_preset_reads_its_own_values_until_one_is_overridden(QualityLevel preset, int[] values)
    {
        GraphicsSettings.SetQualityLevelSetting((int)preset);
        Assert.Equal(values, Reads());
        Assert.True(GraphicsSettings.IsSettingsDefault());

        // Picks a level that surely differs from the preset's own: very high has 3 and gets 0, the
        // others have 0, 1 or 2 and get 3.
        GraphicsSettings.SetShaderLODLevel(values[9] == 3 ? 0 : 3);
        Assert.False(GraphicsSettings.IsSettingsDefault());
        GraphicsSettings.DefaultValues();
        Assert.True(GraphicsSettings.IsSettingsDefault());
        Assert.Equal(values, Reads());
        // The reset writes the built-in values back, so every key exists afterwards.
        Assert.True(Settings.HasKey((int)preset + "_user_quality_override_shader_lod"));
        Assert.Equal((int)preset, Settings.GetInt(GraphicsSettings.PrefsKeyQualityLevel, -1));
    }

    /// <summary>
    /// Overrides are stored under keys that begin with the preset's number, such as 2_ for high, so
    /// the same setting can differ between presets without one overwriting another.
    /// </summary>
    [Fact]
    public void Each_preset_keeps_its_overrides_across_switches_and_a_reset_clears_only_the_current_one()
    {
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.high);
        GraphicsSettings.SetFogLevel((int)FogColor.twoColor);
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.medium);
        // High's two-colour override must not leak into medium, which still reads its own look-up
        // fog.
        Assert.Equal((int)FogColor.lutFog, GraphicsSettings.GetFogLevel());
        GraphicsSettings.SetFogLevel((int)FogColor.twoColor);

        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.high);
        Assert.Equal((int)FogColor.twoColor, GraphicsSettings.GetFogLevel());
        Assert.True(Settings.HasKey("2_user_quality_override_fog"));

        // High is current here, so only the keys starting with 2_ go back to the built-in values.
        // Medium's override survives, as the switch below shows.
        GraphicsSettings.DefaultValues();
        Assert.Equal((int)FogColor.lutFog, GraphicsSettings.GetFogLevel());
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.medium);
        Assert.Equal((int)FogColor.twoColor, GraphicsSettings.GetFogLevel());
    }

    /// <summary>
    /// With an argument, IsSettingsDefault compares the values now in force with the built-in
    /// values of the preset named, whichever preset is selected.
    /// </summary>
    [Fact]
    public void Comparing_with_another_preset_uses_the_current_overrides()
    {
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.custom);
        // Untouched custom equals medium, so it counts as medium's default and not as low's.
        Assert.True(GraphicsSettings.IsSettingsDefault((int)QualityLevel.medium));
        Assert.False(GraphicsSettings.IsSettingsDefault((int)QualityLevel.low));

        // Writes low's built-in values as custom's overrides, which turns both answers round.
        GraphicsSettings.UpdateSettingsValues((int)QualityLevel.custom, GraphicsSettings.GetOSKQualityLevel((int)QualityLevel.low));
        Assert.True(GraphicsSettings.IsSettingsDefault((int)QualityLevel.low));
        Assert.False(GraphicsSettings.IsSettingsDefault((int)QualityLevel.medium));
        // There is no preset 9, so nothing can match it and the answer is false.
        Assert.False(GraphicsSettings.IsSettingsDefault(9));
    }

    /// <summary>
    /// On custom the answer is false even for its own built-in value, such as resolution level 1.
    /// The QualityLevel type has no value of its own in a preset: -1 counts as default on high,
    /// while 2, high's own number, does not.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.low, SettingType.FogColor, 1, true)]
    [InlineData(QualityLevel.low, SettingType.FogColor, 0, false)]
    [InlineData(QualityLevel.high, SettingType.MipmapLevel, 2, true)]
    [InlineData(QualityLevel.high, SettingType.ShowDetailedMeshes, 1, true)]
    [InlineData(QualityLevel.high, SettingType.QualityLevel, 2, false)]
    [InlineData(QualityLevel.high, SettingType.QualityLevel, -1, true)]
    [InlineData(QualityLevel.custom, SettingType.ResolutionLevel, 1, false)]
    [InlineData(QualityLevel.custom, SettingType.FogColor, 0, false)]
    [InlineData(QualityLevel.custom, SettingType.QualityLevel, -1, false)]
    public void A_value_is_default_when_it_is_the_presets_own_but_never_on_custom(QualityLevel preset, SettingType type, int value, bool expected)
    {
        GraphicsSettings.SetQualityLevelSetting((int)preset);
        Assert.Equal(expected, GraphicsSettings.IsDefaultValue((int)type, value));
    }

    /// <summary>
    /// Vendor and model must both match. The vendor's case and the "(TM)" in the name make no
    /// difference, a 530 from the same vendor stays at 60, and so does a 430 from another one.
    /// </summary>
    [Theory]
    [InlineData("Qualcomm", "Adreno (TM) 430", TargetFrameRate.thirtyFps)]
    [InlineData("QUALCOMM", "Adreno 430", TargetFrameRate.thirtyFps)]
    [InlineData("Qualcomm", "Adreno (TM) 530", TargetFrameRate.sixtyFps)]
    [InlineData("ARM", "Mali-T430", TargetFrameRate.sixtyFps)]
    [InlineData("", "", TargetFrameRate.sixtyFps)]
    public void Only_a_Qualcomm_430_holds_every_preset_to_30_frames(string vendor, string device, TargetFrameRate expected)
    {
        SystemInfo.GraphicsDeviceVendor = vendor;
        SystemInfo.GraphicsDeviceName = device;
        // Custom is part of the loop, so the device rule holds for it as well.
        foreach (QualityLevel preset in Enum.GetValues<QualityLevel>())
        {
            GraphicsSettings.SetQualityLevelSetting((int)preset);
            Assert.Equal((int)expected, GraphicsSettings.GetTargetFrameRateLevel());
            // The default being compared against follows the device rule too; otherwise 30 frames
            // would look like a change made by the player.
            Assert.True(GraphicsSettings.IsSettingsDefault());
        }
    }

    /// <summary>
    /// Three keys get bad values and several are read twice, yet three errors are expected in all:
    /// one for each bad key, not one for each read.
    /// </summary>
    [Fact]
    public void Stored_values_that_are_no_setting_read_as_the_default_and_are_reported_once()
    {
        // Written straight to the store, past the setters, as a damaged or outdated settings file
        // would leave it.
        Settings.SetInt(GraphicsSettings.PrefsKeyPlayerQualityLevel, 9, localOnly: true);
        Assert.Equal(0, GraphicsSettings.GetQualityLevel());
        Assert.Equal(0, GraphicsSettings.GetQualityLevel());
        // This read has to resolve the preset first, so it meets the bad 9 again, falls back to
        // low's 0 and adds no second report.
        Assert.Equal(0, GraphicsSettings.GetResolutionLevel());

        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.high);
        Settings.SetInt("2_user_quality_override_blend_weight", 7, localOnly: true);
        Settings.SetInt("2_user_quality_override_fog", -3, localOnly: true);
        // A bad override falls back to the current preset's value, not to low's: high has blend
        // weight 2.
        Assert.Equal(2, GraphicsSettings.GetBlendWeightLevel());
        Assert.Equal(0, GraphicsSettings.GetFogLevel());
        Assert.Equal(2, GraphicsSettings.GetBlendWeightLevel());
        // An unknown preset passed as an argument gives false without an error, so the count below
        // stays at three.
        Assert.False(GraphicsSettings.IsSettingsDefault(9));

        Assert.Equal(3, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("\"PlayerQualityLevel\" holds 9", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("\"2_user_quality_override_blend_weight\" holds 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four levels give three scales, because levels 1 and 2 share 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 1f)]
    public void The_render_scale_follows_the_stored_resolution_level(int level, float scale)
    {
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.high);
        GraphicsSettings.SetResolutionLevel(level);
        Assert.Equal(scale, GraphicsSettings.GetDeviceScaler());
    }

    /// <summary>
    /// GetDeviceScaler reads only the stored resolution level. Unlike GetResolutionLevel, it does
    /// not fall back to the preset's built-in value when nothing is stored.
    /// </summary>
    [Fact]
    public void The_render_scale_is_low_until_the_presets_level_is_stored_and_an_impossible_level_reads_low()
    {
        // Stores the choice of preset but none of its levels, so the scale is still 0.5 although
        // very high means level 3.
        GraphicsSettings.SetQualityLevelSetting((int)QualityLevel.veryHigh);
        Assert.Equal(0.5f, GraphicsSettings.GetDeviceScaler());
        // Initialising writes the preset's levels to the store; level 3 is now found and gives a
        // scale of 1.
        GraphicsSettings.QualitySettingInitialisation();
        Assert.Equal(1f, GraphicsSettings.GetDeviceScaler());

        // The setter takes the 5 unchecked; it is the later read that reports it and falls back to
        // 0.5.
        GraphicsSettings.SetResolutionLevel(5);
        Assert.Equal(0.5f, GraphicsSettings.GetDeviceScaler());
        Assert.Contains("Error: Should never happen - resolutionLevel [5]", Errors);
    }

    /// <summary>
    /// The inverse is 1 divided by the scale: 0.5 gives 2, and 0.75 gives about 1.33333.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.low, 0.5f, 2f)]
    [InlineData(QualityLevel.medium, 0.75f, 1f / 0.75f)]
    [InlineData(QualityLevel.high, 0.75f, 1f / 0.75f)]
    [InlineData(QualityLevel.veryHigh, 1f, 1f)]
    public void The_scaler_caches_the_scale_and_its_inverse_until_asked_again(QualityLevel preset, float scale, float inverse)
    {
        GraphicsSettings.SetQualityLevel((int)preset);
        Assert.Equal(inverse, ScreenResolutionScaler.GetCachedInverseDeviceScaler(), 5);
        Assert.Equal(scale, ScreenResolutionScaler.GetCachedDeviceScaler());

        // Moves to a preset whose scale surely differs, 1 for most rows and 0.5 when starting from
        // very high, so a cache that had been refreshed too early would show.
        GraphicsSettings.SetQualityLevel(preset == QualityLevel.veryHigh ? (int)QualityLevel.low : (int)QualityLevel.veryHigh);
        Assert.Equal(scale, ScreenResolutionScaler.GetCachedDeviceScaler());
        // Only this call takes up the new scale; changing the preset does not touch the cached
        // pair.
        ScreenResolutionScaler.CacheScalers();
        Assert.NotEqual(scale, ScreenResolutionScaler.GetCachedDeviceScaler());
    }

    /// <summary>
    /// Reset takes the display's native size in full screen, and scaling multiplies both sides:
    /// 1080 x 0.75 = 810 and 2280 x 0.75 = 1710.
    /// </summary>
    [Fact]
    public void The_screen_is_set_from_the_displays_own_size()
    {
        Screen.SetNativeResolution(1080, 2280);
        ScreenResolutionScaler.Reset();
        Assert.Equal((1080, 2280, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        ScreenResolutionScaler.ScaleResolution(0.75f);
        Assert.Equal((810, 1710), (Screen.Width, Screen.Height));
    }
}
