using Enums;

public interface IPlayerStress : IDisposable
{
    /// <summary>After every stress event, on every peer the server's call reaches.</summary>
    event EventHandler<PlayerStressEventArg>? PlayerStressed;

    float Stress { get; set; }

    CharacterBehaviour Controller { get; }

    /// <summary><see cref="Stress"/> over <see cref="MaxStress"/>.</summary>
    float NormalizedStress { get; }

    float StressPerHitFactor { get; }

    float StressPerProximity { get; }

    /// <summary>The radius of the soldier's proximity sphere, in metres.</summary>
    float MaxDistanceStress { get; }

    /// <summary>How strongly stress acts on aim and movement.</summary>
    float Strength { get; }

    float MaxStress { get; }

    /// <summary>The cap of the stress effect.</summary>
    float MaxStressStrengthByStress { get; }

    /// <summary>Enemies whose near misses stressed this soldier since its stress was last zero, each once.</summary>
    IReadOnlyList<CharacterBehaviour> StressedByList { get; }

    void InflictStress(CharacterBehaviour? stresser, StressType type, int damage);
}

/// <summary>The argument of a stress event: which kind of stress it was.</summary>
public sealed class PlayerStressEventArg : EventArgs
{
    private readonly StressType _stressType;

    public PlayerStressEventArg(StressType stressType) => _stressType = stressType;

    public StressType GetStressType() => _stressType;
}
