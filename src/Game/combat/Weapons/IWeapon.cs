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

    IRecoilBehaviour? RecoilBehaviour { get; set; }
}
