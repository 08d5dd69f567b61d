using VeskCo.Osk.Data;

/// <summary>
/// The least statistics the soldier needs: the battle counters, starting at zero, and the server's sync.
/// Counting hits, kills and assists comes with the statistics component's own work.
/// </summary>
public sealed class PlayerStats : IPlayerStats
{
    public PlayerStats(CharacterBehaviour character, IPlayerWeapon? weapon)
    {
        Character = character;
        Weapon = weapon;
    }

    public CharacterBehaviour Character { get; }

    public IPlayerWeapon? Weapon { get; }

    public IBattleLogPlayerStats BattleStats { get; set; } = new BattleLogPlayerStats();

    public void Sync(int damage, int kills)
    {
        BattleStats.Damage = damage;
        BattleStats.Kills = kills;
    }

    public void Dispose()
    {
    }
}
