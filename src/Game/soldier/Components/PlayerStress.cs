using Enums;

/// <summary>
/// The least stress the soldier needs: the value, 0 to 1000, raised by what the server inflicts. Recovery
/// and its effects come with the stress component's own work.
/// </summary>
public sealed class PlayerStress : IPlayerStress
{
    public const float Highest = 1000f;

    private float _stress;

    public PlayerStress(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public float Stress
    {
        get => _stress;
        set => _stress = Math.Clamp(value, 0f, Highest);
    }

    public void InflictStress(CharacterBehaviour? stresser, StressType type, int damage) => Stress += Math.Max(0, damage);

    public void Dispose()
    {
    }
}
