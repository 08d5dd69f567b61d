/*
 * Turns configuration text into MatchmakerOptions, checking each value before any is used. Parse
 * reads the numbers through Number, then the port range, the maps and the server program, and
 * stops at the first bad one with null and a message. A setting that is absent keeps the default
 * from MatchmakerOptions, except the program, which RepositoryServer looks for.
 */
using System.Globalization;

namespace Ostrelan.Services.Matchmaking;

/// <summary>
/// The matchmaker's settings from the services' configuration: "MatchSize" (players, default 2),
/// "LongestWait" (seconds, default 30), "Maps" (comma-separated, default "outpost"), "ServerProgram" (the
/// dedicated server's .dll; default the repository's Release build when it is there), "ServerPorts"
/// ("FIRST-LAST", default 25100-25199), "ReadyTimeout" (seconds, default 90), "MatchTimeLimit" and
/// "MatchWarmup" (seconds; default the map's) and "ConnectionExpiry" (seconds, default 30).
/// </summary>
public static class MatchmakerCommandLine
{
    public static MatchmakerOptions? Parse(IConfiguration configuration, string contentRoot, out string error)
    {
        error = string.Empty;
        var options = new MatchmakerOptions();
        // Each || stops at the first failure, so error describes one setting, the first bad one in
        // this order.
        if (!Number(configuration, "MatchSize", 1, 10, ref error, out var size) ||
            !Number(configuration, "LongestWait", 0, 3600, ref error, out var wait) ||
            !Number(configuration, "ReadyTimeout", 5, 3600, ref error, out var ready) ||
            !Number(configuration, "MatchTimeLimit", 0, 1023, ref error, out var limit) ||
            !Number(configuration, "MatchWarmup", 0, 30, ref error, out var warmup) ||
            !Number(configuration, "ConnectionExpiry", 5, 3600, ref error, out var expiry))
        {
            return null;
        }

        int first = options.FirstServerPort, last = options.LastServerPort;
        if (configuration["ServerPorts"] is { } range)
        {
            // Split into two parts at most, so "25100-25199-1" leaves "25199-1" as the second,
            // which does not parse. "25100-25100" is a valid range of one port.
            var parts = range.Split('-', 2);
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last) || first < 1 || last > 65535 || first > last)
            {
                error = $"ServerPorts \"{range}\" must be FIRST-LAST, ports 1 to 65535.";
                return null;
            }
        }

        IReadOnlyList<string> maps = options.Maps;
        if (configuration["Maps"] is { } mapText)
        {
            // Order is kept, as it is the order of preference. "a, ,b" gives a and b; "," gives no
            // maps and is refused.
            maps = mapText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (maps.Count == 0 || maps.Any(m => !ContentStore.IsPlainName(m)))
            {
                error = $"Maps \"{mapText}\" must be plain map names separated by commas.";
                return null;
            }
        }

        // Absent and empty differ: absent falls back to the repository's build, empty is an error.
        // Whether a given file exists is not checked here but by the matchmaker before each start.
        var program = configuration["ServerProgram"];
        if (program is { Length: 0 })
        {
            error = "ServerProgram is empty; give the dedicated server's .dll.";
            return null;
        }

        // Null means "not set", so a 0 is kept: LongestWait 0 lets a match start at once with
        // whoever waits. TimeLimit and Warmup pass on null, which keeps the map's.
        return options with
        {
            MatchSize = size ?? options.MatchSize,
            LongestWait = wait is { } w ? TimeSpan.FromSeconds(w) : options.LongestWait,
            ReadyTimeout = ready is { } r ? TimeSpan.FromSeconds(r) : options.ReadyTimeout,
            ConnectionExpiry = expiry is { } e ? TimeSpan.FromSeconds(e) : options.ConnectionExpiry,
            TimeLimit = limit,
            Warmup = warmup,
            FirstServerPort = first,
            LastServerPort = last,
            Maps = maps,
            ServerProgram = program is null ? RepositoryServer(contentRoot) : Path.GetFullPath(program),
        };
    }

    /// <summary>
    /// An absent setting succeeds with a null value, which lets the caller tell it from 0. Signs,
    /// spaces and empty text are refused, as is a number out of range: MatchSize "11" fails against
    /// 1 to 10.
    /// </summary>
    private static bool Number(IConfiguration configuration, string name, int min, int max, ref string error, out int? value)
    {
        value = null;
        if (configuration[name] is not { } text)
            return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            value = n;
            return true;
        }

        error = $"{name} \"{text}\" must be a whole number from {min} to {max}.";
        return false;
    }

    // The checkout's Release build of the dedicated server, beside the content directory, when it is there.
    private static string? RepositoryServer(string contentRoot)
    {
        // The trailing separator must go first, or the "parent" of "/repo/content/" would be
        // "/repo/content" instead of "/repo". A root directory has no parent and gives null.
        var repository = Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar));
        if (repository is null)
            return null;
        var dll = Path.Combine(repository, "src", "Server", "bin", "Release", "net10.0", "Ostrelan.Server.dll");
        return File.Exists(dll) ? dll : null;
    }
}
