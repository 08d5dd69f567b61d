/*
 * Takes a soldier's figures once, at construction, into a row that TeamScoreGrid groups by WasDead
 * and then draws. Both constructors set WasDead and IsLocalUser before the text colour, which
 * depends on both.
 */
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Osk.UI.Models;

/// <summary>One row of a team grid after the match.</summary>
public sealed class TeamScoreBoardModel
{
    public const string GreyTextColor = "grey_text";

    public TeamScoreBoardModel(IMatchCharacter soldier)
    {
        Username = soldier.Name;
        Health = soldier.Life;
        var stats = soldier.PlayerStats?.BattleStats;
        // A soldier without PlayerStats or BattleStats gets 0 for kills, damage and score.
        Kills = stats?.Kills ?? 0;
        Damages = stats?.Damage ?? 0;
        Score = stats?.Score ?? 0;
        Role = soldier.Role;
        WasDead = soldier.IsDead;
        IsLocalUser = soldier is IMatchPlayer { IsLocalPlayer: true };
        StatTextColor = IsLocalUser ? Color.Black : Color.White;
        SetTextColorToGrey();
    }

    /// <summary>
    /// Leaves Health, Kills, Damages and Score at 0 and Role at its default.
    /// </summary>
    public TeamScoreBoardModel(string username, bool isLocalUser, bool wasDead)
    {
        Username = username;
        IsLocalUser = isLocalUser;
        WasDead = wasDead;
        StatTextColor = IsLocalUser ? Color.Black : Color.White;
        SetTextColorToGrey();
    }

    public string Username { get; }

    public int Health { get; }

    public int Kills { get; }

    public int Damages { get; }

    public int Score { get; }

    public Role Role { get; }

    public bool WasDead { get; }

    public bool IsLocalUser { get; }

    public Color StatTextColor { get; private set; }

    /// <summary>
    /// Replaces black or white for the dead, the local player included; a living soldier's colour
    /// stays.
    /// </summary>
    public void SetTextColorToGrey()
    {
        if (WasDead)
            StatTextColor = MenuResources.Color(GreyTextColor);
    }
}
