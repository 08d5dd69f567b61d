using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// Bakes a map's atmospheric look-up table from its fog colours when the map gives none, before the lighting
/// manager's first frame, so the look-up fog has a table to draw with. Across: the angle from the sun's bearing (0
/// towards it); up: the view's height (0 straight down); deep: the fog amount. Each entry holds the scattered
/// colour and how much of the fog shows: towards the sun the fog warms to its sun colour near the horizon,
/// looking up it thins into the sky colour. The same values on every run.
/// </summary>
public sealed class AtmosphereBake : Behaviour
{
    public const int Across = 32, Up = 16, Deep = 16;

    public LightingManager? Lighting;
    public Color SkyColor = new(0.62f, 0.73f, 0.84f);
    /// <summary>How sharply the sun's warmth gathers round its bearing.</summary>
    public float SunGlow = 4f;

    protected override void Awake()
    {
        var lighting = Lighting ?? GetComponent<LightingManager>();
        if (lighting is null)
        {
            PlatformLog.LogError($"'{SceneObject.Name}' has no lighting manager to bake an atmosphere for.", SceneObject);
            return;
        }

        if (lighting.LUTTextureAtmospheric3D is null)
            lighting.LUTTextureAtmospheric3D = Bake(lighting.FogColor, lighting.SunFogColor, SkyColor, SunGlow);
    }

    public static Texture3D Bake(Color fog, Color sun, Color sky, float sunGlow)
    {
        var volume = new Texture3D(Across, Up, Deep) { Name = "Baked Atmosphere", WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[Across * Up * Deep];
        var f = new Vector3(fog.R, fog.G, fog.B);
        var s = new Vector3(sun.R, sun.G, sun.B);
        var k = new Vector3(sky.R, sky.G, sky.B);
        for (int z = 0; z < Deep; z++)
        {
            float amount = z / (Deep - 1f);
            for (int y = 0; y < Up; y++)
            {
                float up = y / (Up - 1f) * 2f - 1f;
                float horizon = 1f - MathF.Min(MathF.Abs(up) * 2.5f, 1f);
                for (int x = 0; x < Across; x++)
                {
                    float towardSun = MathF.Pow(1f - x / (Across - 1f), sunGlow);
                    var colour = Vector3.Lerp(f, s, towardSun * (0.35f + 0.65f * horizon));
                    // Upwards the far fog thins into the sky; downwards it darkens a little over the ground.
                    colour = up > 0f ? Vector3.Lerp(colour, k, up * 0.6f) : colour * (1f + up * 0.15f);
                    // The fog's own amount already grows along the deep axis; upwards less of it shows.
                    float shows = up > 0f ? 1f - up * 0.5f * amount : 1f;
                    pixels[(z * Up + y) * Across + x] = new Color(colour.X, colour.Y, colour.Z, shows);
                }
            }
        }

        volume.SetPixels(pixels);
        volume.Apply();
        return volume;
    }
}
