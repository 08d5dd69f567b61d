/*
 * Covers the maths helpers that need scene objects or a shared random source: the camera view
 * checks, the normal distribution and LookAt. Each test builds its own objects, while the random
 * source is static and has to be put back after use.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;
using Ray = VeskCo.Utils.Ray;

namespace Ostrelan.Game.Tests.Utils;

public sealed class MathsSceneTests : GameTest
{
    [Fact]
    public void Camera_screen_holds_points_in_front_inside_the_view()
    {
        Assert.False(IsPointIn.CameraScreen(null, Vector3.Zero));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        Assert.True(IsPointIn.CameraScreen(camera, new Vector3(0, 0, 10)));
        Assert.False(IsPointIn.CameraScreen(camera, new Vector3(0, 0, -10)));
        // At depth 10, a 60 degree view reaches about 5.8 to each side of its axis (10 * tan 30),
        // so a height of 10 lies outside.
        Assert.False(IsPointIn.CameraScreen(camera, new Vector3(0, 10, 10)));
        Assert.True(IsPointIn.CameraScreenWithInCircle(camera, new Vector2(0.5f, 0.5f), 0.1f, new Vector3(0.1f, 0, 10)));
        Assert.False(IsPointIn.CameraScreenWithInCircle(camera, new Vector2(0.5f, 0.5f), 0.1f, new Vector3(4, 0, 10)));
    }

    [Fact]
    public void Normal_range_centres_on_the_middle_with_a_third_of_the_half_width()
    {
        // A fixed seed makes the draws, and so the tolerances below, repeatable.
        NormalRandom.Source = new Random(1234);
        try
        {
            var draws = Enumerable.Range(0, 40_000).Select(_ => NormalRandom.Range(-1f, 1f)).ToList();
            Assert.Equal(0f, Statistic.Avg(draws), 0.01f);
            Assert.Equal(1f / 3f, Statistic.Sd(draws), 0.01f);
            Assert.All(draws, d => Assert.True(float.IsFinite(d)));
            // The limits lie three standard deviations out, where about 0.27% of normal draws
            // fall. Some must land outside, so a Range that clamped would fail here.
            float outside = draws.Count(d => d is < -1f or > 1f) / (float)draws.Count;
            Assert.InRange(outside, 0.0005f, 0.006f);
        }
        finally
        {
            // Source outlives this test, so it is restored even when an assertion throws.
            NormalRandom.Source = Random.Shared;
        }
    }

    [Fact]
    public void Look_at_turns_only_about_enabled_axes()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(10, 10, 0);
        var look = new SceneObject("looker").AddComponent<LookAt>();
        look.target = target.Transform;
        // The target is as far up as it is sideways, so with this axis enabled the pitch would not
        // stay at zero.
        look.rotateX = false;
        look.ForceUpdate();
        var euler = look.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 0.01f);
        Assert.Equal(90f, euler.Y, 0.01f);
    }
}
