using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A scene's baked light probes as content: the probes' positions and their coefficients, 27 a probe (red's
/// nine, green's, blue's). On waking it makes them the world's <see cref="LightmapSettings.LightProbes"/>;
/// a coefficient list of the wrong length is logged and brings no probes.
/// </summary>
public sealed class LightProbeGroup : Behaviour
{
    public Vector3[] Positions { get; set; } = [];

    public float[] Coefficients { get; set; } = [];

    protected internal override void Awake()
    {
        var coefficients = Coefficients ?? [];
        if (coefficients.Length == 0 || coefficients.Length % SphericalHarmonicsL2.CoefficientCount != 0)
        {
            PlatformLog.LogError($"The light probes of '{SceneObject.Name}' need 27 coefficients a probe, not {coefficients.Length}.", SceneObject);
            return;
        }

        int count = coefficients.Length / SphericalHarmonicsL2.CoefficientCount;
        var baked = new SphericalHarmonicsL2[count];
        for (int i = 0; i < count; i++)
            baked[i] = SphericalHarmonicsL2.FromArray(coefficients.AsSpan(i * SphericalHarmonicsL2.CoefficientCount, SphericalHarmonicsL2.CoefficientCount));
        LightmapSettings.LightProbes = new LightProbes { Name = SceneObject.Name, Positions = Positions ?? [], BakedProbes = baked };
    }

    protected internal override void OnDestroy()
    {
        if (LightmapSettings.LightProbes?.Name == SceneObject.Name)
            LightmapSettings.LightProbes = null;
    }
}
