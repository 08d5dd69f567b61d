/*
 * Checks the camera's conversions between world, viewport, screen and rays against values worked
 * out by hand. MakeCamera places a camera on an object of its own; the tests project a point,
 * compare it and in several cases convert it back. Screen and viewport points start at the bottom
 * left and carry the depth in front of the camera in Z, which is what makes the way back possible.
 * Vec3Comparer supplies the tolerance for comparing vectors.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.Rendering;

public sealed class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// The angles are in degrees, and at zero the camera looks along +Z.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var so = new SceneObject("camera");
        so.Transform.Position = position;
        so.Transform.EulerAngles = euler;
        var camera = so.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    // Perspective: 60° vertical view on the 1280 × 720 headless screen; at 10 m the view is
    // 2·10·tan 30° = 11.547 m tall and 16/9 of that wide.
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 5.7735027f, 10f, 640f, 720f)]
    [InlineData(0f, -5.7735027f, 10f, 640f, 0f)]
    [InlineData(10.264005f, 0f, 10f, 1280f, 360f)]
    [InlineData(-5.132002f, 2.8867513f, 10f, 320f, 540f)]
    [InlineData(1f, 1f, 100f, 646.235f, 366.235f)]
    public void Perspective_world_to_screen_and_back(float x, float y, float z, float sx, float sy)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // In the last row the point is 100 m away, where the view is 115.47 m tall: 1 m is 720 /
        // 115.47 = 6.235 pixels, so 640 becomes 646.235.
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, screen.X, 0.05f);
        Assert.Equal(sy, screen.Y, 0.05f);
        Assert.Equal(z, screen.Z, 1e-3f);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1e-3f, $"{back}");
    }

    [Fact]
    public void A_moved_and_turned_camera_projects_from_its_own_pose()
    {
        // Yaw 90° looks along +X; the camera's right is then −Z.
        var camera = MakeCamera(new Vector3(5, 1, 5), new Vector3(0, 90, 0));
        // The point lies 10 m along +X from the camera, so it falls in the centre with depth 10.
        var centre = camera.WorldToViewportPoint(new Vector3(15, 1, 5));
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), centre, new Vec3Comparer(1e-4f));
        var right = camera.WorldToViewportPoint(new Vector3(15, 1, 4));
        Assert.True(right.X > 0.5f);
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.Equal(Vector3.UnitX, ray.Direction, new Vec3Comparer(1e-4f));
    }

    // The minimap's top-down camera: world +Z is the top of the picture and +X its right.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(150f, 0f, 1f, 0.5f)]
    [InlineData(0f, -150f, 0.5f, 0f)]
    [InlineData(75f, 75f, 0.75f, 0.75f)]
    [InlineData(300f, 0f, 1.5f, 0.5f)]
    public void Orthographic_top_down_viewport_matches_the_minimap_formula(float x, float z, float vx, float vy)
    {
        var camera = MakeCamera(new Vector3(0, 200, 0), new Vector3(90, 0, 0), orthographic: true);
        // The size is half the height of the view, so 300 m fill the picture: x 75 gives 0.5 + 75
        // / 300 = 0.75. Points beyond the edge are not clamped, so x 300 gives 1.5.
        camera.OrthographicSize = 150f;
        // The square texture makes the aspect 1; with the screen's 16/9 the horizontal values
        // would differ.
        camera.TargetTexture = new RenderTexture(256, 256);
        var v = camera.WorldToViewportPoint(new Vector3(x, 3f, z));
        Assert.Equal(vx, v.X, 1e-4f);
        Assert.Equal(vy, v.Y, 1e-4f);
        // Depth is measured down from the camera: 200 − 3 = 197.
        Assert.Equal(197f, v.Z, 1e-3f);
        var back = camera.ViewportToWorldPoint(v);
        Assert.Equal(new Vector3(x, 3f, z), back, new Vec3Comparer(1e-2f));
    }

    [Fact]
    public void Orthographic_rays_are_parallel_to_the_view()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
        var a = camera.ScreenPointToRay(new Vector3(0, 0, 0));
        var b = camera.ScreenPointToRay(new Vector3(1280, 720, 0));
        Assert.Equal(a.Direction, b.Direction, new Vec3Comparer(1e-5f));
        // With a half height of 5 the left edge is 5 · 16/9 = 8.889 m from the middle. Parallel
        // rays differ in origin, not in direction.
        Assert.Equal(-5f * 16f / 9f, a.Origin.X, 1e-3f);
        Assert.Equal(5f, b.Origin.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 960f, 180f)]
    [InlineData(0f, 0.5f, 0.25f, 0.5f, 160f, 540f)]
    [InlineData(0f, 0f, 1f, 1f, 640f, 360f)]
    public void Viewport_rectangles_place_the_view_on_the_screen(float rx, float ry, float rw, float rh, float sx, float sy)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The rectangle is in fractions of the screen. In the first row its centre is at (0.5 +
        // 0.25) · 1280 = 960 and 0.25 · 720 = 180.
        camera.Rect = new Rect(rx, ry, rw, rh);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(sx, centre.X, 0.01f);
        Assert.Equal(sy, centre.Y, 0.01f);
        // The aspect follows the rectangle, so a point at the rectangle's top edge lands on it.
        var top = camera.WorldToScreenPoint(new Vector3(0, 5.7735027f, 10));
        Assert.Equal((ry + rh) * 720f, top.Y, 0.05f);
        // Viewport coordinates count from the camera's rectangle, so its centre is 0.5, 0.5
        // wherever the rectangle lies.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.ScreenToViewportPoint(centre), new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth_and_a_ray_goes_forward()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var behind = camera.WorldToScreenPoint(new Vector3(1, 1, -10));
        Assert.True(behind.Z < 0f);
        Assert.True(float.IsFinite(behind.X) && float.IsFinite(behind.Y));
        // At the eye the depth is zero, and the perspective division must still give a finite
        // number.
        var atEye = camera.WorldToViewportPoint(Vector3.Zero);
        Assert.True(float.IsFinite(atEye.X));
        var ray = camera.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction, new Vec3Comparer(1e-5f));
        // Rays start on the near plane; with the camera at the origin looking along +Z, that is
        // the origin's Z.
        Assert.Equal(camera.NearClip, ray.Origin.Z, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        plain.Depth = 10;
        // Neither being enabled nor a high depth makes an untagged camera the main one.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        main.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        var list = new List<Camera>();
        main.Enabled = true;
        main.Depth = -1;
        Camera.GetAllCameras(list);
        // The list runs from low depth to high, so the camera made later comes first with −1
        // against 10.
        Assert.Equal([main, plain], list);
    }
}

/// <summary>
/// Treats two vectors as equal when they are no further apart than the tolerance, for use in
/// assertions.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal may differ in their bits, so a constant is the hash that is sure
    /// to agree for them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
