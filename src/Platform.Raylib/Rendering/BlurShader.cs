/*
 * Compiles a small GLSL program and keeps one raylib material around it, which is refilled for
 * every draw. The caller asks Draws whether an engine material wants this shader and Valid whether
 * it compiled, then calls Prepare, which writes the uniforms and the texture id into the shared
 * material and returns it by reference. Since the next Prepare overwrites that material, a draw
 * must be issued before another is prepared.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// Our blur shader ("OSK/StressBlur"): draws a material's "_MainTex" unlit, blurred by its "_Amount" (0 sharp,
/// 1 a wide blur). A sharp image costs one sample a pixel; a blurred one thirteen, spread in a ring whose radius
/// grows with the amount, so the look softens the stronger the stress.
/// </summary>
internal sealed class BlurShader : IDisposable
{
    public const string Name = "OSK/StressBlur";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 texST;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The loop steps a by 60 degrees and adds two samples a step, which with the sharp one makes
    /// the 13 divided by, so a flat colour stays unchanged. An amount of 0.5 gives r = 6: samples 6
    /// texels out and 3 texels out. Alpha is always written as 1.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform float amount;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 sharp = texture(texture0, fragUv);
            if (amount <= 0.001) { finalColor = vec4(sharp.rgb, 1.0); return; }
            // Up to 12 texels out at full strength, in two rings of six samples.
            float r = clamp(amount, 0.0, 1.0) * 12.0;
            vec4 sum = sharp;
            for (int i = 0; i < 6; i++)
            {
                float a = float(i) * 1.0471976;
                vec2 d = vec2(cos(a), sin(a)) * texel;
                sum += texture(texture0, fragUv + d * r);
                sum += texture(texture0, fragUv + d.yx * vec2(-1.0, 1.0) * r * 0.5);
            }
            finalColor = vec4(sum.rgb / 13.0, 1.0);
        }
        """;

    private static readonly int AmountId = Shader.PropertyToID("_Amount");

    private readonly int _texST, _amount, _texel;
    private Raylib_cs.Material _material;

    public BlurShader()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib answers a failed compile with its default shader, which passes IsShaderValid, so
        // the id has to be compared as well.
        Valid = RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            PlatformLog.LogError("The blur shader could not be compiled; its materials draw with the scene shader.");
        _texST = RL.GetShaderLocation(shader, "texST");
        _amount = RL.GetShaderLocation(shader, "amount");
        _texel = RL.GetShaderLocation(shader, "texel");
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public bool Valid { get; }

    public static bool Draws(Material material) => material.Shader.Name == Name;

    /// <summary>The raylib material of one draw of <paramref name="material"/>, its texture in <paramref name="textureId"/>.</summary>
    public unsafe ref Raylib_cs.Material Prepare(Material material, uint textureId, bool textureBottomUp)
    {
        var shader = _material.Shader;
        var st = material.GetVector(Shader.MainTexStId);
        // For a texture stored top row first, v is flipped after tiling and offset: v * -Y + (1 -
        // W) equals 1 - (v * Y + W). With Y = 1 and W = 0, v = 0.25 reads at 0.75.
        var gpuSt = textureBottomUp ? st : new Vector4(st.X, -st.Y, st.Z, 1f - st.W);
        RL.SetShaderValue(shader, _texST, gpuSt, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _amount, material.GetFloat(AmountId), ShaderUniformDataType.Float);
        var texture = material.MainTexture;
        // Without a usable size the step is zero: the samples then fall on one point and the image
        // comes out sharp instead of dividing by zero.
        var texel = texture is { Width: > 0, Height: > 0 } ? new Vector2(1f / texture.Width, 1f / texture.Height) : Vector2.Zero;
        RL.SetShaderValue(shader, _texel, texel, ShaderUniformDataType.Vec2);
        // The texture is borrowed from the caller. Its size here is a dummy, as the shader gets
        // the real one through texel.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return ref _material;
    }

    public unsafe void Dispose()
    {
        // UnloadMaterial also frees the textures in the material's maps unless they are the
        // default one, so the borrowed texture is swapped out first; otherwise its owner would be
        // left with a deleted id. The shader is freed along with the material.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        RL.UnloadMaterial(_material);
    }
}
