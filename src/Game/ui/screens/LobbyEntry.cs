using Enums;

namespace VeskCo.Osk.UI.Views;

/// <summary>A lobby player as the overview and the scorecard read it, in the lobby's joining order.</summary>
public readonly record struct LobbyEntry(string Id, string Name, Role Role, string CharacterName, int Rank, Nation Nation, Team Team, IMatchCharacter? Soldier)
{
    /// <summary>The network root's lobby players, or none while no match is there.</summary>
    public static IReadOnlyList<LobbyEntry>? FromNetwork()
    {
        if (GameNetwork.Instance is not { } network || !network)
            return null;
        var entries = new List<LobbyEntry>(network.LobbyPlayers.Count);
        foreach (var (id, p) in network.LobbyPlayers)
        {
            if (p is null || !p)
                continue;
            var character = p.Character;
            Nation nation = character?.Data is { HasData: true } unit ? unit.Nation : Nation.None;
            entries.Add(new LobbyEntry(id, p.Name, p.Role, character?.CharacterName ?? string.Empty, p.Rank, nation, p.Team, p.Soldier));
        }

        return entries;
    }
}
