/// <summary>What the movement and aim controls drive of the local soldier.</summary>
public interface IAimTarget
{
    bool IsScoped { get; }

    /// <summary>How much slower aiming turns while scoped (the scoped over the unscoped field of view).</summary>
    float ScopedAimFactor { get; }

    /// <summary>Replaces the heading change not yet applied, in degrees; the soldier applies it once.</summary>
    void SetPendingYaw(float degrees);

    /// <summary>Tilts the aim, in degrees; the soldier clamps it to its stance's limits.</summary>
    void AddPitch(float degrees);

    void AddMovementControls(IMovementControls controls);
}

/// <summary>
/// The local soldier the on-screen controls drive, once it is ready; process-wide by design (one local
/// soldier per game process). A listener added later hears the current one at once.
/// </summary>
public static class LocalAimTarget
{
    private static event Action<IAimTarget>? _changed;

    public static IAimTarget? Current { get; private set; }

    public static event Action<IAimTarget>? Changed
    {
        add
        {
            if (value is null)
                return;
            _changed += value;
            if (Current is { } current)
                value(current);
        }
        remove => _changed -= value;
    }

    public static void Set(IAimTarget target)
    {
        Current = target;
        _changed?.Invoke(target);
    }

    public static void Clear(IAimTarget target)
    {
        if (ReferenceEquals(Current, target))
            Current = null;
    }

    internal static void ResetForTests()
    {
        Current = null;
        _changed = null;
    }
}
