using System.Numerics;

public interface IWeapon
{
    void Reload();

    void Fire();

    void SpawnBullet(Vector3 position, Vector3 direction);

    bool IsReloading { get; }

    bool IsReshooting { get; }

    float ReloadTimer { get; set; }

    float ReshootTimer { get; }

    int MagazineSize { get; }

    int Magazine { get; set; }

    bool IsFiring { get; }

    /// <summary>The aim ray struck something within <see cref="Weapon.Distance"/>; cast at most once a frame.</summary>
    bool IsHit { get; }

    Vector3 HitPoint { get; }

    IRecoilBehaviour? RecoilBehaviour { get; set; }
}
