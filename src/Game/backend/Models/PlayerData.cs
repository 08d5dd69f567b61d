/*
 * Describes one player through a constructor chain that ends in the five-argument one, where null
 * texts become empty. Only the current unit can change afterwards.
 */
using VeskCo.Osk.Managers;

namespace VeskCo.Models;

/// <summary>A player's public record: the offline player, or another player as the backend describes one.</summary>
public sealed class PlayerData : ICombatUser
{
    public PlayerData()
        : this(string.Empty, string.Empty)
    {
    }

    /// <summary>
    /// Without a backend record the rank starts at 1, with creation date and unit empty.
    /// </summary>
    public PlayerData(string playerId, string displayName)
        : this(playerId, displayName, string.Empty, 1, string.Empty)
    {
    }

    public PlayerData(string userId, string displayName, string createDate, int rank, string? currentUnitId)
    {
        UserID = userId ?? string.Empty;
        DisplayName = displayName ?? string.Empty;
        CreateDate = createDate ?? string.Empty;
        Rank = rank;
        CurrentUnitID = currentUnitId ?? string.Empty;
    }

    public string UserID { get; }

    public string DisplayName { get; }

    public string CreateDate { get; }

    public int Rank { get; }

    /// <summary>
    /// The constructor's null guard doesn't cover later assignments.
    /// </summary>
    public string CurrentUnitID { get; set; }
}
