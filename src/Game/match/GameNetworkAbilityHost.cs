using VeskCo.Osk.Managers;
using Tavrin.Network;
using VeskCo.Osk.Ability;

/// <summary>The match's answers to its abilities: the roles of <see cref="GameNetwork"/> and the lobby's players.</summary>
public sealed class GameNetworkAbilityHost(ICombatUserService? users, IAbilityAssets? assets = null) : IAbilityHost
{
    public bool IsServer => GameNetwork.IsServer;

    public bool IsClient => GameNetwork.IsClient;

    public bool IsSinglePlayer => GameNetwork.IsSinglePlayer;

    public IAbilityAssets? Assets => assets;

    public NetworkManager? NetworkManager => GameNetwork.Instance is { } network ? network.NetworkManager : null;

    public string LocalPlayerId => users?.GetLocalPlayer().UserID ?? string.Empty;

    /// <summary>The connection's lobby player has that id (or, before its lobby player exists, its admitted user id does).</summary>
    public bool IsConnectionOf(NetworkConnection connection, string playerId) => connection.Player switch
    {
        LobbyPlayer lobbyPlayer => lobbyPlayer.PlayerId == playerId,
        _ => connection.UserId is { Length: > 0 } userId && userId == playerId,
    };
}
