using Ostrelan.Contracts;
using Ostrelan.Platform;

/// <summary>
/// The record of the current or last game of the process (id, server address and port, map, time limit) with
/// two guarded state machines: the match state and the Kestrom service's connection state. One per game
/// session (<c>PersistentData.GameInfo</c>); writers change its contents. Main thread, except that the
/// network thread reads <see cref="GameID"/> and <see cref="Ticket"/> while checking connect tokens, through
/// a reference taken on the main thread.
/// </summary>
public sealed class GameInfo
{
    public enum Game
    {
        Loading = 0,
        Main = 1,
        ConnectingToGame = 2,
        GameStarted = 3,
        GameEnded = 4,
    }

    public enum Kestrom
    {
        Disconnected = 0,
        Connected = 1,
        Authenticated = 2,
    }

    private readonly Dictionary<Kestrom, Kestrom[]> _allowedKestromStates = new()
    {
        [Kestrom.Disconnected] = [Kestrom.Connected],
        [Kestrom.Connected] = [Kestrom.Authenticated, Kestrom.Disconnected],
        [Kestrom.Authenticated] = [Kestrom.Disconnected],
    };

    private readonly Dictionary<Game, Game[]> _allowedGameStates = new()
    {
        [Game.Loading] = [Game.Loading, Game.Main],
        [Game.Main] = [Game.ConnectingToGame],
        [Game.ConnectingToGame] = [Game.GameStarted, Game.Main],
        [Game.GameStarted] = [Game.GameEnded],
        [Game.GameEnded] = [Game.GameEnded, Game.Loading],
    };

    /// <summary>Id of the game to join or being played; none until <see cref="Init"/>, empty after it.</summary>
    public string? GameID { get; set; }

    public int GamePort { get; set; }

    public string GameIP { get; set; } = string.Empty;

    public string Map { get; set; } = string.Empty;

    /// <summary>The match's time limit in seconds.</summary>
    public int TimeLimit { get; set; }

    /// <summary>A time limit the start-up settings set in place of the map's; none keeps the map's.</summary>
    public int? TimeLimitOverride { get; set; }

    /// <summary>A warm-up the start-up settings set in place of the map's; none keeps the map's.</summary>
    public int? WarmupOverride { get; set; }

    /// <summary>The matchmaker's ticket for this game and the local user, sent after the connect token's ids; none offline.</summary>
    public MatchTicket? Ticket { get; set; }

    /// <summary>The game <see cref="Ticket"/> was issued for; a rejoin presents the ticket only to that game.</summary>
    public string? TicketGameId { get; set; }

    public Kestrom KestromState { get; private set; } = Kestrom.Disconnected;

    public Game GameState { get; private set; } = Game.Loading;

    /// <summary>Requests a change of the match state; a change the table does not allow is logged and refused.</summary>
    public bool SetGameState(Game state)
    {
        if (state == GameState)
            return true;
        if (!IsGameStateAllowed(GameState, state))
        {
            PlatformLog.LogError("GameState cannot go from state " + GameState + " to " + state);
            return false;
        }
        PlatformLog.Log("Changed GameState to " + state);
        GameState = state;
        return true;
    }

    public bool IsGameStateAllowed(Game from, Game to) => _allowedGameStates.TryGetValue(from, out Game[]? targets) && targets.Contains(to);

    public bool SetKestromState(Kestrom state)
    {
        if (state == KestromState)
            return true;
        if (!IsKestromStateAllowed(KestromState, state))
        {
            PlatformLog.LogError("KestromState cannot go from state " + KestromState + " to " + state);
            return false;
        }
        PlatformLog.Log("Changed KestromState to " + state);
        KestromState = state;
        return true;
    }

    public bool IsKestromStateAllowed(Kestrom from, Kestrom to) =>
        _allowedKestromStates.TryGetValue(from, out Kestrom[]? targets) && targets.Contains(to);

    /// <summary>Resets the record for a new run of the loading sequence; the state goes to loading whatever it was.</summary>
    public void Init()
    {
        GameID = string.Empty;
        GamePort = 0;
        GameIP = string.Empty;
        Map = "nam";
        TimeLimitOverride = null;
        Ticket = null;
        TicketGameId = null;
        GameState = Game.Loading;
        PlatformLog.Log("Changed GameState to " + Game.Loading);
    }
}
