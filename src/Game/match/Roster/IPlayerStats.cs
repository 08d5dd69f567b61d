using VeskCo.Osk.Data;

/// <summary>A soldier's match counters.</summary>
public interface IPlayerStats : IDisposable
{
    /// <summary>Read and replaced by the match report.</summary>
    IBattleLogPlayerStats BattleStats { get; set; }

    /// <summary>The server's damage and kill counters, on clients.</summary>
    void Sync(int damage, int kills);
}
