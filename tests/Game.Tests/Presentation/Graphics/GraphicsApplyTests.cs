/*
 * Checks that a graphics preset reaches the renderer: shader keywords, shader LOD, skin weights,
 * texture limit, LOD bias, shadows, anti-aliasing and the far camera's culling mask. Tests that
 * need a scene build one with Match and run Frame before calling GraphicsSettings; the others
 * leave the scene empty. Results are read back from global state in Shader, RenderQuality and
 * Application, which the tests also write beforehand so that a step that did nothing would show.
 * The staged routine is mostly driven by hand through MoveNext, so its steps can be counted and
 * disturbed between yields.
 */
using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Setting;
using VeskCo.Utils;
using static VeskCo.Utils.QualitySettingsEnums;
using RenderQuality = Ostrelan.Platform.QualitySettings;

namespace Ostrelan.Game.Tests.Presentation.Graphics;

/// <summary>Applying the presets to the renderer: at boot, when a preset is picked (at once and over eight frames), after a map load.</summary>
public sealed class GraphicsApplyTests : GameTest
{
    /// <summary>
    /// Builds the two components that the camera and fog steps act on. No frame is run here, so a
    /// caller that needs them started has to call Frame itself.
    /// </summary>
    private static (CameraController Controller, LightingManager Lighting) Match()
    {
        // Layer 10 gets the detail-mesh name because DrawsDetail tests bit 10 of the mask; the two
        // numbers must stay equal.
        LayerMask.SetLayerName(10, GraphicsSettings.DetailMeshLayer);
        var cameraObject = new SceneObject("Main Camera");
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = cameraObject.AddComponent<Camera>();
        var lighting = new SceneObject("Lighting").AddComponent<LightingManager>();
        return (controller, lighting);
    }

    /// <summary>
    /// Bit 10 of the culling mask is the layer named in Match, so a set bit means that the camera
    /// draws the detail meshes.
    /// </summary>
    private static bool DrawsDetail(Camera camera) => (camera.CullingMask & (1 << 10)) != 0;

    /// <summary>
    /// Nothing is stored beforehand, so the level applied comes from the built-in default, and
    /// booting must also write it to the store.
    /// </summary>
    [Fact]
    public void Booting_a_fresh_install_applies_low()
    {
        var (controller, _) = Match();
        Frame();
        GraphicsSettings.QualitySettingInitialisation();

        // The fallback of -1 tells a stored 0 from a missing key; a fallback of 0 would pass even
        // if booting had stored nothing.
        Assert.Equal(0, Settings.GetInt(GraphicsSettings.PrefsKeyPlayerQualityLevel, -1));
        Assert.Equal(0, Settings.GetInt("0_user_quality_override_resolution", -1));
        Assert.True(Shader.IsKeywordEnabled(LightingManager.VariantAlgorithmTwoColor));
        Assert.False(Shader.IsKeywordEnabled(GraphicsSettings.KeywordShaderAnimations));
        Assert.Equal(200, Shader.GlobalMaximumLOD);
        Assert.Equal(SkinWeights.TwoBones, RenderQuality.SkinWeights);
        Assert.Equal(1, RenderQuality.GlobalTextureMipmapLimit);
        Assert.Equal(1f, RenderQuality.LodBias);
        Assert.Equal(0, RenderQuality.ShadowResolution);
        Assert.Equal(1, GraphicsSettings.GetAntiAliasing());
        Assert.False(DrawsDetail(controller.FarCamera!));
    }

    /// <summary>
    /// SetQualityLevelEnumerator does its work in two passes: once during the call itself, before
    /// the first MoveNext, and once more spread over the enumerator it returns.
    /// </summary>
    [Fact]
    public void Picking_very_high_applies_everything_at_once_and_again_over_eight_frames()
    {
        var (controller, _) = Match();
        Frame();
        IEnumerator staged = GraphicsSettings.SetQualityLevelEnumerator((int)QualityLevel.veryHigh);

        // No MoveNext has run yet, so these values can come only from the immediate pass.
        Assert.Equal(0, RenderQuality.GlobalTextureMipmapLimit);
        Assert.Equal(2f, RenderQuality.LodBias);
        Assert.Equal(SkinWeights.FourBones, RenderQuality.SkinWeights);
        Assert.Equal(400, Shader.GlobalMaximumLOD);
        Assert.Equal(2048, RenderQuality.ShadowResolution);
        Assert.Equal(4, GraphicsSettings.GetAntiAliasing());
        Assert.True(Shader.IsKeywordEnabled(GraphicsSettings.KeywordShaderAnimations));
        Assert.True(DrawsDetail(controller.FarCamera!));

        // Each step reads the store when it runs: a change between steps is picked up by the later ones only.
        RenderQuality.LodBias = 1f;
        // Counts the yields after the first one: 1 + 7 makes the eight waits.
        int waits = 0;
        Assert.True(staged.MoveNext());
        // Spoiled after the first step has run. It must read 400 at the end, which shows that the
        // shader LOD is written by a later step.
        Shader.GlobalMaximumLOD = 100;
        while (staged.MoveNext())
            waits++;
        Assert.Equal(7, waits);
        Assert.Equal(2f, RenderQuality.LodBias);
        Assert.Equal(400, Shader.GlobalMaximumLOD);
    }

    /// <summary>
    /// The caller's wait object is handed back by reference at each yield, so one instance serves
    /// the whole routine.
    /// </summary>
    [Fact]
    public void The_staged_routine_yields_eight_times_handing_back_its_wait()
    {
        var wait = new WaitForEndOfFrame();
        var yielded = new List<object?>();
        IEnumerator staged = GraphicsSettings.ApplyQualitySettingEnumerator(wait);
        while (staged.MoveNext())
            yielded.Add(staged.Current);
        Assert.Equal(8, yielded.Count);
        Assert.All(yielded, y => Assert.Same(wait, y));
    }

    /// <summary>
    /// Level 0 stands for 30 frames and level 1 for 60. Starting from 60, only the level 0 row has
    /// to change the rate, from 60 to 30.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(0, 30)]
    public void A_map_load_takes_a_30_frames_level_and_leaves_60_as_it_was_and_applies_the_fog(int frameRateLevel, int expected)
    {
        Application.TargetFrameRate = 60;
        GraphicsSettings.SetTargetFrameRateLevel(frameRateLevel);
        var (_, lighting) = Match();
        Frame();
        // The field is turned to NoFog after the first frame, while the store still means low,
        // whose fog is two-colour; the map load has to go by the store.
        lighting.FogVariant = LightingManager.FogAlgorithm.NoFog;
        GraphicsSettings.QualitySettingInitialisationOnMapLoad();
        Assert.Equal(expected, Application.TargetFrameRate);
        Assert.True(Shader.IsKeywordEnabled(LightingManager.VariantAlgorithmTwoColor));
    }

    /// <summary>
    /// This device gets 30 frames as the preset's own value, even on high. A stored override wins
    /// over that, so asking for 60 afterwards gives 60.
    /// </summary>
    [Fact]
    public void The_frame_rate_follows_the_override_else_the_presets_value_on_a_30_frames_device()
    {
        SystemInfo.GraphicsDeviceVendor = "Qualcomm";
        SystemInfo.GraphicsDeviceName = "Adreno (TM) 430";
        GraphicsSettings.SetQualityLevel((int)QualityLevel.high);
        GraphicsSettings.ApplyTargetFramerate();
        Assert.Equal(30, Application.TargetFrameRate);

        GraphicsSettings.UpdateTargetFrameRate((int)TargetFrameRate.sixtyFps);
        GraphicsSettings.ApplyTargetFramerate();
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// Each value is set by hand first, so an out-of-range level that fell back to some default
    /// would be noticed.
    /// </summary>
    [Fact]
    public void Levels_outside_the_tables_warn_and_leave_the_renderer_as_it_was()
    {
        RenderQuality.SkinWeights = SkinWeights.FourBones;
        Shader.GlobalMaximumLOD = 300;
        RenderQuality.LodBias = 1.5f;
        GraphicsSettings._ApplyUserOverrideBlendWeight(7);
        GraphicsSettings._ApplyUserOverrideShaderLOD(9);
        // Level 4 is outside the LOD bias table too, but it is ignored silently: the count of two
        // warnings below leaves no room for a third.
        GraphicsSettings._ApplyUserOverrideLODBias(4);
        // Level 3 is the highest valid blend weight and gives four bones, the value already set,
        // so it neither warns nor changes anything.
        GraphicsSettings._ApplyUserOverrideBlendWeight(3);

        Assert.Equal(SkinWeights.FourBones, RenderQuality.SkinWeights);
        Assert.Equal(300, Shader.GlobalMaximumLOD);
        Assert.Equal(1.5f, RenderQuality.LodBias);
        var warnings = Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
        Assert.Contains("trying to set the blend weight to an unknown value - blendWeight[7]", warnings);
        Assert.Contains("trying to set the Shader LOD to an unknown value - shaderLOD[9]", warnings);
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>
    /// Match is not called, so the scene holds no camera controller or lighting manager while the
    /// settings are updated.
    /// </summary>
    [Fact]
    public void Changing_one_sub_setting_applies_it_at_once_without_a_match_in_the_scene()
    {
        GraphicsSettings.UpdateShaderLOD(1);
        // The shader LOD level also picks the shadow resolution. Levels 0 and 1 both give LOD 200,
        // so the 1024 is what tells level 1 from level 0, which has 0.
        Assert.Equal((200, 1024), (Shader.GlobalMaximumLOD, RenderQuality.ShadowResolution));
        GraphicsSettings.UpdateShaderAnimation(1);
        Assert.True(Shader.IsKeywordEnabled(GraphicsSettings.KeywordShaderAnimations));
        GraphicsSettings.UpdateMaxTexture(2);
        Assert.Equal(0, RenderQuality.GlobalTextureMipmapLimit);
        // No lighting manager and no camera controller: those steps do nothing.
        GraphicsSettings.UpdateFogColor(0);
        GraphicsSettings.UpdateDetailedMeshes(1);
        // The level is stored even though there was no camera to apply it to.
        Assert.Equal(1, GraphicsSettings.GetDetailedMeshesLevel());
        Assert.Empty(Errors);
    }
}
