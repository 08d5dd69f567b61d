using Enums;

/// <summary>
/// The least stress the soldier needs: the value, 0 to the maximum, raised by what the server inflicts, with
/// the defaults of the unit parameters. Recovery, the per-unit parameters and the effects come with the stress
/// component's own work.
/// </summary>
public sealed class PlayerStress : IPlayerStress
{
    public const float DefaultMaxStress = 100f;
    public const float DefaultStrength = 0.01f;

    private float _stress;

    public PlayerStress(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public float Stress
    {
        get => _stress;
        set => _stress = Math.Clamp(value, 0f, MaxStress);
    }

    public float NormalizedStress => _stress / MaxStress;

    public float Strength => DefaultStrength;

    public float MaxStress => DefaultMaxStress;

    public float MaxStressStrengthByStress => 0.8f;

    public void InflictStress(CharacterBehaviour? stresser, StressType type, int damage) => Stress += Math.Max(0, damage);

    public void Dispose()
    {
    }
}
