using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;

public sealed partial class GameServer
{
    /// <summary>Players an offline host takes from the local network at once.</summary>
    public const int DefaultMaxLanPlayers = 10;

    // User ids an offline host has admitted; read and written on the network thread during handshakes.
    private readonly HashSet<string> _lanPlayers = new(StringComparer.Ordinal);

    public int MaxLanPlayers { get; set; } = DefaultMaxLanPlayers;

    /// <summary>
    /// An offline host that is not the single-player game: no matchmaker names its players, so it takes any
    /// client of its game while it has room.
    /// </summary>
    public static bool IsLanHost => Config.ENV == Config.Environment.Offline && !GameNetwork.IsSinglePlayer;

    /// <summary>The user ids holding a seat on this offline host.</summary>
    public IReadOnlyCollection<string> LanPlayers
    {
        get
        {
            lock (_lanPlayers)
                return _lanPlayers.ToArray();
        }
    }

    /// <summary>
    /// Admits a LAN client of this game as the user its token names: a user already seated comes back into
    /// its seat (a reconnect), a new one takes a free seat. The token proves nothing beyond the game id; the
    /// local network is trusted as far as that.
    /// </summary>
    private bool AdmitLanPlayer(IPEndPoint endpoint, ConnectToken claim, NetworkData response, out string? userId)
    {
        userId = null;
        if (claim.UserID.Length == 0)
        {
            return Refuse(response, RejectionCode.UserNotInGame, "no user id");
        }
        lock (_lanPlayers)
        {
            if (!_lanPlayers.Contains(claim.UserID))
            {
                if (_lanPlayers.Count >= MaxLanPlayers)
                {
                    return Refuse(response, RejectionCode.UserNotInGame, $"the game is full ({MaxLanPlayers} players)");
                }
                _lanPlayers.Add(claim.UserID);
            }
        }
        userId = claim.UserID;
        return true;
    }

    // A client that closed its connection gives its seat up; one that dropped keeps it to come back.
    private void FreeLanSeat(NetworkConnection connection)
    {
        if (!IsLanHost || connection.UserId is not { } id)
            return;
        if (_networkManager is { } manager && manager.LiveConnections.Any(c => !ReferenceEquals(c, connection) && c.UserId == id))
            return;
        lock (_lanPlayers)
            _lanPlayers.Remove(id);
    }
}
