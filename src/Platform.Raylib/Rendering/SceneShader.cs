using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>Fog formula of a draw, chosen by the global or material keywords.</summary>
internal enum FogMode
{
    Off = 0,
    Linear = 1,
    Exponential = 2,
    TwoColor = 3,
    LookUp = 4,
    LookUpWithGround = 5,
}

/// <summary>
/// The built-in scene shader: unlit, or lit by one directional light plus the ambient colour, with the fog
/// formulas the game switches by keyword ("_FOG_OFF", "_LINEAR_FOG", "_EXP_FOG", "FOG_TWO_COLOR") and reads from
/// the shader globals "_FogColor", "_SecondaryFogColor", "_FogStartDistance", "_FogDistanceReciprocal" and
/// "_FogExpDensity". Fog is measured from the camera to the surface; two-colour fog turns toward the secondary
/// colour when looking toward the sun.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform vec4 texST;
        uniform float scaleLeafs;
        uniform int wind;
        uniform vec4 windDir;
        uniform vec4 windWaving;
        uniform float time;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            vec3 pos = vertexPosition;
            if (scaleLeafs != 0.0 || wind == 1)
            {
                vec3 offset = vec3(0.0);
                if (scaleLeafs != 0.0)
                {
                    // Leaf cards: each corner spreads from the leaf's centre along the camera's right and up.
                    vec3 right = vec3(matView[0][0], matView[1][0], matView[2][0]);
                    vec3 up = vec3(matView[0][1], matView[1][1], matView[2][1]);
                    offset += (right * vertexTexCoord2.x + up * vertexTexCoord2.y) * scaleLeafs;
                }
                if (wind == 1)
                {
                    // Waving grows with the height over the object's foot; each place sways in its own phase.
                    vec3 world = vec3(matModel * vec4(pos, 1.0));
                    float weight = clamp((world.y - matModel[3].y) * 0.3, 0.0, 1.0);
                    float phase = dot(world, vec3(0.37, 0.11, 0.53));
                    float sway = sin(time * windWaving.y * 2.0 + phase) + 0.4 * sin(time * windWaving.y * 4.7 + phase * 2.3);
                    float bend = windWaving.x * (0.04 * windWaving.w + 0.18 * windWaving.z * sway) * weight;
                    offset += windDir.xyz * bend + vec3(0.0, 0.05 * windWaving.z * sway * weight, 0.0);
                }
                pos += inverse(mat3(matModel)) * offset;
            }
            fragWorld = vec3(matModel * vec4(pos, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    // Compiled once per combination of the features a draw uses (the defines below): a software rasteriser runs
    // every branch of a shader for every pixel, so an all-in-one program costs its heaviest path everywhere.
    private const string Fragment = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform vec4 tint;
        uniform float cutoff;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float sh[27];
        uniform vec3 sunDir;
        uniform sampler3D fogLut;
        uniform float groundRecip;
        uniform float seaLevel;
        uniform vec4 fogColor;
        uniform vec4 fogColor2;
        uniform float fogStart;
        uniform float fogRecip;
        uniform float fogDensity;
        out vec4 finalColor;
        #if PROBE
        // Irradiance of a second-order spherical-harmonics probe (nine coefficients per channel) for normal n.
        vec3 probeLight(vec3 n)
        {
            float b[9];
            b[0] = 0.282095;
            b[1] = 0.488603 * n.y * 0.666667;
            b[2] = 0.488603 * n.z * 0.666667;
            b[3] = 0.488603 * n.x * 0.666667;
            b[4] = 1.092548 * n.x * n.y * 0.25;
            b[5] = 1.092548 * n.y * n.z * 0.25;
            b[6] = 0.315392 * (3.0 * n.z * n.z - 1.0) * 0.25;
            b[7] = 1.092548 * n.x * n.z * 0.25;
            b[8] = 0.546274 * (n.x * n.x - n.y * n.y) * 0.25;
            vec3 c = vec3(0.0);
            for (int i = 0; i < 9; i++)
                c += vec3(sh[i], sh[9 + i], sh[18 + i]) * b[i];
            return max(c, vec3(0.0));
        }
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint * fragColor;
        #if CUTOFF
            if (base.a < cutoff) discard;
        #endif
            vec3 rgb = base.rgb;
        #if LIT
            float ndl = max(dot(normalize(fragNormal), -lightDir), 0.0);
        #if SHADOWS
            if (ndl > 0.0)
            {
                vec4 lc = lightVP * vec4(fragWorld, 1.0);
                vec3 p = lc.xyz / lc.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    // Steeper light needs a larger bias against self-shadowing; 3 × 3 samples soften the edge.
                    float bias = max(0.0025 * (1.0 - ndl), 0.0006);
                    float lightAmount = 0.0;
                    for (int x = -1; x <= 1; x++)
                        for (int y = -1; y <= 1; y++)
                            lightAmount += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                    ndl *= lightAmount / 9.0;
                }
            }
        #endif
        #if PROBE
            vec3 amb = probeLight(normalize(fragNormal));
        #else
            vec3 amb = ambient;
        #endif
            rgb = base.rgb * (amb + lightColor * ndl);
        #endif
        #if FOG_MODE != 0
            float d = max(length(fragWorld - cameraPos) - fogStart, 0.0);
        #if FOG_MODE == 2 || (FOG_MODE == 3 && FOG_EXP)
            float f = 1.0 - exp2(-d * fogDensity);
        #else
            float f = clamp(d * fogRecip, 0.0, 1.0);
        #endif
            vec3 fc = fogColor.rgb;
        #if FOG_MODE >= 4
            // The look-up table: across, the angle from the sun's bearing (0 towards it, 1 away); up, the
            // view's height (0 straight down, 1 straight up); deep, the fog amount. It gives the
            // scattered colour and how much of the fog shows.
            vec3 view = normalize(fragWorld - cameraPos);
            vec2 h = normalize(view.xz + vec2(1e-5, 0.0));
            vec2 s = normalize(sunDir.xz + vec2(1e-5, 0.0));
            float across = acos(clamp(dot(h, s), -1.0, 1.0)) / 3.14159265;
            vec4 l = texture(fogLut, vec3(across, view.y * 0.5 + 0.5, f));
            fc = l.rgb;
            f *= l.a;
        #if FOG_MODE == 5
            // Ground fog thickens towards the sea level.
            float g = clamp(d * fogRecip * 2.0, 0.0, 1.0) * exp(-max(fragWorld.y - seaLevel, 0.0) * groundRecip * 8.0);
            f = max(f, g * 0.8);
        #endif
        #endif
        #if FOG_MODE == 3
            vec3 view = normalize(fragWorld - cameraPos);
            float towardSun = pow(max(dot(view, sunDir), 0.0), 8.0);
            fc = mix(fogColor.rgb, fogColor2.rgb, towardSun);
        #endif
            rgb = mix(rgb, fc, f);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    private static readonly int FogColorId = Shader.PropertyToID("_FogColor");
    private static readonly int SecondaryFogColorId = Shader.PropertyToID("_SecondaryFogColor");
    private static readonly int FogStartId = Shader.PropertyToID("_FogStartDistance");
    private static readonly int FogRecipId = Shader.PropertyToID("_FogDistanceReciprocal");
    private static readonly int FogDensityId = Shader.PropertyToID("_FogExpDensity");
    private static readonly int CutoffId = Shader.PropertyToID("_Cutoff");
    private static readonly int GlobalLightDirectionId = Shader.PropertyToID("_GlobalLightDirection");
    private static readonly int SunDirectionId = Shader.PropertyToID("u_SunDirection");
    private static readonly int WindDirectionId = Shader.PropertyToID("_GlobalWindDirection");
    private static readonly int WindWavingId = Shader.PropertyToID("_GlobalWindWaving");
    private static readonly int ScaleLeafsId = Shader.PropertyToID("_ScaleLeafs");
    private static readonly int LookUpTableId = Shader.PropertyToID("_LUTTextureRayleighMie3D");
    private static readonly int GroundRecipId = Shader.PropertyToID("_GroundFogHeightRecipicol");
    private static readonly int SeaLevelId = Shader.PropertyToID("_GroundFogSeaLevel");

    /// <summary>The texture unit the fog's volume look-up table is bound to (raylib's draws use the first few).</summary>
    public const int LookUpUnit = 7;

    /// <summary>The keyword under which foliage waves in the wind.</summary>
    public const string ShaderAnimationsKeyword = "SHADER_ANIMATIONS";

    // A variant's features, as bits of its key.
    private const int LitBit = 1, ShadowsBit = 2, ProbeBit = 4, CutoffBit = 8, FogExpBit = 16, FogShift = 5;

    /// <summary>
    /// One compiled program and where its uniforms are (-1: not there, which raylib skips); the stamps say which
    /// pass and shadows it last got.
    /// </summary>
    private sealed class Variant
    {
        public Raylib_cs.Shader Program;
        public int TexST = -1, Tint = -1, Cutoff = -1, CameraPos = -1, LightDir = -1, LightColor = -1, Ambient = -1;
        public int FogColor = -1, FogColor2 = -1, FogStart = -1, FogRecip = -1, FogDensity = -1;
        public int LightVP = -1, ShadowTexel = -1;
        public int ScaleLeafs = -1, Wind = -1, WindDir = -1, WindWaving = -1, Time = -1, Sh = -1, SunDir = -1;
        public int GroundRecip = -1, SeaLevel = -1;
        public int PassStamp = -1, ShadowStamp = -1;
    }

    private readonly Dictionary<int, Variant> _variants = [];
    private readonly HashSet<int> _failed = [];
    private readonly Variant _plain;
    private Variant _current;
    private int _passStamp, _shadowStamp;

    // What the pass and the shadows hand every variant that draws in them.
    private Vector3 _cameraPosition, _lightDirection, _lightColour, _ambientColour, _towardSun;
    private Vector4 _fogColour, _fogColour2, _windDirection, _windWaving;
    private float _fogStart, _fogRecip, _fogDensity, _groundRecip, _seaLevel, _time, _shadowTexel;
    private Matrix4x4 _lightViewProjection;
    private bool _probeReady;
    private bool _lookUpReady;
    private readonly float[] _probeValues = new float[SphericalHarmonicsL2.CoefficientCount];
    private bool _windReady;
    private bool _shadowsOn;
    private Raylib_cs.Material _material;

    public SceneShader()
    {
        _material = RL.LoadMaterialDefault();
        var plain = Compile(0);
        Valid = plain is not null;
        if (!Valid)
            PlatformLog.LogError("The scene shader could not be compiled; 3D drawing falls back to the default shader.");
        _plain = plain ?? new Variant { Program = _material.Shader };
        if (plain is not null)
            _variants[0] = plain;
        _current = _plain;
        _material.Shader = _plain.Program;
    }

    public bool Valid { get; }

    /// <summary>The program of the last material set.</summary>
    public Raylib_cs.Shader Program => _current.Program;

    /// <summary>How many variants have been compiled so far.</summary>
    internal int VariantCount => _variants.Count;

    /// <summary>The raylib material every draw goes through; its diffuse texture is set per draw.</summary>
    public ref Raylib_cs.Material Material => ref _material;

    internal static string Defines(int key)
    {
        int fog = key >> FogShift;
        return "#version 330\n"
            + $"#define LIT {((key & LitBit) != 0 ? 1 : 0)}\n"
            + $"#define SHADOWS {((key & ShadowsBit) != 0 ? 1 : 0)}\n"
            + $"#define PROBE {((key & ProbeBit) != 0 ? 1 : 0)}\n"
            + $"#define CUTOFF {((key & CutoffBit) != 0 ? 1 : 0)}\n"
            + $"#define FOG_EXP {((key & FogExpBit) != 0 ? 1 : 0)}\n"
            + $"#define FOG_MODE {fog}\n";
    }

    /// <summary>
    /// The key of a draw's variant. Features that change nothing are left out (shadows and the probe without
    /// lighting, the exponential flag outside two-colour fog), so such draws share one program.
    /// </summary>
    internal static int KeyOf(bool lit, bool shadows, bool probe, bool cutoff, FogMode fog, bool exponential)
    {
        int key = (int)fog << FogShift;
        if (lit)
        {
            key |= LitBit;
            if (shadows)
                key |= ShadowsBit;
            if (probe)
                key |= ProbeBit;
        }

        if (cutoff)
            key |= CutoffBit;
        if (exponential && fog == FogMode.TwoColor)
            key |= FogExpBit;
        return key;
    }

    private Variant? Compile(int key)
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Defines(key) + Fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return null;
        unsafe
        {
            // raylib finds the standard names itself; matNormal is not among the ones it looks up by default.
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
            // The leaf cards turn to the camera with the view matrix, which raylib then sets for each draw.
            shader.Locs[(int)ShaderLocationIndex.MatrixView] = RL.GetShaderLocation(shader, "matView");
            // The shadow map rides in material map slot 1, which raylib binds to texture unit 1 for each draw.
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(shader, "shadowMap");
        }

        var v = new Variant
        {
            Program = shader,
            TexST = RL.GetShaderLocation(shader, "texST"),
            Tint = RL.GetShaderLocation(shader, "tint"),
            Cutoff = RL.GetShaderLocation(shader, "cutoff"),
            CameraPos = RL.GetShaderLocation(shader, "cameraPos"),
            LightDir = RL.GetShaderLocation(shader, "lightDir"),
            LightColor = RL.GetShaderLocation(shader, "lightColor"),
            Ambient = RL.GetShaderLocation(shader, "ambient"),
            FogColor = RL.GetShaderLocation(shader, "fogColor"),
            FogColor2 = RL.GetShaderLocation(shader, "fogColor2"),
            FogStart = RL.GetShaderLocation(shader, "fogStart"),
            FogRecip = RL.GetShaderLocation(shader, "fogRecip"),
            FogDensity = RL.GetShaderLocation(shader, "fogDensity"),
            LightVP = RL.GetShaderLocation(shader, "lightVP"),
            ShadowTexel = RL.GetShaderLocation(shader, "shadowTexel"),
            ScaleLeafs = RL.GetShaderLocation(shader, "scaleLeafs"),
            Wind = RL.GetShaderLocation(shader, "wind"),
            WindDir = RL.GetShaderLocation(shader, "windDir"),
            WindWaving = RL.GetShaderLocation(shader, "windWaving"),
            Time = RL.GetShaderLocation(shader, "time"),
            Sh = RL.GetShaderLocation(shader, "sh"),
            SunDir = RL.GetShaderLocation(shader, "sunDir"),
            GroundRecip = RL.GetShaderLocation(shader, "groundRecip"),
            SeaLevel = RL.GetShaderLocation(shader, "seaLevel"),
        };
        int lut = RL.GetShaderLocation(shader, "fogLut");
        if (lut >= 0)
            RL.SetShaderValue(shader, lut, LookUpUnit, ShaderUniformDataType.Int);
        return v;
    }

    // The variant of a key, compiled on its first use; one that fails to compile is logged once and drawn plain.
    private Variant VariantOf(int key)
    {
        if (_variants.TryGetValue(key, out var v))
            return v;
        if (!Valid || _failed.Contains(key))
            return _plain;
        var compiled = Compile(key);
        if (compiled is null)
        {
            _failed.Add(key);
            PlatformLog.LogError($"A scene shader variant could not be compiled ({Defines(key).Replace('\n', ' ').Trim()}); its draws go unlit and without fog.");
            return _plain;
        }

        _variants[key] = compiled;
        return compiled;
    }

    /// <summary>
    /// Per camera: its position, the sun, the ambient colour and the fog globals; <paramref name="lookUpTable"/> is
    /// the GPU name of the fog's volume look-up table (0 without one: the look-up fog draws as two-colour fog).
    /// </summary>
    public void BeginPass(Vector3 cameraPosition, uint lookUpTable = 0)
    {
        _passStamp++;
        _cameraPosition = cameraPosition;
        var sun = Light.FindSun();
        var direction = sun?.Direction ?? DefaultSunDirection();
        var color = sun is null ? new Color(0.8f, 0.8f, 0.8f) : sun.Color;
        float intensity = sun?.Intensity ?? 1f;
        _lightDirection = direction;
        _lightColour = new Vector3(color.R, color.G, color.B) * intensity;
        var ambient = RenderSettings.AmbientLight;
        _ambientColour = new Vector3(ambient.R, ambient.G, ambient.B);
        _fogColour = Shader.GetGlobalVector(FogColorId);
        _fogColour2 = Shader.GetGlobalVector(SecondaryFogColorId);
        _fogStart = Shader.GetGlobalFloat(FogStartId);
        _fogRecip = Shader.GetGlobalFloat(FogRecipId);
        _fogDensity = Shader.GetGlobalFloat(FogDensityId);
        _towardSun = TowardSun(direction);
        _lookUpReady = lookUpTable != 0;
        VolumeTextures.Bind(LookUpUnit, lookUpTable);
        _groundRecip = Shader.GetGlobalFloat(GroundRecipId);
        _seaLevel = Shader.GetGlobalFloat(SeaLevelId);
        _windReady = Shader.HasGlobal(WindWavingId);
        _windDirection = Shader.GetGlobalVector(WindDirectionId);
        _windWaving = Shader.GetGlobalVector(WindWavingId);
        _time = Time.GameTime;
        // The first probe lights every surface's ambient side by its normal.
        _probeReady = false;
        if (LightmapSettings.LightProbes is { } probes && probes.TryGetFirst(out var sh))
        {
            _probeReady = true;
            sh.ToArray().CopyTo(_probeValues, 0);
        }
    }

    private void UploadPass(Variant v)
    {
        var shader = v.Program;
        SetVector3(shader, v.CameraPos, _cameraPosition);
        SetVector3(shader, v.LightDir, _lightDirection);
        SetVector3(shader, v.LightColor, _lightColour);
        SetVector3(shader, v.Ambient, _ambientColour);
        SetVector3(shader, v.SunDir, _towardSun);
        RL.SetShaderValue(shader, v.FogColor, _fogColour, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, v.FogColor2, _fogColour2, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, v.FogStart, _fogStart, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, v.FogRecip, _fogRecip, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, v.FogDensity, _fogDensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, v.GroundRecip, _groundRecip, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, v.SeaLevel, _seaLevel, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, v.WindDir, _windDirection, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, v.WindWaving, _windWaving, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, v.Time, _time, ShaderUniformDataType.Float);
        if (_probeReady && v.Sh >= 0)
            RL.SetShaderValueV(shader, v.Sh, _probeValues, ShaderUniformDataType.Float, _probeValues.Length);
        v.PassStamp = _passStamp;
    }

    // The way to the sun: the direction the scene published ("u_SunDirection", pointing at the light), else back
    // along the light's rays.
    private static Vector3 TowardSun(Vector3 lightDirection)
    {
        if (Shader.HasGlobal(SunDirectionId))
        {
            var v = Shader.GetGlobalVector(SunDirectionId);
            var d = new Vector3(v.X, v.Y, v.Z);
            if (d.LengthSquared() > 1e-8f)
                return Vector3.Normalize(d);
        }

        return -lightDirection;
    }

    /// <summary>Per frame: the sun's depth map and its view-projection, or no shadows.</summary>
    public unsafe void SetShadows(ShadowMap? map, Matrix4x4 lightViewProjection)
    {
        _shadowStamp++;
        _shadowsOn = map is not null;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Raylib_cs.Texture2D { Id = map?.DepthTexture ?? 0, Width = map?.Size ?? 0, Height = map?.Size ?? 0, Mipmaps = 1 };
        if (map is null)
            return;
        _lightViewProjection = Matrix4x4.Transpose(lightViewProjection);
        _shadowTexel = 1f / map.Size;
    }

    /// <summary>Per draw: the material's colour, tiling, lighting, fog formula and alpha cut-off.</summary>
    public void SetMaterial(Material material, bool lit, bool textureBottomUp, bool receiveShadows = true)
    {
        bool lighting = lit && Shader.GlobalMaximumLOD >= 100;
        bool shadows = _shadowsOn && receiveShadows;
        var fog = FogOf(material, out bool exponential, _lookUpReady);
        float cutoff = material.HasProperty(CutoffId) ? material.GetFloat(CutoffId) : 0f;
        var v = VariantOf(KeyOf(lighting, shadows, _probeReady, cutoff > 0f, fog, exponential));
        _current = v;
        _material.Shader = v.Program;
        var shader = v.Program;
        if (v.PassStamp != _passStamp)
            UploadPass(v);
        if (shadows && v.ShadowStamp != _shadowStamp)
        {
            RL.SetShaderValueMatrix(shader, v.LightVP, _lightViewProjection);
            RL.SetShaderValue(shader, v.ShadowTexel, _shadowTexel, ShaderUniformDataType.Float);
            v.ShadowStamp = _shadowStamp;
        }

        var c = material.Color;
        RL.SetShaderValue(shader, v.Tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var st = material.GetVector(Shader.MainTexStId);
        // Engine v runs up; GPU copies of pixel textures keep the top row first, render targets the bottom row.
        var gpuSt = textureBottomUp ? st : new Vector4(st.X, -st.Y, st.Z, 1f - st.W);
        RL.SetShaderValue(shader, v.TexST, gpuSt, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, v.Cutoff, cutoff, ShaderUniformDataType.Float);
        bool foliage = material.HasProperty(ScaleLeafsId);
        RL.SetShaderValue(shader, v.ScaleLeafs, foliage ? material.GetFloat(ScaleLeafsId) : 0f, ShaderUniformDataType.Float);
        bool waves = foliage && _windReady && material.IsKeywordEnabled(ShaderAnimationsKeyword);
        RL.SetShaderValue(shader, v.Wind, waves ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Whether a material waves in the wind now: foliage, with the wind published and shader animations on.</summary>
    internal static bool Waves(Material material) =>
        material.HasProperty(ScaleLeafsId) && Shader.HasGlobal(WindWavingId) && material.IsKeywordEnabled(ShaderAnimationsKeyword);

    // Without a light the sun direction the scene published to the shaders, else a high sun from behind the left shoulder.
    private static Vector3 DefaultSunDirection()
    {
        if (Shader.HasGlobal(GlobalLightDirectionId))
        {
            var v = Shader.GetGlobalVector(GlobalLightDirectionId);
            var d = new Vector3(v.X, v.Y, v.Z);
            if (d.LengthSquared() > 1e-8f)
                return Vector3.Normalize(d);
        }

        return Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    }

    /// <summary>The global look-up table of the fog, when one is set.</summary>
    internal static Texture3D? LookUpTable => Shader.GetGlobalTexture(LookUpTableId) as Texture3D;

    internal static FogMode FogOf(Material material, out bool exponential, bool lookUpReady = false)
    {
        exponential = material.IsKeywordEnabled("_EXP_FOG");
        if (material.IsKeywordEnabled("_FOG_OFF"))
            return FogMode.Off;
        if (material.IsKeywordEnabled("FOG_TWO_COLOR"))
            return FogMode.TwoColor;
        // Without its volume on the GPU the look-up variant draws as the two-colour fog it falls back to.
        if (material.IsKeywordEnabled("_FOG_LUT_WITH_GROUND_FOG"))
            return lookUpReady ? FogMode.LookUpWithGround : FogMode.TwoColor;
        if (material.IsKeywordEnabled("_FOG_LUT_NO_GROUND_FOG"))
            return lookUpReady ? FogMode.LookUp : FogMode.TwoColor;
        if (material.IsKeywordEnabled("_LINEAR_FOG"))
            return FogMode.Linear;
        return exponential ? FogMode.Exponential : FogMode.Off;
    }

    private static void SetVector3(Raylib_cs.Shader shader, int location, Vector3 value) => RL.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public unsafe void Dispose()
    {
        // The textures in the material's maps are not its own; each variant's program goes, then the material
        // with the default shader in place, which it does not unload.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        foreach (var v in _variants.Values)
            RL.UnloadShader(v.Program);
        _variants.Clear();
        _material.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        RL.UnloadMaterial(_material);
    }
}
