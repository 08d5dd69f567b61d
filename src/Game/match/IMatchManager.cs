/// <summary>
/// What the game server and client ask of the match manager: whether its match has ended, loading the map on
/// every client, and unloading the match (which shuts the network down and restarts the process).
/// </summary>
public interface IMatchManager
{
    /// <summary>The match has ended. Read on the network thread while checking connect tokens.</summary>
    bool Ended { get; }

    void LoadGame(string map);

    void UnloadGame(float delay);
}
