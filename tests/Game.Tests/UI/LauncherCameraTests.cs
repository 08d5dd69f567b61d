/*
 * Checks that the launcher cameras draw into one static texture which the menu images show, that
 * it follows the window's size, and that the launcher scene turns and shows only when it should.
 * Image and LauncherCam build the two sides, which find each other through LauncherCamera.Texture,
 * in either order. Frame gives resizing and turning their chance to run. The texture and the
 * window size are shared state, so a test that checks sizes sets the window before it creates a
 * camera.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The launcher cameras' shared texture in the main menu's images, the window resized, and the turning launcher scene.</summary>
public sealed class LauncherCameraTests : GameTest
{
    private static LauncherCameraTexture Image(string name) => new SceneObject(name).AddComponent<LauncherCameraTexture>();

    private static Camera LauncherCam(string name = "Launcher Camera")
    {
        var so = new SceneObject(name);
        // Inactive until both components are on it, so neither is enabled before the other exists.
        so.SetActive(false);
        var camera = so.AddComponent<Camera>();
        so.AddComponent<LauncherCamera>();
        so.SetActive(true);
        return camera;
    }

    [Fact]
    public void Images_enabled_before_and_after_the_camera_show_the_one_shared_texture()
    {
        Screen.SetSize(800, 450);
        var before = Image("Before");
        Assert.Null(before.Image!.Texture);

        // No frame runs in this test: creating the camera is enough to hand its texture to an
        // image that was enabled earlier.
        var camera = LauncherCam();
        var texture = LauncherCamera.Texture!;
        var after = Image("After");

        Assert.Same(texture, camera.TargetTexture);
        Assert.Same(texture, before.Image.Texture);
        Assert.Same(texture, after.Image!.Texture);
        Assert.True(after.Image.Enabled);
        Assert.Equal((800, 450, 16, RenderTextureFormat.ARGB32), (texture.Width, texture.Height, texture.Depth, texture.Format));

        var second = LauncherCam("Second");
        Assert.Same(texture, second.TargetTexture);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_resized_window_gets_a_new_texture_in_every_camera_and_image_and_a_minimised_one_keeps_it()
    {
        Screen.SetSize(800, 450);
        var image = Image("Menu Image");
        var camera = LauncherCam();
        var first = LauncherCamera.Texture!;
        var disabled = Image("Hidden");
        // A disabled image is passed over when the texture is rebuilt and keeps the old one, as
        // the assertion on first shows.
        disabled.Enabled = false;

        Screen.SetSize(1024, 600);
        Frame();
        var rebuilt = LauncherCamera.Texture!;
        Assert.NotSame(first, rebuilt);
        Assert.Equal((1024, 600), (rebuilt.Width, rebuilt.Height));
        Assert.Same(rebuilt, camera.TargetTexture);
        Assert.Same(rebuilt, image.Image!.Texture);
        Assert.Same(first, disabled.Image!.Texture);

        // A minimised window reports a size of zero, for which no texture can be made, so the last
        // one must stay in use.
        Screen.SetSize(0, 0);
        Frame();
        Assert.Same(rebuilt, LauncherCamera.Texture);
    }

    [Fact]
    public void The_launcher_scene_turns_until_the_match_waits_to_unload()
    {
        var root = LauncherScene.Create();
        var table = root.Transform.Find("Turntable")!;
        var turn = table.SceneObject.GetComponent<AutoRotate>()!;
        Assert.NotNull(LauncherCamera.Texture);
        // Two half-second frames make one second of turning. The expected 5 to 30 degrees stay far
        // from the half turn where Yaw jumps from 180 to -180.
        Frame(0.5f);
        Frame(0.5f);
        float turned = Yaw(table);
        Assert.InRange(turned, 5f, 30f);

        var manager = new SceneObject("Game Manager").AddComponent<GameManager>();
        Frame();
        manager.UnloadGame(30f);
        // The table needs a frame to notice the pending unload, so the resting angle is read only
        // after it.
        Frame();
        float stopped = Yaw(table);
        Frame(0.5f);
        Frame(0.5f);

        Assert.False(turn.Turning);
        Assert.Equal(stopped, Yaw(table), 3);
    }

    [Fact]
    public void The_backdrop_shows_the_launcher_scene_only_while_its_screen_shows()
    {
        var screen = new SceneObject("Screen");
        RectTransform.Create("Tab Contents", screen.Transform);
        var backdrop = LauncherBackdrop.AddTo(screen.Transform);
        var image = backdrop.SceneObject.GetComponent<RawImage>()!;

        // The backdrop goes to index 0, ahead of Tab Contents, although that child was there
        // first.
        Assert.Equal(0, backdrop.Transform.GetSiblingIndex());
        Assert.NotNull(backdrop.Scene);
        Assert.True(backdrop.Scene!.ActiveSelf);
        Assert.Same(LauncherCamera.Texture, image.Texture);
        Assert.True(image.Enabled);

        screen.SetActive(false);
        Assert.False(backdrop.Scene!.ActiveSelf);
        screen.SetActive(true);
        Assert.True(backdrop.Scene!.ActiveSelf);
        var cameras = new List<Camera>();
        Camera.GetAllCameras(cameras);
        // Hiding and showing the screen switches the same scene off and on; a scene built anew
        // each time would leave a second launcher camera.
        Assert.Single(cameras, c => c.GetComponent<LauncherCamera>() is not null);
    }

    /// <summary>
    /// Heading in the horizontal plane, in degrees from -180 to 180: forward (0, 0, 1) gives 0 and
    /// (1, 0, 0) gives 90.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
