using Tavrin.Network;

namespace VeskCo.Osk.Data;

/// <summary>One soldier's match counters; records compare by score.</summary>
public interface IBattleLogPlayerStats : IComparable<IBattleLogPlayerStats>
{
    int Damage { get; set; }

    int Life { get; set; }

    int Kills { get; set; }

    int HeadShots { get; set; }

    int BodyShots { get; set; }

    int SuppressionKillAssists { get; set; }

    int Spots { get; set; }

    int CaptureProgress { get; set; }

    int KillAssists { get; set; }

    int Shots { get; set; }

    int Score { get; set; }

    int XP { get; set; }

    int VictoryXPBonus { get; set; }

    int TotalXP { get; set; }

    /// <summary>Writes the network form (the end report carries it after the player's id).</summary>
    void WriteTo(NetworkData stream);

    /// <summary>The JSON form, as a new object.</summary>
    Dictionary<string, object?> ToHashtable();
}
