using System.Collections;

/// <summary>A single-fire weapon: one shot per press, then the reshoot time.</summary>
public sealed class BulletWeapon : Weapon
{
    public override void Fire()
    {
        if (ReloadTimer > 0f || ReshootTimer > 0f)
            return;
        StartCoroutine(Shot());
    }

    private IEnumerator Shot()
    {
        FireOnce();
        // Bots do not feel single-shot recoil.
        if (!Owner.IsNPC)
            yield return Kick(ReshootDuration);
    }

    public override void Reload()
    {
        base.Reload();
        Owner.PlayWeaponSound(WeaponSound.Reload);
    }
}
