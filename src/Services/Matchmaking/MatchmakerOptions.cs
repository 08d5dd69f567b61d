namespace Ostrelan.Services.Matchmaking;

/// <summary>
/// Settings of the presence service and the matchmaker: how many players a match takes, the longest a player
/// waits before a smaller match starts, the maps, the dedicated server to start and the ports it may take, how
/// long it may take to report ready, and the match's time limit and warm-up.
/// </summary>
public sealed record MatchmakerOptions
{
    // Shared defaults, so two option records made alike compare equal.
    private static readonly string[] DefaultMaps = ["outpost"];
    private static readonly IReadOnlyDictionary<string, string> NoVariables = new Dictionary<string, string>().AsReadOnly();

    public int MatchSize { get; init; } = 2;

    /// <summary>The longest a player waits; then a match starts with whoever waits with it.</summary>
    public TimeSpan LongestWait { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The maps matches are played on, in order of preference; a match takes the first all its players have.</summary>
    public IReadOnlyList<string> Maps { get; init; } = DefaultMaps;

    /// <summary>The dedicated server's program (its .dll runs under dotnet); none starts no matches.</summary>
    public string? ServerProgram { get; init; }

    /// <summary>The address the players reach the game servers at; the servers listen on it too.</summary>
    public string ServerHost { get; init; } = "127.0.0.1";

    public int FirstServerPort { get; init; } = 25100;

    public int LastServerPort { get; init; } = 25199;

    /// <summary>The longest a started server may take to report its match ready; then it is stopped.</summary>
    public TimeSpan ReadyTimeout { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>The longest a server may run at all; then it is stopped (a match nobody joins ends so).</summary>
    public TimeSpan LongestMatch { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Seconds of the match's clock; none keeps the map's.</summary>
    public int? TimeLimit { get; init; }

    /// <summary>Seconds of warm-up; none keeps the map's.</summary>
    public int? Warmup { get; init; }

    /// <summary>Silence after which a presence connection is closed.</summary>
    public TimeSpan ConnectionExpiry { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>More variables for the servers' environment (where the content build is, say).</summary>
    public IReadOnlyDictionary<string, string> ServerEnvironment { get; init; } = NoVariables;

    /// <summary>How often the matchmaker looks at the queue and its servers.</summary>
    public TimeSpan Tick { get; init; } = TimeSpan.FromMilliseconds(250);
}
