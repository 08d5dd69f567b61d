using Ostrelan.Platform.DI;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The client's command line as its scenes read it: the match to join, offline practice and its settings, the
/// network overlay. Bound once in the client's composition root; a process without one (a test, the dedicated
/// server) reads <see cref="None"/>.
/// </summary>
public sealed record LaunchOptions
{
    public static readonly LaunchOptions None = new();

    /// <summary>The match the client's match scene joins; none opens no connection.</summary>
    public ClientConnectSettings? Connect { get; init; }

    /// <summary>Shows the network statistics overlay during a match.</summary>
    public bool NetworkStats { get; init; }

    /// <summary>The map of offline practice; none plays the default map when practice is asked for.</summary>
    public string? Practice { get; init; }

    /// <summary>A developer's check: the practice map is the basic-training map with its components driven (see TutorialLevelDriver).</summary>
    public bool TrainingLevel { get; init; }

    /// <summary>The content build offline practice plays from; none finds the client's own.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Seconds of a practice game in place of the map's.</summary>
    public int? TimeLimit { get; init; }

    /// <summary>The unit the player plays in offline practice in place of the last starting soldier; none keeps that one.</summary>
    public int? PracticeUnit { get; init; }

    /// <summary>Metres in front of the player at which the first enemy bot of a practice game stands.</summary>
    public float? BotAhead { get; init; }

    /// <summary>Downloads the bundles and ends the process, in place of the game; none plays the game.</summary>
    public BundleDownloadOptions? DownloadBundles { get; init; }

    /// <summary>Runs the account's start chain headless and reports it (see <see cref="AccountCheck"/>).</summary>
    public bool AccountCheck { get; init; }

    /// <summary>Logs the device in, joins the matchmaking queue and plays the match it finds (see <see cref="QueueStart"/>).</summary>
    public bool Queue { get; init; }

    /// <summary>The services' base address a queued client names in its match; none leaves the environment's.</summary>
    public string? Services { get; init; }

    /// <summary>Real-money purchases validate the local store's receipts as Google Play's against the services (a developer's option).</summary>
    public bool GooglePlayStore { get; init; }

    /// <summary>An item the account check buys after the start's pending purchases: with real money when it has a real-money price, else one with its first price.</summary>
    public string? Buy { get; init; }

    /// <summary>The death-map viewer's points and paths files (a development build's --death-map); none otherwise.</summary>
    public IReadOnlyList<string>? DeathMapFiles { get; init; }

    /// <summary>The options the nearest process-wide container binds, or <see cref="None"/>.</summary>
    public static LaunchOptions Current => CompositionRoot.TryResolve<LaunchOptions>() ?? None;

    /// <summary>The match root's share: the overlay, and where a practice game stands its first enemy bot.</summary>
    public MatchRootOptions MatchRoot => new() { NetworkStats = NetworkStats, FirstEnemyAhead = BotAhead };
}
