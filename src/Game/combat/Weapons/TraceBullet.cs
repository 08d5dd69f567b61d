using Ostrelan.Platform;

/// <summary>A bullet model's trail and light, switched by whoever shows the model.</summary>
public sealed class TraceBullet : Behaviour
{
    private TrailRenderer? _trailRenderer;

    /// <summary>The object carrying the trail renderer.</summary>
    public SceneObject? Trail { get; set; }

    public Light? PointLight { get; set; }

    public TrailRenderer? TrailRenderer => _trailRenderer ??= Trail?.GetComponent<TrailRenderer>();

    protected override void Start() => _trailRenderer ??= Trail?.GetComponent<TrailRenderer>();

    public void EnableLight(bool enable)
    {
        if (PointLight is { } light)
            light.Enabled = enable;
    }

    public void EnableTrail(bool enable)
    {
        if (TrailRenderer is { } trail)
            trail.Enabled = enable;
    }
}
