namespace Ostrelan.Platform;

/// <summary>The world's baked lighting: its light probes (none until a scene brings them).</summary>
public static class LightmapSettings
{
    private sealed class State
    {
        public LightProbes? Probes;
    }

    public static LightProbes? LightProbes
    {
        get => Engine.State<State>().Probes;
        set => Engine.State<State>().Probes = value;
    }
}
