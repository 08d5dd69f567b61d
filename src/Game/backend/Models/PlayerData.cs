using VeskCo.Osk.Managers;

namespace VeskCo.Models;

/// <summary>A user known only by id and name, built without the backend (the offline environment).</summary>
public sealed class PlayerData : ICombatUser
{
    public PlayerData(string playerId, string displayName)
    {
        UserID = playerId ?? string.Empty;
        DisplayName = displayName ?? string.Empty;
    }

    public string UserID { get; }

    public string DisplayName { get; }

    public int Rank => 1;

    public string CurrentUnitID => string.Empty;
}
