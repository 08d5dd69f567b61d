namespace VeskCo.Osk.Managers;

/// <summary>A player as the match sees one.</summary>
public interface ICombatUser
{
    string UserID { get; }

    string DisplayName { get; }

    /// <summary>The player's rank, at least 1.</summary>
    int Rank { get; }

    /// <summary>The id of the soldier the player has selected.</summary>
    string CurrentUnitID { get; }

    /// <summary>When the account was made, in the RFC 1123 pattern; empty when unknown.</summary>
    string CreateDate => string.Empty;
}
