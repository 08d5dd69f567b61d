using Ostrelan.Platform;

/// <summary>
/// On its first frame: reads the scene's baked light probes, keeps the first probe's coefficients in
/// <see cref="shl2"/> and hands the same probes back (uploaded again unchanged). Without probes it does nothing.
/// </summary>
public sealed class LightProbesRuntimeGenerator : Behaviour
{
    public SphericalHarmonicsL2Hack shl2;

    /// <summary>Whether a probe was read.</summary>
    public bool HasProbe { get; private set; }

    protected override void Start()
    {
        if (LightmapSettings.LightProbes is not { } probes)
            return;
        var baked = probes.BakedProbes;
        if (baked.Length == 0)
            return;
        PlatformLog.Log("Light probes: " + probes);
        shl2 = new SphericalHarmonicsL2Hack(baked[0]);
        HasProbe = true;
        probes.BakedProbes = baked;
    }
}
