using System.Numerics;

/// <summary>
/// The least weapon handling the soldier needs: the aim circle, the weapon in hand and a record of the shots
/// announced. Firing, bullets and dispersion come with the weapons' own work.
/// </summary>
public sealed class PlayerWeapon : IPlayerWeapon
{
    private readonly List<(Vector3 Position, Vector3 Direction, float Ratio)> _shots = new();

    public PlayerWeapon(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public float Radius { get; set; }

    public float MaxPossibleRadius { get; set; } = 5f;

    public Weapon? CurrentWeapon { get; set; }

    public float EffectYaw => 0f;

    public void Reset()
    {
    }

    public IReadOnlyList<(Vector3 Position, Vector3 Direction, float Ratio)> Shots => _shots;

    public void SpawnBullet(Vector3 position, Vector3 direction, float radiusRatio) => _shots.Add((position, direction, radiusRatio));

    public void Dispose() => _shots.Clear();
}
