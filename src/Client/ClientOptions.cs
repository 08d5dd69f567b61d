using System.Globalization;
using Ostrelan.Platform.Raylib;
using VeskCo.Osk.Loading;

namespace Ostrelan.Client;

/// <summary>
/// The client's command line: the window's options, headless running, and the match to join, either from
/// the JSON "local-match" printed (--match FILE --player NAME) or named part by part, or offline practice
/// against bots (--practice [MAP]).
/// </summary>
public sealed record ClientOptions
{
    public const string Usage =
        """
        usage: Ostrelan.Client [--width W] [--height H] [--frames N [--measure-frames M]] [--screenshot FILE] [--headless] [--net-stats] [--fog-off] [--ui-showcase] [--shop-harness] [--developer] [--death-map FILE...] [--google-play-store] [--account-check [--buy ITEM]]
                               [--mode-shots DIR] [--input-script FILE] [--audio-record FILE]
                               [--practice [MAP] [--bot-ahead METRES] [--practice-unit UNIT_ID]] [--training-level] [--time-limit SECONDS]
                               [--match FILE --player NAME]
                               [--server HOST:PORT --game ID --user ID [--ticket EXPIRES:CODE] [--session TICKET] [--services URL]]
                               [--download-bundles [--services URL] [--commit NAME]]
                               [--queue [--services URL]] [--profile NAME]
        """;

    public WindowOptions Window { get; init; } = new() { Title = "Ostrelan", Width = 1280, Height = 720 };

    /// <summary>Runs the same client with no window, at a fixed rate, until the match is over or a signal stops it.</summary>
    public bool Headless { get; init; }

    /// <summary>Shows the network statistics overlay during a match.</summary>
    public bool NetworkStats { get; init; }

    /// <summary>Draws maps without their fog (a developer's view).</summary>
    public bool FogOff { get; init; }

    /// <summary>Adds the shop harness to the client's start (a developer's build only).</summary>
    public bool ShopHarness { get; init; }

    /// <summary>Validates real-money purchases as Google Play's against the services, in place of the desktop's no validation.</summary>
    public bool GooglePlayStore { get; init; }

    /// <summary>Opens the developers' showcase of the menus' popups and overlays instead of the game.</summary>
    public bool UIShowcase { get; init; }

    /// <summary>A development build's developer start screen first (--developer).</summary>
    public bool Developer { get; init; }

    /// <summary>A development build's death-map viewer over these points and paths files (--death-map FILE...).</summary>
    public IReadOnlyList<string>? DeathMapFiles { get; init; }

    /// <summary>A folder for one screenshot of each camera mode the match view enters; or none.</summary>
    public string? ModeShots { get; init; }

    /// <summary>A file that gets one line for each sound the game starts (also without a sound card); or none.</summary>
    public string? AudioRecord { get; init; }

    /// <summary>Input played from a script in place of the mouse and keyboard; or none.</summary>
    public Ostrelan.Platform.InputScript? InputScript { get; init; }

    /// <summary>The match to join; none opens the loading scene.</summary>
    public ClientConnectSettings? Connect { get; init; }

    /// <summary>The map of an offline practice game against bots, played with nothing else running; or none.</summary>
    public string? Practice { get; init; }

    /// <summary>The unit id the player plays in a practice game, in place of the last starting soldier.</summary>
    public int? PracticeUnit { get; init; }

    /// <summary>A developer's check of the basic-training map: practice on it with its components driven.</summary>
    public bool TrainingLevel { get; init; }

    /// <summary>Seconds of a practice game in place of the map's.</summary>
    public int? TimeLimit { get; init; }

    /// <summary>Metres in front of the player at which the first enemy bot of a practice game stands.</summary>
    public float? BotAhead { get; init; }

    /// <summary>Downloads the bundles from the services and ends, in place of the game; or none.</summary>
    public BundleDownloadOptions? DownloadBundles { get; init; }

    /// <summary>What of the command line the scenes read, as the client's composition root binds it.</summary>
    public LaunchOptions Launch => new()
    {
        Connect = Connect,
        NetworkStats = NetworkStats,
        Practice = Practice,
        TrainingLevel = TrainingLevel,
        TimeLimit = TimeLimit,
        BotAhead = BotAhead,
        DownloadBundles = DownloadBundles,
        PracticeUnit = PracticeUnit,
        AccountCheck = AccountCheck,
        Queue = Queue,
        Services = Services,
        GooglePlayStore = GooglePlayStore,
        Buy = Buy,
        DeathMapFiles = DeathMapFiles,
    };

    /// <summary>An item the account check buys (see <see cref="LaunchOptions.Buy"/>).</summary>
    public string? Buy { get; init; }

    /// <summary>Logs the device in against the services, readies its account and reports it, then closes.</summary>
    public bool AccountCheck { get; init; }

    /// <summary>Logs the device in at the services, joins the matchmaking queue and plays the match it finds.</summary>
    public bool Queue { get; init; }

    /// <summary>The services' base address a queued client uses for every service; none keeps the environment's.</summary>
    public string? Services { get; init; }

    /// <summary>A data folder of its own under the user's (another device, so another account); or none.</summary>
    public string? Profile { get; init; }

    /// <summary>The options, or none with the reason.</summary>
    public static ClientOptions? Parse(string[] args, out string error)
    {
        var options = new ClientOptions();
        string? matchFile = null, player = null, server = null, game = null, user = null, ticket = null, session = null, services = null, commit = null;
        bool downloadBundles = false;
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            string arg = args[i];
            switch (arg)
            {
                case "--frames" when int.TryParse(Next(), out var frames) && frames > 0:
                    options = options with { Window = options.Window with { FrameLimit = frames } };
                    break;
                case "--measure-frames" when int.TryParse(Next(), out var measured) && measured > 0:
                    options = options with { Window = options.Window with { MeasuredFrames = measured } };
                    break;
                case "--audio-record" when Next() is { } record:
                    options = options with { AudioRecord = record };
                    break;
                case "--screenshot" when Next() is { } path:
                    options = options with { Window = options.Window with { ScreenshotPath = path } };
                    break;
                case "--width" when int.TryParse(Next(), out var w) && w > 0:
                    options = options with { Window = options.Window with { Width = w } };
                    break;
                case "--height" when int.TryParse(Next(), out var h) && h > 0:
                    options = options with { Window = options.Window with { Height = h } };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fog-off":
                    options = options with { FogOff = true };
                    break;
                case "--net-stats":
                    options = options with { NetworkStats = true };
                    break;
                case "--practice":
                    // The map is optional: a next word that is no option names it.
                    string map = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : VeskCo.Osk.Practice.PracticeScene.DefaultMap;
                    options = options with { Practice = map };
                    break;
                case "--training-level":
                    options = options with { Practice = VeskCo.Osk.Tutorial.TestTutorial.DefaultTutorialMapName, TrainingLevel = true };
                    break;
                case "--time-limit" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds):
                    options = options with { TimeLimit = seconds };
                    break;
                case "--practice-unit" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var unit) && unit > 0:
                    options = options with { PracticeUnit = unit };
                    break;
                case "--bot-ahead" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var metres) && metres is >= 1f and <= 50f:
                    options = options with { BotAhead = metres };
                    break;
                case "--mode-shots" when Next() is { } directory:
                    options = options with { ModeShots = directory };
                    break;
                case "--input-script" when Next() is { } path:
                    string scriptText;
                    try
                    {
                        scriptText = File.ReadAllText(path);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        error = $"cannot read {path}: {e.Message}";
                        return null;
                    }
                    if (Ostrelan.Platform.InputScript.Parse(scriptText, out error) is not { } script)
                        return null;
                    options = options with { InputScript = script };
                    break;
                case "--account-check":
                    options = options with { AccountCheck = true };
                    break;
                case "--queue":
                    options = options with { Queue = true };
                    break;
                case "--profile" when Next() is { } profile:
                    // The name picks a folder: plain names only.
                    if (!Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(profile) || profile.Length > 32)
                    {
                        error = $"--profile \"{profile}\" must be a plain name (letters, digits, '_', '-') of at most 32 characters";
                        return null;
                    }
                    options = options with { Profile = profile };
                    break;
                case "--death-map":
#if DEVELOPMENT_TOOLS
                    var files = new List<string>();
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        files.Add(args[++i]);
                    options = options with { DeathMapFiles = files };
                    break;
#else
                    error = "--death-map is a developer's option: run a Debug build (dotnet run --project src/Client -- --death-map FILE...)";
                    return null;
#endif
                case "--developer":
#if DEVELOPMENT_TOOLS
                    options = options with { Developer = true };
                    break;
#else
                    error = "--developer is a developer's option: run a Debug build (dotnet run --project src/Client -- --developer)";
                    return null;
#endif
                case "--ui-showcase":
                    options = options with { UIShowcase = true };
                    break;
                case "--shop-harness":
#if DEBUG
                    options = options with { ShopHarness = true };
                    break;
#else
                    error = "--shop-harness is a developer's option: run a Debug build (dotnet run --project src/Client -- --shop-harness)";
                    return null;
#endif
                case "--buy" when Next() is { } item:
                    options = options with { Buy = item };
                    break;
                case "--google-play-store":
                    options = options with { GooglePlayStore = true };
                    break;
                case "--match" when Next() is { } path:
                    matchFile = path;
                    break;
                case "--player" when Next() is { } name:
                    player = name;
                    break;
                case "--server" when Next() is { } address:
                    server = address;
                    break;
                case "--game" when Next() is { } id:
                    game = id;
                    break;
                case "--user" when Next() is { } id:
                    user = id;
                    break;
                case "--ticket" when Next() is { } text:
                    ticket = text;
                    break;
                case "--session" when Next() is { } text:
                    session = text;
                    break;
                case "--services" when Next() is { } url:
                    services = url;
                    break;
                case "--download-bundles":
                    downloadBundles = true;
                    break;
                case "--commit" when Next() is { } name:
                    commit = name;
                    break;
                default:
                    error = $"unknown or incomplete option \"{arg}\"";
                    return null;
            }
        }

        if (options.Queue)
        {
            if ((matchFile ?? server ?? game ?? user ?? ticket ?? session ?? player ?? commit) is not null || downloadBundles || options.Practice is not null || options.AccountCheck)
            {
                error = "--queue finds its match itself: it takes no --match, --server, --practice, --account-check or --download-bundles";
                return null;
            }
            if (services is not null && !(Uri.TryCreate(services, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))))
            {
                error = $"--services \"{services}\" is not an https:// address (or http:// on this machine)";
                return null;
            }
            return options with { Services = services?.TrimEnd('/') };
        }

        if (downloadBundles || commit is not null)
        {
            if (!downloadBundles || options.Practice is not null || options.AccountCheck || options.PracticeUnit is not null || options.TimeLimit is not null || options.BotAhead is not null || (matchFile ?? server ?? game ?? user ?? ticket ?? session ?? player) is not null)
            {
                error = "--download-bundles takes only --services and --commit, and --commit needs --download-bundles";
                return null;
            }
            if (commit is not null && !Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(commit))
            {
                error = $"--commit \"{commit}\" is not a bundle commit name";
                return null;
            }
            if (services is not null && !(Uri.TryCreate(services, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))))
            {
                error = $"--services \"{services}\" is not an https:// address (or http:// on this machine)";
                return null;
            }
            return options with { DownloadBundles = new BundleDownloadOptions { Services = services, Commit = commit } };
        }

        if (options.Practice is { } practice)
        {
            if ((matchFile ?? server ?? game ?? user ?? ticket ?? session ?? services ?? player) is not null)
            {
                error = "--practice plays offline and joins no match";
                return null;
            }
            // Map names pick a bundle file: plain names only.
            if (!Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(practice))
            {
                error = $"--practice \"{practice}\" is not a map name";
                return null;
            }
            return options;
        }
        // The menu's practice takes the time limit too; a joined match takes its server's.
        bool joins = matchFile is not null || server is not null;
        if ((options.TimeLimit is not null && joins) || options.BotAhead is not null || options.PracticeUnit is not null)
        {
            error = "--time-limit, --bot-ahead and --practice-unit are for --practice; a joined match takes its server's";
            return null;
        }

        if (matchFile is not null)
        {
            if (player is null || server is not null)
            {
                error = "--match needs --player and takes no --server";
                return null;
            }
            string json;
            try
            {
                json = File.ReadAllText(matchFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot read {matchFile}: {e.Message}";
                return null;
            }
            ClientConnectSettings? fromFile = ClientConnectSettings.FromLocalMatch(json, player, out error);
            return fromFile is null ? null : options with { Connect = fromFile };
        }

        if (server is null)
        {
            if ((game ?? user ?? ticket ?? session ?? services ?? player) is not null)
            {
                error = "name the game server with --server HOST:PORT (or the match with --match)";
                return null;
            }
            return options;
        }

        int colon = server.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(server.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port))
        {
            error = $"--server \"{server}\" is not HOST:PORT";
            return null;
        }
        Ostrelan.Contracts.MatchTicket? parsed = null;
        if (ticket is not null && !ClientConnectSettings.TryTicket(ticket, out parsed))
        {
            error = "--ticket must be EXPIRES:CODE (seconds since 1970, then the code in Base64)";
            return null;
        }
        var connect = ClientConnectSettings.Check(
            new ClientConnectSettings(server[..colon], port, game ?? string.Empty, user ?? string.Empty, parsed, session ?? string.Empty, services),
            out error);
        return connect is null ? null : options with { Connect = connect };
    }
}
