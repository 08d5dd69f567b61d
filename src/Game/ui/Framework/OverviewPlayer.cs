/*
 * Holds one player's overview details as read-only values set in the constructor, which changes
 * only the name.
 */
using Enums;

namespace VeskCo.Osk.UI.Models;

/// <summary>One player line of the match overview; the name is kept in capitals.</summary>
public sealed class OverviewPlayer
{
    public OverviewPlayer(string playerName, string playerRole, string characterName, int rank, Nation nation, bool isLocalPlayer)
    {
        // A null name becomes empty instead of throwing, and invariant casing gives the same
        // capitals under any system language.
        PlayerName = (playerName ?? string.Empty).ToUpperInvariant();
        PlayerRole = playerRole;
        CharacterName = characterName;
        Rank = rank;
        Nation = nation;
        IsLocalPlayer = isLocalPlayer;
    }

    public string PlayerName { get; }

    public string PlayerRole { get; }

    public string CharacterName { get; }

    public int Rank { get; }

    public Nation Nation { get; }

    public bool IsLocalPlayer { get; }
}
