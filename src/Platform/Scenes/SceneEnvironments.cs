using System.Numerics;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// Puts a loaded scene's ambient light and fog into force: the render settings' ambient colour and the fog
/// globals and keywords the built-in shaders read. They stay in force until another scene or the graphics
/// settings change them.
/// </summary>
internal static class SceneEnvironments
{
    // log2(100): the fog reaches 99 % over the distance it is spread across.
    private const float HundredfoldLog2 = 6.643856f;

    public static void Apply(SceneEnvironment environment)
    {
        if (environment.Ambient is { } ambient)
            RenderSettings.AmbientLight = ambient;
        if (environment.Fog is not { } fog)
            return;
        if (fog.Mode == SceneFogMode.Off)
        {
            Shader.EnableKeyword("_FOG_OFF");
            Shader.DisableKeyword("_LINEAR_FOG");
            Shader.DisableKeyword("_EXP_FOG");
            return;
        }

        float span = MathF.Max(fog.End - fog.Start, 0.001f);
        float density = fog.Density > 0f ? fog.Density : HundredfoldLog2 / span;
        Shader.SetGlobalColor("_FogColor", fog.Color);
        Shader.SetGlobalFloat("_FogStartDistance", fog.Start);
        Shader.SetGlobalFloat("_FogDistanceReciprocal", 1f / span);
        Shader.SetGlobalFloat("_FogExpDensity", density);
        bool linear = fog.Mode == SceneFogMode.Linear;
        Shader.SetGlobalVector("_Fog", new Vector4(fog.Start, linear ? -fog.End : density, 0f, 0f));
        Shader.DisableKeyword("_FOG_OFF");
        if (linear)
        {
            Shader.EnableKeyword("_LINEAR_FOG");
            Shader.DisableKeyword("_EXP_FOG");
        }
        else
        {
            Shader.EnableKeyword("_EXP_FOG");
            Shader.DisableKeyword("_LINEAR_FOG");
        }
    }
}
