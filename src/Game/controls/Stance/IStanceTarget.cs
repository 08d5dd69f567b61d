using Enums;

/// <summary>What the stance and scope taps drive of the local soldier.</summary>
public interface IStanceTarget
{
    Stance Stance { get; }

    /// <summary>Asks the soldier's movement controller for the stance; it may refuse when there is no room.</summary>
    void SetStance(Stance stance);

    bool IsScoped { get; }

    void SetScoped(bool scoped);
}

/// <summary>The local soldier the stance and scope taps drive.</summary>
public sealed class LocalStanceTarget : LocalTarget<IStanceTarget>
{
    private LocalStanceTarget()
    {
    }
}
