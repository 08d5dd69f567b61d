/// <summary>What the movement and aim controls drive of the local soldier.</summary>
public interface IAimTarget
{
    bool IsScoped { get; }

    /// <summary>How much slower aiming turns while scoped (the scoped over the unscoped field of view).</summary>
    float ScopedAimFactor { get; }

    /// <summary>Replaces the heading change not yet applied, in degrees; the soldier applies it once.</summary>
    void SetPendingYaw(float degrees);

    /// <summary>Tilts the aim up by positive degrees (a drag up); the soldier clamps it to its stance's limits.</summary>
    void AddPitch(float degrees);

    void AddMovementControls(IMovementControls controls);
}

/// <summary>The local soldier the movement and aim controls drive.</summary>
public sealed class LocalAimTarget : LocalTarget<IAimTarget>
{
    private LocalAimTarget()
    {
    }
}
