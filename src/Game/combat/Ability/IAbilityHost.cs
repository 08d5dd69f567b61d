using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>What abilities need of the match around them: the process's roles and who its players are.</summary>
public interface IAbilityHost
{
    /// <summary>This process decides: a dedicated server, or the in-process server of a single-player game.</summary>
    bool IsServer { get; }

    /// <summary>A connected game client.</summary>
    bool IsClient { get; }

    /// <summary>Server and viewer in one process.</summary>
    bool IsSinglePlayer { get; }

    /// <summary>The logged-in user's account id on this machine; empty when there is none.</summary>
    string LocalPlayerId { get; }

    /// <summary>Server: the connection belongs to the lobby player with that player id.</summary>
    bool IsConnectionOf(NetworkConnection connection, string playerId);

    /// <summary>Where ability models come from; none without bundles (a match built in code).</summary>
    IAbilityAssets? Assets => null;

    /// <summary>The match's network manager, which spawns the entities an ability places.</summary>
    NetworkManager? NetworkManager => null;
}
