using System.Collections;
using Ostrelan.Platform;

/// <summary>
/// A burst weapon: a press fires up to "burst_length" shots, one per burst interval, with each shot's kick,
/// then pulls the view back towards where the burst began. Scoped, it fires single shots.
/// </summary>
public sealed class BurstWeapon : Weapon
{
    public const float InsertClipDelay = 0.33846155f;
    public const float CockWeaponDelay = 0.35384616f;

    private int _burstLength;
    private float _originalYaw;
    private float _originalPitch;
    private bool _isRecoilHelping;

    public float BurstInterval { get; private set; }

    public float HelpRecoilTime { get; set; }

    public int BurstLength => _burstLength;

    public override void Init(IWeaponParameters parameters)
    {
        base.Init(parameters);
        _burstLength = (int)parameters.Get("burst_length", 3f);
        BurstInterval = ReshootDuration;
    }

    public override void Fire()
    {
        if (ReloadTimer > 0f || ReshootTimer > 0f || IsFiring)
            return;
        StartCoroutine(Burst());
    }

    private IEnumerator Burst()
    {
        IsFiring = true;
        int count = Math.Min(Magazine, Owner.IsScoped ? 1 : _burstLength);
        // During the previous burst's help, its starting aim stays the target.
        if (!_isRecoilHelping)
        {
            _originalYaw = Owner.InputYaw;
            _originalPitch = Owner.Pitch;
        }
        for (int i = 0; i < count && Enabled; i++)
        {
            FireOnce();
            yield return Kick(BurstInterval);
        }
        IsFiring = false;
        if (RecoilBehaviour is { HasRecoilHelp: true } recoil)
        {
            _isRecoilHelping = true;
            yield return recoil.RecoilHelp(Owner.RecoilHandler, _originalYaw, _originalPitch, HelpRecoilTime);
            _isRecoilHelping = false;
        }
    }

    public override void Reload()
    {
        base.Reload();
        StartCoroutine(ReloadSounds(ReloadTimer));
    }

    private IEnumerator ReloadSounds(float time)
    {
        Owner.PlayWeaponSound(WeaponSound.ReloadRemoveClip);
        yield return new WaitForSeconds(time * InsertClipDelay);
        Owner.PlayWeaponSound(WeaponSound.ReloadInsertClip);
        yield return new WaitForSeconds(time * CockWeaponDelay);
        Owner.PlayWeaponSound(WeaponSound.ReloadCock);
    }
}
