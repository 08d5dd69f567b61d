/// <summary>The local soldier's life as the HUD's controls see it.</summary>
public interface ILocalLife
{
    bool IsDead { get; }

    /// <summary>The local soldier died.</summary>
    event Action? Died;
}

/// <summary>The local soldier whose death hides the HUD's control buttons.</summary>
public sealed class LocalLifeTarget : LocalTarget<ILocalLife>
{
    private LocalLifeTarget()
    {
    }
}
