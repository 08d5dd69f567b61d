using System.Numerics;
using VeskCo.Game.Character;

/// <summary>A soldier's weapon handling: the aim circle, the weapon in hand and the bullets it spawns.</summary>
public interface IPlayerWeapon : IYawEffector, IDisposable, IRecoilBehaviourHandler
{
    event EventHandler<CharacterBehaviourEventArg>? OnReloadWeapon;

    event EventHandler<CharacterBehaviourEventArg>? OnSpawnBullet;

    Weapon? CurrentWeapon { get; }

    bool IsNPC { get; }

    int WeaponMode { get; set; }

    float RecoilHelpTime { get; }

    /// <summary>Radius of the aim circle, in degrees; reads clamped to <see cref="MaxRadius"/>.</summary>
    float Radius { get; set; }

    float MaxPossibleRadius { get; }

    float MaxRadius { get; }

    CharacterBehaviour Controller { get; }

    /// <summary>The weapon model's levels of detail, shown and hidden with the soldier; none when it has none.</summary>
    Ostrelan.Platform.LODGroup? Renderer { get; set; }

    /// <summary>The soldier's weapon source; none on the dedicated server.</summary>
    Ostrelan.Platform.Audio.AudioSource? AudioSource { get; }

    bool IsReloading { get; }

    bool IsReshooting { get; }

    void Fire();

    void SpawnBullet(Vector3 position, Vector3 direction, float radiusRatio);

    void Reload();

    /// <summary>Plays the clip on the weapon source, cutting off the one before, while the level's listener is on.</summary>
    void PlayWeaponSound(Ostrelan.Platform.Audio.AudioClip clip);

    /// <summary>On the server: whether a shot the owner reports may stand (see <see cref="PlayerWeapon.JudgeShot"/>).</summary>
    ShotRefusal JudgeShot(Vector3 origin, Vector3 direction, float ratio);

    /// <summary>The refusal with the values it was judged on, for the server's log.</summary>
    string DescribeRefusal(ShotRefusal refusal, Vector3 origin, Vector3 direction, float ratio);

    /// <summary>On the server: its own reload of the owner's weapon; the reload time.</summary>
    float AcceptReload();
}
