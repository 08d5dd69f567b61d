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
}
