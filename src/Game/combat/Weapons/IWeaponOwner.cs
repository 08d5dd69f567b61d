using System.Numerics;

/// <summary>What a weapon needs of the soldier carrying it; the soldier's weapon handling answers.</summary>
public interface IWeaponOwner
{
    bool IsNPC { get; }

    bool IsScoped { get; }

    float Pitch { get; }

    float InputYaw { get; }

    /// <summary>This process fires the weapon: the owner's client for a player, the server for a bot.</summary>
    bool ControlsWeapon { get; }

    /// <summary>This process is the server, which keeps every weapon's timers to check the shots it is sent.</summary>
    bool ChecksShots { get; }

    /// <summary>An empty magazine is left as it is (a tutorial stage wants the player to reload).</summary>
    bool HoldsAutomaticReload { get; }

    /// <summary>Where a shot starts: a bot's scope point, a player's head.</summary>
    Vector3 WeaponPosition { get; }

    /// <summary>Where the soldier aims, before dispersion.</summary>
    Vector3 AimingDirection { get; }

    /// <summary>The aim ray from the camera pivot struck something; cast at most once a frame.</summary>
    bool IsHit { get; }

    Vector3 HitPoint { get; }

    /// <summary>The aim circle's radius, in degrees.</summary>
    float DispersionRadius { get; }

    IRecoilBehaviourHandler RecoilHandler { get; }

    /// <summary>Sends the shot to everybody.</summary>
    void AnnounceShot(Vector3 position, Vector3 direction);

    /// <summary>Sends the reload to everybody.</summary>
    void AnnounceReload(float seconds);

    /// <summary>Reloads through the weapon handling (which tells the tutorial and the HUD).</summary>
    void RequestReload();

    /// <summary>The shot's hit-scan bullet on this process.</summary>
    void SpawnBullet(Vector3 position, Vector3 direction);

    void PlayWeaponSound(WeaponSound sound);
}

/// <summary>The clips of a soldier's weapon sounds.</summary>
public enum WeaponSound
{
    Fire,
    Reload,
    ReloadRemoveClip,
    ReloadInsertClip,
    ReloadCock,
}

/// <summary>A weapon parameter by key, with the caller's default when the data has none.</summary>
public interface IWeaponParameters
{
    float Get(string key, float defaultValue);
}
