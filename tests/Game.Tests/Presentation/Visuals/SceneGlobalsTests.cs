/*
 * Checks scene components whose results are seen in global shader state or on a camera's render
 * target. A test sets up a component, activates its object or runs a frame, then reads the values
 * back through Shader, the texture or the lighting manager. Objects that must be complete before
 * their components start are built inactive and switched on last.
 */
using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Visuals;

/// <summary>Scene components that hand the shaders the sun and the wind, and keep render targets drawable.</summary>
public sealed class SceneGlobalsTests : GameTest
{
    /// <summary>
    /// The published vector is the reverse of the light's forward. Without rotation forward is +Z,
    /// so the result is (0, 0, -1); a yaw of 90 faces +X and gives (-1, 0, 0); a pitch of 90 points
    /// straight down and gives +Y.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, -1f, 0f, 0f)]
    public void The_sun_publishes_the_way_towards_its_light(float pitch, float yaw, float x, float y, float z)
    {
        var sun = new SceneObject("Sun");
        sun.SetActive(false);
        sun.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        sun.AddComponent<SunLight>();
        sun.SetActive(true);

        // No frame has run, so activation alone must have published the direction.
        var v = Shader.GetGlobalVector("u_SunDirection");
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(z, v.Z, 4);
        Assert.Equal(0f, v.W);
    }

    [Fact]
    public void The_wind_reaches_the_shaders_on_its_first_frame()
    {
        var wind = new SceneObject("Wind");
        wind.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var helper = wind.AddComponent<WindHelper>();
        helper.WindStrength = 2f;
        helper.WindSpeed = 0.5f;
        helper.MinSkew = 0.25f;
        // The global must be absent before the frame, or the later check could pass on a value
        // left from elsewhere.
        Assert.False(Shader.HasGlobal(Shader.PropertyToID("_GlobalWindWaving")));
        Frame();

        // A yaw of 90 turns the object's forward from +Z to +X, and the wind blows along that
        // forward.
        var direction = Shader.GetGlobalVector("_GlobalWindDirection");
        Assert.Equal(1f, direction.X, 4);
        Assert.Equal(0f, direction.Z, 4);
        Assert.Equal(0f, direction.W);
        // The packing order is strength, speed, a third value the test leaves at its default of 1,
        // then the minimum skew.
        Assert.Equal(new Vector4(2f, 0.5f, 1f, 0.25f), Shader.GetGlobalVector("_GlobalWindWaving"));
    }

    [Theory]
    [InlineData(RenderTextureFormat.ARGBHalf, RenderTextureFormat.Default)]
    [InlineData(RenderTextureFormat.ARGB32, RenderTextureFormat.ARGB32)]
    [InlineData(RenderTextureFormat.RGB565, RenderTextureFormat.RGB565)]
    public void A_camera_target_the_device_refuses_falls_back_to_the_default_format(RenderTextureFormat format, RenderTextureFormat expected)
    {
        var so = new SceneObject("Camera");
        so.SetActive(false);
        var texture = new RenderTexture(64, 32, 16, format);
        so.AddComponent<Camera>().TargetTexture = texture;
        so.AddComponent<SupportedRenderFormat>();
        so.SetActive(true);

        // The format changes on the texture the camera already holds, so other references to that
        // texture stay valid.
        Assert.Equal(expected, texture.Format);
        Assert.Same(texture, so.GetComponent<Camera>()!.TargetTexture);
    }

    [Fact]
    public void A_map_without_an_atmosphere_table_gets_one_baked_from_its_fog_colours_before_the_lighting_applies()
    {
        var so = new SceneObject("Lighting");
        so.SetActive(false);
        var lighting = so.AddComponent<LightingManager>();
        lighting.FogColor = new Color(0.7f, 0.75f, 0.8f);
        lighting.SunFogColor = new Color(0.95f, 0.85f, 0.6f);
        so.AddComponent<AtmosphereBake>();
        so.SetActive(true);
        Frame();

        var table = lighting.LUTTextureAtmospheric3D!;
        Assert.Equal((AtmosphereBake.Across, AtmosphereBake.Up, AtmosphereBake.Deep), (table.Width, table.Height, table.Depth));
        Assert.Same(table, Shader.GetGlobalTexture(LightingManager.UniformLUTTextureAtmospheric3D));
        Assert.True(Shader.IsKeywordEnabled(LightingManager.VariantAlgorithmLUTNoGroundFog));
        Assert.False(Shader.IsKeywordEnabled(LightingManager.VariantAlgorithmTwoColor));
        // At the horizon the fog warms towards the sun and keeps the plain fog colour away from it, all of it showing.
        int horizon = AtmosphereBake.Up / 2 - 1, deep = AtmosphereBake.Deep - 1;
        // Column 0 looks towards the sun and the last column away from it. Blue is 0.6 in the
        // sun's fog colour and 0.8 in the plain one, so a gap above 0.1 shows at least half of
        // that difference.
        var towardSun = table.GetPixel(0, horizon, deep);
        var away = table.GetPixel(AtmosphereBake.Across - 1, horizon, deep);
        Assert.True(towardSun.B < away.B - 0.1f, $"{towardSun} towards the sun, {away} away from it");
        Assert.Equal(0.8f, away.B, 1);
        Assert.Equal(1f, away.A, 2);
    }
}
