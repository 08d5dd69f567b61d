using System.Numerics;
using VeskCo.Game.Character;

/// <summary>A soldier's weapon handling: the aim circle, the weapon in hand and the bullets it spawns.</summary>
public interface IPlayerWeapon : IYawEffector, IDisposable
{
    /// <summary>Radius of the aim circle, in degrees.</summary>
    float Radius { get; set; }

    float MaxPossibleRadius { get; }

    Weapon? CurrentWeapon { get; }

    void SpawnBullet(Vector3 position, Vector3 direction, float radiusRatio);
}
