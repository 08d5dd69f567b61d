using Ostrelan.Platform;

/// <summary>
/// An on-screen switch of the local soldier's weapon mode (0 or 1). It takes the weapon handling of each local
/// soldier as it is created; nothing in the firing path reads the mode yet.
/// </summary>
public sealed class WeaponMode : Behaviour
{
    private IPlayerWeapon? _weapon;

    public IPlayerWeapon? Weapon => _weapon;

    protected override void Awake() => PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;

    protected override void OnDestroy()
    {
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        _weapon = null;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player) => _weapon = player.PlayerWeapon;

    /// <summary>Flips the local soldier's mode between 0 and 1; nothing before a local soldier exists.</summary>
    public void SwicthWeaponMode()
    {
        if (_weapon is { } weapon)
            weapon.WeaponMode = weapon.WeaponMode == 0 ? 1 : 0;
    }
}
