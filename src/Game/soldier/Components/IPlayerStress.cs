using Enums;

public interface IPlayerStress : IDisposable
{
    float Stress { get; set; }

    /// <summary><see cref="Stress"/> over <see cref="MaxStress"/>.</summary>
    float NormalizedStress { get; }

    /// <summary>How strongly stress acts on aim and movement.</summary>
    float Strength { get; }

    float MaxStress { get; }

    /// <summary>The cap of the stress effect.</summary>
    float MaxStressStrengthByStress { get; }

    void InflictStress(CharacterBehaviour? stresser, StressType type, int damage);
}
