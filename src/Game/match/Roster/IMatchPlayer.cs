using Tavrin.Network;

/// <summary>A human player's soldier as the match sees it: tied to its lobby player by the player id.</summary>
public interface IMatchPlayer : IMatchCharacter
{
    string PlayerId { get; }

    bool IsLocalPlayer { get; }

    /// <summary>The soldier's set-up is complete; the match starts only once every player's soldier has loaded.</summary>
    bool IsLoaded { get; }

    /// <summary>The connection that controls the soldier; null while the server does.</summary>
    NetworkConnection? Controller { get; }

    /// <summary>Server: hands the soldier to a client's connection.</summary>
    void AssignControl(NetworkConnection? connection);

    /// <summary>Server: keeps the soldier under the server's own control.</summary>
    void TakeControl();
}
