/*
 * Checks what LightingManager sends to the shaders for a map's fog, sky and sun, and which single
 * fog keyword it leaves on. Manager creates the component and lets a test set the map's values
 * before the first Frame, which is when they are sent as globals. Calling SetFogVariant later
 * switches the keywords at once. The look-up fog needs both an atmosphere texture and a capable
 * device; without either, the manager falls back to two-colour fog and logs why. The table and
 * density helpers are static and are tested without a scene.
 */
using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Graphics;

/// <summary>The map's fog and sky globals, their keywords and fallbacks, and the arc-tangent table.</summary>
public sealed class LightingManagerTests : GameTest
{
    /// <summary>
    /// The author callback runs after the component is added but before any frame, so its values
    /// are in place when the manager first sends its globals.
    /// </summary>
    private static LightingManager Manager(Action<LightingManager>? author = null)
    {
        var lighting = new SceneObject("Lighting").AddComponent<LightingManager>();
        author?.Invoke(lighting);
        return lighting;
    }

    /// <summary>
    /// Compares by the distance between the vectors, so the tolerance covers the four components
    /// together rather than one by one.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The fog runs from 10 to 300, a span of 290. The reciprocal is 1 / 290, about 0.00345, and
    /// the density is 6.643856 / 290, about 0.02291, which is also the second component of _Fog.
    /// </summary>
    [Fact]
    public void The_defaults_give_exponential_fog_from_10_to_300_metres()
    {
        Manager();
        Frame();
        Assert.Equal(1f / 290f, Shader.GetGlobalFloat("_FogDistanceReciprocal"), 6);
        Assert.Equal(0.02291f, Shader.GetGlobalFloat("_FogExpDensity"), 5);
        AssertNear(new Vector4(10f, 0.02291f, 113f, 7f), Shader.GetGlobalVector("_Fog"));
        AssertNear(new Vector4(0.005f, -0.01f, 0.01f, 0f), Shader.GetGlobalVector("_SunDisc"));
        Assert.Equal(0.013571f, Shader.GetGlobalFloat("_GroundFogHeightRecipicol"), 5);
        Assert.True(Shader.IsKeywordEnabled("_EXP_FOG"));
        Assert.False(Shader.IsKeywordEnabled("_LINEAR_FOG"));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Shader.GetGlobalColor("_FogColor"));
    }

    /// <summary>
    /// Only the second component of _Fog depends on the formula: the density for exponential fog,
    /// the end distance with its sign turned for linear. A shader has to know from the keyword
    /// which one it is getting.
    /// </summary>
    [Fact]
    public void The_linear_formula_sends_the_negated_end()
    {
        Manager(m => m.FogFormula = LightingManager.FogType.LinearFog);
        Frame();
        AssertNear(new Vector4(10f, -300f, 113f, 7f), Shader.GetGlobalVector("_Fog"));
        Assert.True(Shader.IsKeywordEnabled("_LINEAR_FOG"));
        Assert.False(Shader.IsKeywordEnabled("_EXP_FOG"));
    }

    [Fact]
    public void A_map_without_its_atmosphere_texture_gets_the_look_up_globals_but_draws_two_colour_fog()
    {
        var lighting = Manager();
        Frame();
        // The manager changes its own field as well as the keyword, so code that reads FogVariant
        // sees the fog really drawn.
        Assert.Equal(LightingManager.FogAlgorithm.TwoColor, lighting.FogVariant);
        Assert.True(Shader.IsKeywordEnabled("FOG_TWO_COLOR"));
        Assert.False(Shader.IsKeywordEnabled("_FOG_LUT_NO_GROUND_FOG"));
        // The black substitutes stand in for the missing textures.
        var volume = Assert.IsType<Texture3D>(Shader.GetGlobalTexture("_LUTTextureRayleighMie3D"));
        Assert.Equal((2, 2, 2), (volume.Width, volume.Height, volume.Depth));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), volume.GetPixel(1, 1, 1));
        var ground = Assert.IsType<Texture2D>(Shader.GetGlobalTexture("_LUTTextureGroundFog2D"));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), ground.GetPixel(0, 1));
        // The arc-tangent table is no substitute: the manager has its own and binds it even
        // without the map's textures.
        Assert.Same(lighting.ArcTanTexture, Shader.GetGlobalTexture("_LUTTextureArcTan2D"));
        Assert.Contains(Log.Lines, l => l.Message == "Forcing fog to two color because LUTTextureAtmospheric3D is not set.");
    }

    /// <summary>
    /// With the texture present, the ground fog flag alone decides which of the two look-up
    /// keywords is switched on.
    /// </summary>
    [Theory]
    [InlineData(false, "_FOG_LUT_NO_GROUND_FOG")]
    [InlineData(true, "_FOG_LUT_WITH_GROUND_FOG")]
    public void A_map_with_its_atmosphere_texture_draws_the_look_up_fog(bool groundFog, string keyword)
    {
        var atmosphere = new Texture3D(4, 4, 4);
        var lighting = Manager(m =>
        {
            m.LUTTextureAtmospheric3D = atmosphere;
            m._groundFogOn = groundFog;
        });
        Frame();
        Assert.Equal(LightingManager.FogAlgorithm.LutTexture, lighting.FogVariant);
        Assert.True(Shader.IsKeywordEnabled(keyword));
        Assert.False(Shader.IsKeywordEnabled("FOG_TWO_COLOR"));
        Assert.Same(atmosphere, Shader.GetGlobalTexture("_LUTTextureRayleighMie3D"));

        // Changing the variant must also switch the old keyword off, or two fog variants would be
        // enabled together.
        lighting.SetFogVariant(LightingManager.FogAlgorithm.NoFog);
        Assert.True(Shader.IsKeywordEnabled("_FOG_OFF"));
        Assert.False(Shader.IsKeywordEnabled(keyword));
    }

    /// <summary>
    /// The atmosphere texture is supplied, so its absence cannot be the cause of the fallback; the
    /// log line confirms that the device was.
    /// </summary>
    [Fact]
    public void An_OpenGL_ES_2_device_is_held_to_two_colour_fog()
    {
        SystemInfo.GraphicsDeviceType = GraphicsDeviceType.OpenGLES2;
        var lighting = Manager(m => m.LUTTextureAtmospheric3D = new Texture3D(2, 2, 2));
        lighting.SetFogVariant(LightingManager.FogAlgorithm.LutTexture);
        Assert.True(Shader.IsKeywordEnabled("FOG_TWO_COLOR"));
        Assert.False(Shader.IsKeywordEnabled("_FOG_LUT_NO_GROUND_FOG"));
        Assert.Contains(Log.Lines, l => l.Message == "Forcing fog to two color because device is OpenGLES2");
    }

    /// <summary>
    /// A direction is sent as the transform's forward axis, with 0 in the fourth component.
    /// </summary>
    [Fact]
    public void The_sun_direction_goes_to_the_shaders()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        Manager(m => m.SunDirection = sun.Transform);
        Frame();
        AssertNear(new Vector4(sun.Transform.Forward, 0f), Shader.GetGlobalVector("_GlobalLightDirection"));
    }

    /// <summary>
    /// The values fit 0.5 + atan2(v, u) / 2π, with u and v measured from the table's centre. Texel
    /// 63 lies at the edge and texel 32 at 1/63 of that distance, so (63, 32) gives 0.5 +
    /// atan(1/63) / 2π = 0.50253. The corner (63, 63) is an eighth of a turn: 0.5 + 0.125 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(63, 32, 0.50253f)]
    [InlineData(0, 32, 0.99747f)]
    [InlineData(32, 0, 0.25253f)]
    [InlineData(63, 63, 0.625f)]
    [InlineData(0, 0, 0.125f)]
    public void The_arc_tangent_table_holds_each_texels_angle(int x, int y, float value)
    {
        var table = LightingManager.BuildArcTanTexture();
        Assert.Equal((64, 64), (table.Width, table.Height));
        // Eight-bit pixels: within half a step.
        Assert.InRange(table.GetPixel(x, y).R, value - 0.5f / 255f - 1e-5f, value + 0.5f / 255f + 1e-5f);
        // The angle jumps from almost 1 to almost 0 between neighbouring texels on the left side.
        // Smooth filtering would blend them into a false angle near 0.5, so the table is read by
        // point.
        Assert.Equal(FilterMode.Point, table.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, table.WrapMode);
    }

    /// <summary>
    /// Distance 290 gives a density of about 0.0229, and that density gives 290 back.
    /// </summary>
    [Fact]
    public void The_exponential_density_and_its_distance_invert_each_other()
    {
        float density = LightingManager.ComputeFogExpDensityFromDistance(290f);
        Assert.Equal(6.643856f / 290f, density, 6);
        Assert.Equal(290f, LightingManager.ComputeFogDistanceFromExpDensity(density), 2);
        // A density of zero would make a plain division infinite, so the helper has to return a
        // finite distance for it.
        Assert.True(float.IsFinite(LightingManager.ComputeFogDistanceFromExpDensity(0f)));
    }
}
