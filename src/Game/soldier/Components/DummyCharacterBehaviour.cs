using System.Numerics;
using Enums;
using VeskCo.Game.Character;
using VeskCo.Models;

/// <summary>
/// A character root that belongs to no match: the thrower an offline grenade stands on, so an ability runs
/// without a network, a lobby player or a server. Added straight to an object, so no life or weapon object is
/// made for it; its life is a plain number that hits lower without checks or events.
/// </summary>
public sealed class DummyCharacterBehaviour : CharacterBehaviour
{
    private Team _team = Team.None;
    private int _life;

    public override string Name => "Dummy";

    public override Team Team => _team;

    public override Role Role => Role.Scout;

    public override int RankXp => 0;

    public override int Rank => 0;

    public override PlayerCharacterData? Character
    {
        get => null;
        set { }
    }

    public override bool HasCharacter => false;

    public override bool IsLocalPlayer => true;

    public override bool IsNPC => false;

    public override bool IsPlayer => true;

    public override int Life => _life;

    public override bool IsDead => Life <= 0;

    public override int Ping { get; protected set; }

    public override bool IsLoaded { get; protected set; }

    public override bool IsReady { get; protected set; }

    public override float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) => defaultValue;

    /// <summary>Gives the dummy its parts (any may be none) and full life.</summary>
    public void SetComponents(PlayerModel? playerModel, ICharacterController? characterController, IPlayerWeapon? weapon, IPlayerStress? stress)
    {
        UseComponents(playerModel, characterController, weapon, stress);
        _life = 100;
    }

    public void SetTeam(Team team) => _team = team;

    public override void TakeDamage(int shooter, int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type) =>
        _life -= damage;

    /// <summary>A grenade's stress, caused by the dummy itself; nothing without a stress object.</summary>
    public override void InflictStress(int stresserId, StressType type, int damage) =>
        PlayerStress?.InflictStress(this, StressType.ByGrenade, damage);
}
