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

    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform int shadows;
        uniform float shadowTexel;
        uniform vec4 tint;
        uniform int lit;
        uniform int fogMode;
        uniform int fogExp;
        uniform float cutoff;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int probe;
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
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint * fragColor;
            if (base.a < cutoff) discard;
            vec3 rgb = base.rgb;
            if (lit == 1)
            {
                float ndl = max(dot(normalize(fragNormal), -lightDir), 0.0);
                if (shadows == 1 && ndl > 0.0)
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
                vec3 amb = probe == 1 ? probeLight(normalize(fragNormal)) : ambient;
                rgb = base.rgb * (amb + lightColor * ndl);
            }
            if (fogMode != 0)
            {
                float d = max(length(fragWorld - cameraPos) - fogStart, 0.0);
                bool useExp = fogMode == 2 || (fogMode == 3 && fogExp == 1);
                float f = useExp ? 1.0 - exp2(-d * fogDensity) : clamp(d * fogRecip, 0.0, 1.0);
                vec3 fc = fogColor.rgb;
                if (fogMode >= 4)
                {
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
                    if (fogMode == 5)
                    {
                        // Ground fog thickens towards the sea level.
                        float g = clamp(d * fogRecip * 2.0, 0.0, 1.0) * exp(-max(fragWorld.y - seaLevel, 0.0) * groundRecip * 8.0);
                        f = max(f, g * 0.8);
                    }
                }
                if (fogMode == 3)
                {
                    vec3 view = normalize(fragWorld - cameraPos);
                    float towardSun = pow(max(dot(view, sunDir), 0.0), 8.0);
                    fc = mix(fogColor.rgb, fogColor2.rgb, towardSun);
                }
                rgb = mix(rgb, fc, f);
            }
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

    private readonly int _texST, _tint, _lit, _fogMode, _fogExp, _cutoff, _cameraPos, _lightDir, _lightColor, _ambient;
    private readonly int _fogColor, _fogColor2, _fogStart, _fogRecip, _fogDensity;
    private readonly int _lightVP, _shadows, _shadowTexel;
    private readonly int _scaleLeafs, _wind, _windDir, _windWaving, _time, _probe, _sh, _sunDir;
    private readonly int _fogLut, _groundRecip, _seaLevel;
    private bool _lookUpReady;
    private readonly float[] _probeValues = new float[SphericalHarmonicsL2.CoefficientCount];
    private bool _windReady;
    private bool _shadowsOn;
    private Raylib_cs.Material _material;

    public SceneShader()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        Valid = RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            PlatformLog.LogError("The scene shader could not be compiled; 3D drawing falls back to the default shader.");
        Program = shader;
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

        _texST = RL.GetShaderLocation(shader, "texST");
        _tint = RL.GetShaderLocation(shader, "tint");
        _lit = RL.GetShaderLocation(shader, "lit");
        _fogMode = RL.GetShaderLocation(shader, "fogMode");
        _fogExp = RL.GetShaderLocation(shader, "fogExp");
        _cutoff = RL.GetShaderLocation(shader, "cutoff");
        _cameraPos = RL.GetShaderLocation(shader, "cameraPos");
        _lightDir = RL.GetShaderLocation(shader, "lightDir");
        _lightColor = RL.GetShaderLocation(shader, "lightColor");
        _ambient = RL.GetShaderLocation(shader, "ambient");
        _fogColor = RL.GetShaderLocation(shader, "fogColor");
        _fogColor2 = RL.GetShaderLocation(shader, "fogColor2");
        _fogStart = RL.GetShaderLocation(shader, "fogStart");
        _fogRecip = RL.GetShaderLocation(shader, "fogRecip");
        _fogDensity = RL.GetShaderLocation(shader, "fogDensity");
        _lightVP = RL.GetShaderLocation(shader, "lightVP");
        _shadows = RL.GetShaderLocation(shader, "shadows");
        _shadowTexel = RL.GetShaderLocation(shader, "shadowTexel");
        _scaleLeafs = RL.GetShaderLocation(shader, "scaleLeafs");
        _wind = RL.GetShaderLocation(shader, "wind");
        _windDir = RL.GetShaderLocation(shader, "windDir");
        _windWaving = RL.GetShaderLocation(shader, "windWaving");
        _time = RL.GetShaderLocation(shader, "time");
        _probe = RL.GetShaderLocation(shader, "probe");
        _sh = RL.GetShaderLocation(shader, "sh");
        _sunDir = RL.GetShaderLocation(shader, "sunDir");
        _fogLut = RL.GetShaderLocation(shader, "fogLut");
        _groundRecip = RL.GetShaderLocation(shader, "groundRecip");
        _seaLevel = RL.GetShaderLocation(shader, "seaLevel");
        RL.SetShaderValue(shader, _fogLut, LookUpUnit, ShaderUniformDataType.Int);
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public bool Valid { get; }

    public Raylib_cs.Shader Program { get; }

    /// <summary>The raylib material every draw goes through; its diffuse texture is set per draw.</summary>
    public ref Raylib_cs.Material Material => ref _material;

    /// <summary>
    /// Per camera: its position, the sun, the ambient colour and the fog globals; <paramref name="lookUpTable"/> is
    /// the GPU name of the fog's volume look-up table (0 without one: the look-up fog draws as two-colour fog).
    /// </summary>
    public void BeginPass(Vector3 cameraPosition, uint lookUpTable = 0)
    {
        var shader = Program;
        Set(_cameraPos, cameraPosition);
        var sun = Light.FindSun();
        var direction = sun?.Direction ?? DefaultSunDirection();
        var color = sun is null ? new Color(0.8f, 0.8f, 0.8f) : sun.Color;
        float intensity = sun?.Intensity ?? 1f;
        Set(_lightDir, direction);
        Set(_lightColor, new Vector3(color.R, color.G, color.B) * intensity);
        var ambient = RenderSettings.AmbientLight;
        Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        RL.SetShaderValue(shader, _fogColor, Shader.GetGlobalVector(FogColorId), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _fogColor2, Shader.GetGlobalVector(SecondaryFogColorId), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _fogStart, Shader.GetGlobalFloat(FogStartId), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, _fogRecip, Shader.GetGlobalFloat(FogRecipId), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, _fogDensity, Shader.GetGlobalFloat(FogDensityId), ShaderUniformDataType.Float);
        Set(_sunDir, TowardSun(direction));
        _lookUpReady = lookUpTable != 0;
        VolumeTextures.Bind(LookUpUnit, lookUpTable);
        RL.SetShaderValue(shader, _groundRecip, Shader.GetGlobalFloat(GroundRecipId), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, _seaLevel, Shader.GetGlobalFloat(SeaLevelId), ShaderUniformDataType.Float);
        _windReady = Shader.HasGlobal(WindWavingId);
        RL.SetShaderValue(shader, _windDir, Shader.GetGlobalVector(WindDirectionId), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _windWaving, Shader.GetGlobalVector(WindWavingId), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _time, Time.GameTime, ShaderUniformDataType.Float);
        // The first probe lights every surface's ambient side by its normal.
        bool probe = false;
        if (LightmapSettings.LightProbes is { } probes && probes.TryGetFirst(out var sh))
        {
            probe = true;
            sh.ToArray().CopyTo(_probeValues, 0);
            RL.SetShaderValueV(shader, _sh, _probeValues, ShaderUniformDataType.Float, _probeValues.Length);
        }

        RL.SetShaderValue(shader, _probe, probe ? 1 : 0, ShaderUniformDataType.Int);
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
        _shadowsOn = map is not null;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Raylib_cs.Texture2D { Id = map?.DepthTexture ?? 0, Width = map?.Size ?? 0, Height = map?.Size ?? 0, Mipmaps = 1 };
        if (map is null)
            return;
        RL.SetShaderValueMatrix(Program, _lightVP, Matrix4x4.Transpose(lightViewProjection));
        RL.SetShaderValue(Program, _shadowTexel, 1f / map.Size, ShaderUniformDataType.Float);
    }

    /// <summary>Per draw: the material's colour, tiling, lighting, fog formula and alpha cut-off.</summary>
    public void SetMaterial(Material material, bool lit, bool textureBottomUp, bool receiveShadows = true)
    {
        RL.SetShaderValue(Program, _shadows, _shadowsOn && receiveShadows ? 1 : 0, ShaderUniformDataType.Int);
        var shader = Program;
        var c = material.Color;
        RL.SetShaderValue(shader, _tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var st = material.GetVector(Shader.MainTexStId);
        // Engine v runs up; GPU copies of pixel textures keep the top row first, render targets the bottom row.
        var gpuSt = textureBottomUp ? st : new Vector4(st.X, -st.Y, st.Z, 1f - st.W);
        RL.SetShaderValue(shader, _texST, gpuSt, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _lit, lit && Shader.GlobalMaximumLOD >= 100 ? 1 : 0, ShaderUniformDataType.Int);
        var fog = FogOf(material, out bool exponential, _lookUpReady);
        RL.SetShaderValue(shader, _fogMode, (int)fog, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, _fogExp, exponential ? 1 : 0, ShaderUniformDataType.Int);
        float cutoff = material.HasProperty(CutoffId) ? material.GetFloat(CutoffId) : 0f;
        RL.SetShaderValue(shader, _cutoff, cutoff, ShaderUniformDataType.Float);
        bool foliage = material.HasProperty(ScaleLeafsId);
        RL.SetShaderValue(shader, _scaleLeafs, foliage ? material.GetFloat(ScaleLeafsId) : 0f, ShaderUniformDataType.Float);
        bool waves = foliage && _windReady && material.IsKeywordEnabled(ShaderAnimationsKeyword);
        RL.SetShaderValue(shader, _wind, waves ? 1 : 0, ShaderUniformDataType.Int);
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

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Program, location, value, ShaderUniformDataType.Vec3);

    public unsafe void Dispose()
    {
        // The material's maps go with it and the shader is unloaded by it; the textures in its maps are not its own.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        RL.UnloadMaterial(_material);
    }
}
