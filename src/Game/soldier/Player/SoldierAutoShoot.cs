using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

/// <summary>
/// The local soldier's auto-shoot: it gives the auto-shoot the soldier's side, scope and aim ray, switches it
/// on, tells it when the level has loaded, and ends it when the soldier dies.
/// </summary>
/// <remarks>Main thread. Made only for the local player, so never on a dedicated server.</remarks>
public sealed class SoldierAutoShoot : IAutoShootSoldier, IDisposable
{
    private readonly CharacterBehaviour _soldier;
    private readonly IPlayerLife? _life;

    public SoldierAutoShoot(CharacterBehaviour soldier)
    {
        _soldier = soldier;
        AutoShoot = new AutoShoot(this);
        _life = soldier.PlayerLife;
        if (_life is not null)
            _life.OnDead += OnDead;
        MatchLifecycle.OnLoadGame += OnLoadGame;
        AutoShoot.OnCreateLocalPlayer(this);
        AutoShoot.AutoShootOn = true;
    }

    public AutoShoot AutoShoot { get; }

    public Team Team => _soldier.Team;

    public Role Role => _soldier.Role;

    public bool IsScoped => _soldier.IsScoped;

    public Vector3 Position => _soldier.Transform.Position;

    public bool HasCameraTarget => CameraTarget.Current is not null;

    public bool TryGetAimHit(out Vector3 point, out Collider? collider)
    {
        point = default;
        collider = null;
        if (_soldier.PlayerWeapon is not PlayerWeapon { CurrentWeapon: not null } weapon || !weapon.IsHit)
            return false;
        point = weapon.HitPoint;
        collider = weapon.HitCollider;
        return true;
    }

    public void Fire() => _soldier.PlayerWeapon?.Fire();

    private void OnLoadGame(IMatchManager manager) => AutoShoot.GameLoaded = true;

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        AutoShoot.OnDead();
        Dispose();
    }

    public void Dispose()
    {
        AutoShoot.Dispose();
        if (_life is not null)
            _life.OnDead -= OnDead;
        MatchLifecycle.OnLoadGame -= OnLoadGame;
    }
}
