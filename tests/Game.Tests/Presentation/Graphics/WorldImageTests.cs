/*
 * Follows the texture that the far camera draws into, from the stored preset to the quad that
 * shows it. Match sets the window size, builds a camera controller and lets StressBlur.Create add
 * the OSKMotionBlur image. Applying a preset then makes the image pick a texture of window size
 * times render scale, and hand it to both the camera and its own material. Textures are kept per
 * scale until the window is resized or the image is destroyed. A frame has to run before a resize
 * or a destruction shows.
 */
using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Setting;
using static VeskCo.Utils.QualitySettingsEnums;

namespace Ostrelan.Game.Tests.Presentation.Graphics;

/// <summary>The far camera's texture sized by the preset, kept per scale, shown through the stress blur.</summary>
public sealed class WorldImageTests : GameTest
{
    /// <summary>
    /// The window size is set before the image exists, because the texture's size is worked out
    /// from it.
    /// </summary>
    private static (CameraController Controller, OSKMotionBlur Image) Match(int width = 1080, int height = 2280)
    {
        Screen.SetSize(width, height);
        var cameraObject = new SceneObject("Main Camera");
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = cameraObject.AddComponent<Camera>();
        var image = StressBlur.Create(controller).MotionBlur!;
        return (controller, image);
    }

    /// <summary>
    /// A missing texture reads as (0, 0), so a failed comparison shows sizes instead of throwing on
    /// null.
    /// </summary>
    private static (int, int) SizeOf(RenderTexture? texture) => texture is null ? (0, 0) : (texture.Width, texture.Height);

    /// <summary>
    /// With a 1080 x 2280 window, low's 0.5 gives 540 x 1140. Medium and high share the 0.75 scale
    /// and differ only in their samples, 1 against 2.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.low, 540, 1140, 1)]
    [InlineData(QualityLevel.medium, 810, 1710, 1)]
    [InlineData(QualityLevel.high, 810, 1710, 2)]
    [InlineData(QualityLevel.veryHigh, 1080, 2280, 4)]
    public void The_far_camera_draws_at_the_presets_scale(QualityLevel preset, int width, int height, int samples)
    {
        var (controller, image) = Match();
        GraphicsSettings.SetQualityLevel((int)preset);

        var texture = controller.FarCamera!.TargetTexture;
        Assert.Equal((width, height), SizeOf(texture));
        Assert.Equal(samples, texture!.AntiAliasing);
        // One texture instance has to be in three places: the camera's target, the image's current
        // texture and the material that draws it. If one lagged behind, the screen would show an
        // old picture.
        Assert.Same(texture, image.CurrentTexture);
        Assert.Same(texture, image.GetComponent<Renderer>()!.SharedMaterial!.GetTexture(OSKMotionBlur.MainTexId));
        Assert.Equal(OSKMotionBlur.BlurShaderName, image.GetComponent<Renderer>()!.SharedMaterial!.Shader.Name);
        // The far camera does not see the quad that shows its picture.
        Assert.Equal(0, controller.FarCamera.CullingMask & (1 << image.SceneObject.Layer));
    }

    /// <summary>
    /// Low and medium use the scales 0.5 and 0.75, so two textures are cached, and going back to
    /// low must find the first one instead of making a third.
    /// </summary>
    [Fact]
    public void Switching_back_to_a_scale_reuses_its_texture_and_other_settings_do_no_texture_work()
    {
        var (controller, image) = Match();
        GraphicsSettings.SetQualityLevel((int)QualityLevel.low);
        var low = controller.FarCamera!.TargetTexture;
        GraphicsSettings.SetQualityLevel((int)QualityLevel.medium);
        Assert.NotSame(low, controller.FarCamera.TargetTexture);
        GraphicsSettings.SetQualityLevel((int)QualityLevel.low);
        Assert.Same(low, controller.FarCamera.TargetTexture);
        Assert.Equal(2, image.CachedTextureCount);

        // Drops the messages of the three switches above, so that a resize message found below
        // could come only from the fog or shader update.
        Log.Clear();
        GraphicsSettings.UpdateFogColor((int)FogColor.lutFog);
        GraphicsSettings.UpdateShaderLOD(3);
        Assert.DoesNotContain(Log.Lines, l => l.Message.StartsWith("Update resoltion of render texture", StringComparison.Ordinal));
        Assert.Same(low, controller.FarCamera.TargetTexture);
        Assert.Equal(2, image.CachedTextureCount);
    }

    /// <summary>
    /// Runs the staged routine as a real coroutine in a started match, where the preset at first is
    /// low: 1280 x 720 at half scale is 640 x 360.
    /// </summary>
    [Fact]
    public void Storing_very_high_in_a_running_match_gives_a_window_sized_texture_within_eight_frames()
    {
        var (controller, image) = Match(1280, 720);
        GraphicsSettings.QualitySettingInitialisation();
        Frame();
        Assert.Equal((640, 360), SizeOf(controller.FarCamera!.TargetTexture));

        IEnumerator staged = GraphicsSettings.SetQualityLevelEnumerator((int)QualityLevel.veryHigh);
        image.StartCoroutine(staged);
        // Eight frames match the routine's eight yields; MoveNext returning false afterwards shows
        // that no step is left over.
        for (int frame = 0; frame < 8; frame++)
            Frame();
        Assert.Equal((1280, 720), SizeOf(controller.FarCamera.TargetTexture));
        Assert.False(staged.MoveNext());
    }

    [Fact]
    public void A_resize_makes_the_texture_anew_and_a_minimised_window_keeps_the_last()
    {
        var (controller, _) = Match(1280, 720);
        GraphicsSettings.SetQualityLevel((int)QualityLevel.low);
        var before = controller.FarCamera!.TargetTexture!;

        // The preset stays at low, so the new size is 1600 x 900 at half scale, 800 x 450. The old
        // texture no longer fits the window and must be released, not just dropped from use.
        Screen.SetSize(1600, 900);
        Frame();
        Assert.Equal((800, 450), SizeOf(controller.FarCamera.TargetTexture));
        Assert.False(before.IsCreated);

        var resized = controller.FarCamera.TargetTexture;
        // A minimised window has no size to scale. Even a preset change must then keep the last
        // texture, without reporting an error.
        Screen.SetSize(0, 0);
        Frame();
        GraphicsSettings.SetQualityLevel((int)QualityLevel.veryHigh);
        Assert.Same(resized, controller.FarCamera.TargetTexture);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The texture is refused at full size and again at 0.75, which is 30000 x 15000. Both attempts
    /// leave the camera without a target, so it draws to the screen, and only the first is
    /// reported.
    /// </summary>
    [Fact]
    public void A_texture_the_device_refuses_leaves_the_world_drawn_on_the_screen_reported_once()
    {
        var (controller, image) = Match(40000, 20000);
        GraphicsSettings.SetQualityLevel((int)QualityLevel.veryHigh);
        GraphicsSettings.SetQualityLevel((int)QualityLevel.high);
        Assert.Null(controller.FarCamera!.TargetTexture);
        Assert.Null(image.CurrentTexture);
        Assert.Single(Errors, e => e.StartsWith("The world is drawn straight to the screen", StringComparison.Ordinal));

        // A refusal is not final: after the resize the next frame tries again with high's scale,
        // and 1280 x 720 gives 960 x 540.
        Screen.SetSize(1280, 720);
        Frame();
        Assert.Equal((960, 540), SizeOf(controller.FarCamera.TargetTexture));
    }

    [Fact]
    public void The_blur_follows_its_curve_until_the_match_ends()
    {
        var (_, image) = Match();
        // The StressBlur component sits on the parent of the image's object, so it is reached
        // through the transform.
        var stress = image.Transform.Parent!.SceneObject.GetComponent<StressBlur>()!;
        var material = image.GetComponent<Renderer>()!.SharedMaterial!;
        // A straight line from 0.1 at stress 0 to 0.9 at stress 100, so stress 50 should come out
        // as 0.5.
        image.StressCurve = Ostrelan.Platform.AnimationCurve.Linear(0f, 0.1f, 100f, 0.9f);

        image.BlurAmount = 0f;
        Assert.Equal(0.1f, material.GetFloat(OSKMotionBlur.AmountId), 5);
        // The property takes a stress and gives back the blur found on the curve: 50 goes in and
        // 0.5 is read.
        image.BlurAmount = 50f;
        Assert.Equal(0.5f, image.BlurAmount, 5);
        Assert.Equal(0.5f, material.GetFloat(OSKMotionBlur.AmountId), 5);

        // Ending the game switches off both components, the parent's and the image's.
        stress.OnEndGame(null!);
        Assert.False(stress.Enabled);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Destroying_the_image_hands_the_far_camera_back_to_the_screen_and_frees_the_textures()
    {
        var (controller, image) = Match();
        GraphicsSettings.SetQualityLevel((int)QualityLevel.low);
        var texture = controller.FarCamera!.TargetTexture!;
        Assert.True(texture.IsCreated);
        // The camera outlives the image, so the image has to clear the camera's target before its
        // textures go; otherwise the camera would keep drawing into a released one.
        EngineObject.Destroy(image.SceneObject);
        Frame();
        Assert.Null(controller.FarCamera.TargetTexture);
        Assert.False(texture.IsCreated);
    }
}
