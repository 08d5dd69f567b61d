/*
 * Publishes a map's fog, sun and look-up textures as global shader values and picks the fog
 * keywords to match. SetLightSettings does all the publishing; Start calls it once, and
 * SetFogVariant calls it again after storing the requested variant. ApplyFallbackIfNecessary may
 * replace that variant, so FogVariant ends up holding what is in effect, not what was asked for.
 * Shader globals and keywords outlast a call, which is why each pass switches the unwanted
 * keywords off as well as the wanted one on. Changes to the public fields reach the shaders only
 * at the next pass.
 */
using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// A map's fog and sky globals: on its first frame, and again whenever the fog variant changes, it hands the
/// shaders the fog colours, distances and formula, the sun disc and direction, the look-up textures (tiny
/// transparent-black ones where the map gives none) and the keywords of the variant. A device that cannot draw
/// the look-up fog, or a map without its atmosphere texture, gets the two-colour fog. One per map scene.
/// </summary>
public sealed class LightingManager : Behaviour
{
    /// <summary>
    /// Numbered from 1, so a zero value matches no case in SetLightSettings and would leave the
    /// keywords as they were.
    /// </summary>
    public enum FogAlgorithm
    {
        TwoColor = 1,
        LutTexture = 2,
        NoFog = 3,
    }

    /// <summary>
    /// Chosen independently of the algorithm; it decides the formula keyword and what the second
    /// component of _Fog carries.
    /// </summary>
    public enum FogType
    {
        ExponentialFog = 0,
        LinearFog = 1,
    }

    /// <summary>
    /// The natural logarithm of 2; dividing by it turns a natural exponent into a power of two.
    /// </summary>
    public const float LogTwo = 0.6931472f;
    /// <summary>
    /// The natural logarithm of 0.01, the share left at the full fog distance: 4.6051702 /
    /// 0.6931472 = 6.643856, and 2 to the power -6.643856 is 0.01.
    /// </summary>
    public const float LogOnePercent = -4.6051702f;

    public const string VariantDebugFogOff = "_FOG_OFF";
    public const string VariantAlgorithmTwoColor = "FOG_TWO_COLOR";
    public const string VariantAlgorithmLUTNoGroundFog = "_FOG_LUT_NO_GROUND_FOG";
    public const string VariantAlgorithmLUTWithGroundFog = "_FOG_LUT_WITH_GROUND_FOG";
    public const string VariantAlgorithmLinearFog = "_LINEAR_FOG";
    public const string VariantAlgorithmExponentialFog = "_EXP_FOG";

    // Limits of the offline texture baking.
    public const int MaxWidth = 64;
    public const int MaxHeight = 32;
    public const int MaxDepth = 64;
    public const int GroundFogTextureDimension = 128;
    public const float GroundFogHeightMin = 100f;
    public const float GroundFogHeightMax = 50f;
    public const float GroundFogHeightDensityMin = 0.5f;
    public const float GroundFogHeightDensityMax = 10f;

    /// <summary>
    /// The strings are the names the globals are set under, so a shader must declare them letter
    /// for letter; changing a spelling here alone would cut the link.
    /// </summary>
    public static readonly int UniformFogExpDensity = Shader.PropertyToID("_FogExpDensity");
    public static readonly int UniformFogDistanceReciprocal = Shader.PropertyToID("_FogDistanceReciprocal");
    public static readonly int UniformGroundFogHeightRecipicol = Shader.PropertyToID("_GroundFogHeightRecipicol");
    public static readonly int UniformGroundFogSeaLevel = Shader.PropertyToID("_GroundFogSeaLevel");
    public static readonly int UniformFogStartDistance = Shader.PropertyToID("_FogStartDistance");
    public static readonly int UniformSecondaryFogColor = Shader.PropertyToID("_SecondaryFogColor");
    public static readonly int UniformFogColor = Shader.PropertyToID("_FogColor");
    public static readonly int UniformFog = Shader.PropertyToID("_Fog");
    public static readonly int UniformLUTTextureArcTan2D = Shader.PropertyToID("_LUTTextureArcTan2D");
    public static readonly int UniformLUTTextureArcTan2D_ST = Shader.PropertyToID("_LUTTextureArcTan2D_ST");
    public static readonly int UniformLUTTextureGroundFog2D = Shader.PropertyToID("_LUTTextureGroundFog2D");
    public static readonly int UniformLUTTextureGroundFog2D_ST = Shader.PropertyToID("_LUTTextureGroundFog2D_ST");
    /// <summary>
    /// The shader name differs from the field name here; the string is the one that counts.
    /// </summary>
    public static readonly int UniformLUTTextureAtmospheric3D = Shader.PropertyToID("_LUTTextureRayleighMie3D");
    public static readonly int UniformGlobalLightDirection = Shader.PropertyToID("_GlobalLightDirection");
    public static readonly int UniformSunDisc = Shader.PropertyToID("_SunDisc");

    public FogType FogFormula = FogType.ExponentialFog;
    /// <summary>
    /// Overwritten by the fallback and by the debug switch, so read it as the variant in effect
    /// after a pass.
    /// </summary>
    public FogAlgorithm FogVariant = FogAlgorithm.LutTexture;
    public float FogStartDistance = 10f;
    public float FogEndDistance = 300f;
    /// <summary>
    /// Travels as the third component of _SunDisc, scaled by 0.01, not in a global of its own.
    /// </summary>
    public float FogTransparency = 1f;
    public Color FogColor = new(0f, 0f, 1f, 1f);
    public Color SunFogColor = new(1f, 0.921569f, 0.0156863f, 1f);
    public Transform? SunDirection;
    public float SunDisc = 1f;
    public float SunDiscBlur = 1f;
    public float TopPosition = 113f;
    public float BottomPosition = 7f;
    public Texture3D? LUTTextureAtmospheric3D;
    public Texture2D? LUTTextureGroundFog2D;
    /// <summary>
    /// Matters only under the look-up variant, where it picks which of the two look-up keywords is
    /// on.
    /// </summary>
    public bool _groundFogOn;
    public Color _groundFogColor = new(1f, 1f, 1f, 1f);
    public float _groundFogSeaLevel;
    public float _groundFogDepthDensityMultiplier = 30f;
    public float _groundFogHeightDensity = 5f;
    public float _groundFogMaxOpacity = 0.5f;

    /// <summary>
    /// Stand in for textures the map lacks; made at most once, kept across passes and released in
    /// OnDestroy.
    /// </summary>
    private Texture2D? _tinyBlackTexture2D;
    private Texture3D? _tinyBlackTexture3D;
    private Texture2D? _arcTanTexture2D;

    /// <summary>The arc-tangent table handed to the look-up shaders (made on the first application).</summary>
    public Texture2D? ArcTanTexture => _arcTanTexture2D;

    /// <summary>
    /// Applied in Start because AtmosphereBake fills a missing atmosphere table in its Awake;
    /// running earlier could find no table and fall back to two colours.
    /// </summary>
    protected override void Start() => SetLightSettings();

    public void SetFogVariant(FogAlgorithm variant)
    {
        FogVariant = variant;
        // Settles the variant before publishing, so a request that falls back to two colours skips
        // the look-up globals in the pass below.
        ApplyFallbackIfNecessary();
        SetLightSettings();
    }

    /// <summary>
    /// Density at which a power-of-two falloff leaves 1 % at the given distance: 290 gives 6.643856
    /// / 290, about 0.0229. The distance must not be zero.
    /// </summary>
    public static float ComputeFogExpDensityFromDistance(float distance) => -(LogOnePercent / LogTwo) / distance;

    /// <summary>
    /// The inverse of the method above; the floor on density avoids division by zero and caps the
    /// distance at about 664,000.
    /// </summary>
    public static float ComputeFogDistanceFromExpDensity(float density) => -LogOnePercent / (MathF.Max(density, 0.00001f) * LogTwo);

    /// <summary>
    /// 5.263158 is (100 - 50) / (10 - 0.5), the slope between the ground fog limits; the default
    /// density 5 gives about 73.7. SetLightSettings repeats this formula inline, so change both
    /// together.
    /// </summary>
    public float MapHeightDensityToHeightStretch() => 100f - 5.263158f * _groundFogHeightDensity;

    public void ApplyFallbackIfNecessary()
    {
        // Tested first and whatever the request: even NoFog becomes TwoColor on such a device.
        if (SystemInfo.GraphicsDeviceType == GraphicsDeviceType.OpenGLES2)
        {
            FogVariant = FogAlgorithm.TwoColor;
            PlatformLog.Log("Forcing fog to two color because device is OpenGLES2");
        }

        if (FogVariant == FogAlgorithm.LutTexture && LUTTextureAtmospheric3D is null)
        {
            FogVariant = FogAlgorithm.TwoColor;
            PlatformLog.Log("Forcing fog to two color because LUTTextureAtmospheric3D is not set.");
        }
    }

    public void SetLightSettings()
    {
        // Made only when the map has no texture of its own, so in the look-up block below one side
        // of each ?? is set.
        if (LUTTextureGroundFog2D is null && _tinyBlackTexture2D is null)
        {
            _tinyBlackTexture2D = new Texture2D(2, 2, TextureFormat.RGBA32, false) { Name = "Tiny Black 2D" };
            _tinyBlackTexture2D.Fill(new Color(0f, 0f, 0f, 0f));
            _tinyBlackTexture2D.Apply();
        }

        if (LUTTextureAtmospheric3D is null && _tinyBlackTexture3D is null)
        {
            _tinyBlackTexture3D = new Texture3D(2, 2, 2) { Name = "Tiny Black 3D" };
            // Eight default colours, one for each texel of the 2 × 2 × 2 volume.
            _tinyBlackTexture3D.SetPixels(new Color[8]);
            _tinyBlackTexture3D.Apply();
        }

        _arcTanTexture2D ??= BuildArcTanTexture();

        // With the defaults this is (0.005, -0.01, 0.01, 0): the blur widens the gap between the
        // first two values.
        Shader.SetGlobalVector(UniformSunDisc, new Vector4((SunDisc - 0.5f * SunDiscBlur) * 0.01f, (SunDisc - 2f * SunDiscBlur) * 0.01f, FogTransparency * 0.01f, 0f));
        // Without a live sun transform the global is not written, so the direction set last stays
        // in force.
        if (SunDirection is { IsDestroyed: false } sun)
        {
            var forward = sun.Forward;
            Shader.SetGlobalVector(UniformGlobalLightDirection, new Vector4(forward, 0f));
        }

        // The variant before the fallback below: a map without its look-up texture still gets the look-up globals.
        if (FogVariant == FogAlgorithm.LutTexture)
        {
            Shader.SetGlobalTexture(UniformLUTTextureAtmospheric3D, LUTTextureAtmospheric3D ?? (Texture?)_tinyBlackTexture3D);
            Shader.SetGlobalTexture(UniformLUTTextureGroundFog2D, LUTTextureGroundFog2D ?? _tinyBlackTexture2D);
            Shader.SetGlobalVector(UniformLUTTextureGroundFog2D_ST, new Vector4(0f, 0f, 1f, 1f));
            Shader.SetGlobalTexture(UniformLUTTextureArcTan2D, _arcTanTexture2D);
            Shader.SetGlobalVector(UniformLUTTextureArcTan2D_ST, new Vector4(0f, 0f, 1f, 1f));
        }

        // FogEndDistance must differ from FogStartDistance: a zero span makes the reciprocals
        // below infinite without throwing. The defaults give 290 and a reciprocal of about
        // 0.00345.
        float span = FogEndDistance - FogStartDistance;
        Shader.SetGlobalColor(UniformFogColor, FogColor);
        Shader.SetGlobalColor(UniformSecondaryFogColor, SunFogColor);
        Shader.SetGlobalFloat(UniformFogStartDistance, FogStartDistance);
        Shader.SetGlobalFloat(UniformFogDistanceReciprocal, 1f / span);
        // The height density must stay below about 19, where the divisor reaches zero; the default
        // 5 gives about 0.0136.
        Shader.SetGlobalFloat(UniformGroundFogHeightRecipicol, 1f / (100f - 5.263158f * _groundFogHeightDensity));
        Shader.SetGlobalFloat(UniformGroundFogSeaLevel, _groundFogSeaLevel);
        Shader.SetGlobalFloat(UniformFogExpDensity, ComputeFogExpDensityFromDistance(span));

        ApplyFallbackIfNecessary();
        // Comes after the fallback, which could otherwise turn NoFog back into TwoColor before the
        // keywords are chosen.
        if (Config.DebugFogOff)
            FogVariant = FogAlgorithm.NoFog;

        // Each case leaves exactly one of the four variant keywords on; a new variant must switch
        // off all the others too.
        switch (FogVariant)
        {
            case FogAlgorithm.NoFog:
                Shader.EnableKeyword(VariantDebugFogOff);
                Shader.DisableKeyword(VariantAlgorithmTwoColor);
                Shader.DisableKeyword(VariantAlgorithmLUTNoGroundFog);
                Shader.DisableKeyword(VariantAlgorithmLUTWithGroundFog);
                break;
            case FogAlgorithm.LutTexture:
                Shader.DisableKeyword(VariantDebugFogOff);
                Shader.DisableKeyword(VariantAlgorithmTwoColor);
                if (_groundFogOn)
                {
                    Shader.EnableKeyword(VariantAlgorithmLUTWithGroundFog);
                    Shader.DisableKeyword(VariantAlgorithmLUTNoGroundFog);
                }
                else
                {
                    Shader.EnableKeyword(VariantAlgorithmLUTNoGroundFog);
                    Shader.DisableKeyword(VariantAlgorithmLUTWithGroundFog);
                }

                break;
            case FogAlgorithm.TwoColor:
                Shader.DisableKeyword(VariantDebugFogOff);
                Shader.EnableKeyword(VariantAlgorithmTwoColor);
                Shader.DisableKeyword(VariantAlgorithmLUTNoGroundFog);
                Shader.DisableKeyword(VariantAlgorithmLUTWithGroundFog);
                break;
        }

        switch (FogFormula)
        {
            case FogType.ExponentialFog:
                // The second component is the density, about 0.0229 for a span of 290; 6.643856 is
                // the same figure ComputeFogExpDensityFromDistance derives from its constants.
                Shader.SetGlobalVector(UniformFog, new Vector4(FogStartDistance, 6.643856f / span, TopPosition, BottomPosition));
                Shader.EnableKeyword(VariantAlgorithmExponentialFog);
                Shader.DisableKeyword(VariantAlgorithmLinearFog);
                break;
            case FogType.LinearFog:
                // Here the second component is the negated end distance, -300 by default, so the
                // keyword and the vector must change together.
                Shader.SetGlobalVector(UniformFog, new Vector4(FogStartDistance, -FogEndDistance, TopPosition, BottomPosition));
                Shader.EnableKeyword(VariantAlgorithmLinearFog);
                Shader.DisableKeyword(VariantAlgorithmExponentialFog);
                break;
        }
    }

    /// <summary>64 × 64 grey values of the angle of each texel's direction from the centre, 0 to 1.</summary>
    public static Texture2D BuildArcTanTexture()
    {
        // An even size leaves no texel at the exact centre: columns 31 and 32 fall at about -0.016
        // and 0.016, so Normalize never meets a zero vector.
        const int size = 64;
        // Point filtering matters at the leftward seam, where neighbouring texels hold nearly 0
        // and nearly 1; blending them would give a false angle near 0.5.
        var texture = new Texture2D(size, size, TextureFormat.RGB24, false, FilterMode.Point)
        {
            Name = "ArcTan LUT",
            WrapMode = TextureWrapMode.Clamp,
        };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var v = Vector2.Normalize(new Vector2(x / 63f * 2f - 1f, y / 63f * 2f - 1f));
                // Maps -π to π onto 0 to 1: rightwards gives about 0.5, towards rising y about
                // 0.75, towards falling y about 0.25.
                float value = (MathF.Atan2(v.Y, v.X) / MathF.PI + 1f) * 0.5f;
                pixels[y * size + x] = new Color(value, value, value, 1f);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Releases only the textures made here; those supplied through the public fields are left
    /// alone. Any of the three may not have been made yet, hence the null checks.
    /// </summary>
    protected override void OnDestroy()
    {
        _tinyBlackTexture2D?.Release();
        _tinyBlackTexture3D?.Release();
        _arcTanTexture2D?.Release();
    }
}
