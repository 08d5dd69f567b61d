using Tavrin.Network;

/// <summary>
/// What the game server, client, lobby and soldiers ask of the match manager: its map, whether its level has
/// loaded and its match has ended, loading the map on every client (or one), and unloading the match (which
/// shuts the network down and restarts the process).
/// </summary>
public interface IMatchManager
{
    /// <summary>The match has ended. Read on the network thread while checking connect tokens.</summary>
    bool Ended { get; }

    /// <summary>The match level has finished loading.</summary>
    bool Loaded { get; }

    /// <summary>The map of the match; empty before one is chosen.</summary>
    string Map { get; }

    /// <summary>Tells one client which map to load (a player who joins or rejoins).</summary>
    void LoadGame(string map, NetworkConnection connection);

    void LoadGame(string map);

    void UnloadGame(float delay);
}
