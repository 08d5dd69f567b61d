using Enums;
using Ostrelan.Platform;

namespace VeskCo.Osk.UI.Views;

/// <summary>One row of the match scorecard: who the player is and, from the soldier, life, kills, damage and ping.</summary>
public sealed class ScoreCardPlayer
{
    public const string DeadColorKey = "grey_text";

    public ScoreCardPlayer(string playerId, string playerName, Role role, string characterName, int rank, int nationIndex, bool isLocalUser,
        IMatchCharacter? soldier)
    {
        PlayerId = playerId;
        PlayerName = (playerName ?? string.Empty).ToUpperInvariant();
        Role = role;
        CharacterName = characterName ?? string.Empty;
        Rank = rank;
        NationIndex = nationIndex;
        IsLocalUser = isLocalUser;
        if (soldier is not null)
            Refresh(soldier);
    }

    /// <summary>The lobby's user id, by which the scorecard finds the row.</summary>
    public string PlayerId { get; }

    public string PlayerName { get; }

    public Role Role { get; }

    public string CharacterName { get; }

    public int Rank { get; }

    public int NationIndex { get; }

    public bool IsLocalUser { get; }

    public int Health { get; set; }

    public int Kills { get; set; }

    public int Damage { get; set; }

    public int Ping { get; set; }

    public bool WasDead { get; set; }

    public int RoleIconIndex => Role switch
    {
        Role.Rezava => 2,
        Role.Scout => 1,
        _ => 0,
    };

    /// <summary>Black for the local player, white for the others, the dead colour once dead.</summary>
    public Color StatTextColor => WasDead ? DeadColor : IsLocalUser ? Color.Black : Color.White;

    public static Color DeadColor => Ostrelan.Platform.Views.ViewResources.Color(DeadColorKey) ?? Color.FromBytes(128, 134, 144);

    /// <summary>Life, ping, damage and kills as the soldier has them now.</summary>
    public void Refresh(IMatchCharacter soldier)
    {
        Health = soldier.IsDead ? 0 : soldier.Life;
        Ping = soldier is CharacterBehaviour character ? character.Ping : 0;
        var stats = soldier.PlayerStats?.BattleStats;
        Damage = stats?.Damage ?? 0;
        Kills = stats?.Kills ?? 0;
        WasDead |= soldier.IsDead;
    }
}
