/*
 * Turns a JSON file or environment variables into one checked match description. Both sources are
 * reduced to the same texts and player list and meet in Parse, which reads the seconds, runs Check
 * and builds the record. A failure travels back as an error text, which Refused logs while giving
 * the caller null. Apply and MatchReadyRecords then hand an accepted match on, as fields of the
 * game record and as one dictionary per player.
 */
using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk.Server;

/// <summary>
/// The match a dedicated server runs until a matchmaker hands it one: game id, map, time limit and players,
/// from a JSON file named by <c>OSTRELAN_MATCH_FILE</c>, else from <c>OSTRELAN_GAME_ID</c>, <c>OSTRELAN_MAP</c>,
/// <c>OSTRELAN_TIME_LIMIT</c>, <c>OSTRELAN_WARMUP</c> and <c>OSTRELAN_PLAYERS</c> ("user:character:team", separated
/// by commas). The time limit and the warm-up, in seconds, are optional and replace the map's.
/// </summary>
public sealed record ServerMatchSettings(string GameId, string Map, int? TimeLimit, IReadOnlyList<ServerMatchPlayer> Players)
{
    public const string FileVariable = "OSTRELAN_MATCH_FILE";
    public const string GameIdVariable = "OSTRELAN_GAME_ID";
    public const string MapVariable = "OSTRELAN_MAP";
    public const string TimeLimitVariable = "OSTRELAN_TIME_LIMIT";
    public const string PlayersVariable = "OSTRELAN_PLAYERS";
    public const string WarmupVariable = "OSTRELAN_WARMUP";

    /// <summary>Seconds of warm-up in place of the map's, or none.</summary>
    public int? Warmup { get; init; }

    /// <summary>The settings of the process environment; none when no game id is set; a bad value is logged and leaves none.</summary>
    public static ServerMatchSettings? FromEnvironment()
    {
        // A named file wins outright: the other variables are not consulted, even when the file is
        // refused.
        if (Application.GetEnvironmentVariable(FileVariable) is { Length: > 0 } path)
            return FromFile(path);
        string? gameId = Application.GetEnvironmentVariable(GameIdVariable);
        // A blank game id means that no match is configured, so it returns null without logging;
        // every later failure goes through Refused.
        if (string.IsNullOrWhiteSpace(gameId))
            return null;
        return Parse(gameId, Application.GetEnvironmentVariable(MapVariable), Application.GetEnvironmentVariable(TimeLimitVariable),
            Application.GetEnvironmentVariable(WarmupVariable), ParsePlayers(Application.GetEnvironmentVariable(PlayersVariable) ?? string.Empty),
            out string error) ?? Refused(error);
    }

    /// <summary>{"gameId", "map", "timeLimit" and "warmup" (optional), "players": [{"userId", "character", "team"}]}.</summary>
    public static ServerMatchSettings? FromFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused($"cannot read {path}: {e.Message}");
        }
        if (!PlainJson.TryDecode(text, out object? value) || value is not IReadOnlyDictionary<string, object?> json)
            return Refused($"{path} is not a JSON object");
        var players = new List<ServerMatchPlayer>();
        // A missing "players", or one that is not a list, leaves the list empty, which Check
        // refuses later.
        if (json.GetValueOrDefault("players") is IEnumerable<object?> list)
        {
            foreach (object? item in list)
            {
                // One bad entry refuses the whole file. The team must have been decoded as an int,
                // so the text "1" does not match; its range is left to Check.
                if (item is not IReadOnlyDictionary<string, object?> player
                    || player.GetValueOrDefault("userId") is not string user
                    || player.GetValueOrDefault("team") is not int team)
                {
                    return Refused($"{path}: each player needs \"userId\" (text) and \"team\" (1 or 2)");
                }
                players.Add(new ServerMatchPlayer(user, player.GetValueOrDefault("character") as string ?? string.Empty, team));
            }
        }
        return Parse(json.GetValueOrDefault("gameId") as string, json.GetValueOrDefault("map") as string,
            NumberText(json.GetValueOrDefault("timeLimit")), NumberText(json.GetValueOrDefault("warmup")), players, out string error) ?? Refused(error);
    }

    /// <summary>
    /// Brings JSON values to the text form the variables have, so that TrySeconds applies one rule
    /// to both: 300 becomes "300" and passes, 2.5 becomes "2.5" and is refused. Null stays null,
    /// meaning not given.
    /// </summary>
    private static string? NumberText(object? value) => value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null if any entry is malformed, which Check reports just like an empty list.
    /// "ann:medic:1, bob::2," gives two players, the second with an empty character, since empty
    /// entries between commas are dropped; "ann:1" has two parts and fails the whole text.
    /// </summary>
    private static List<ServerMatchPlayer>? ParsePlayers(string text)
    {
        var players = new List<ServerMatchPlayer>();
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = entry.Split(':');
            if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int team))
                return null;
            players.Add(new ServerMatchPlayer(parts[0], parts[1], team));
        }
        return players;
    }

    private static ServerMatchSettings? Parse(string? gameId, string? map, string? timeLimit, string? warmupText, List<ServerMatchPlayer>? players, out string error)
    {
        // The first failure ends the condition, so its error is not overwritten by the second
        // call. Bad seconds are therefore reported before a bad id, map or player.
        if (!TrySeconds(timeLimit, "time limit", out int? limit, out error) || !TrySeconds(warmupText, "warm-up", out int? warmup, out error))
            return null;
        error = Check(gameId, map, players);
        // Check has ruled out null by here. It judged the trimmed names, so the trimmed names are
        // what must be stored.
        return error.Length > 0 ? null : new ServerMatchSettings(gameId!.Trim(), map!.Trim(), limit, players!) { Warmup = warmup };
    }

    /// <summary>
    /// Blank text succeeds with null seconds, which leaves the map's own value in force, whereas
    /// "0" is a real value of 0. NumberStyles.None admits digits alone, so "-5" and "1.5" fail, as
    /// does a number too large for an int.
    /// </summary>
    private static bool TrySeconds(string? text, string what, out int? seconds, out string error)
    {
        seconds = null;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
            return true;
        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            seconds = value;
            return true;
        }
        error = $"the {what} \"{text}\" is not a whole number of seconds";
        return false;
    }

    /// <summary>
    /// Returns the first problem found, or an empty string when the match is acceptable; Parse
    /// relies on that length to decide.
    /// </summary>
    private static string Check(string? gameId, string? map, List<ServerMatchPlayer>? players)
    {
        if (string.IsNullOrWhiteSpace(gameId) || !IsPlainName(gameId))
            return "the game id must be a plain name (letters, digits, '.', '_', '-')";
        if (string.IsNullOrWhiteSpace(map) || !IsPlainName(map))
            return "the map must be a plain name (letters, digits, '.', '_', '-')";
        if (players is null || players.Count == 0)
            return "name at least one player as user:character:team";
        // This is where the team range is enforced for both sources: "ann:medic:3" gets through
        // ParsePlayers and is refused here. An empty character is accepted.
        if (players.FirstOrDefault(p => p.UserId.Length == 0 || p.Team is not (1 or 2)) is { } bad)
            return $"the player \"{bad.UserId}\" needs a user id and team 1 or 2";
        return string.Empty;
    }

    /// <summary>
    /// Surrounding spaces are ignored, so " map_01 " passes as six characters; a space inside, a
    /// slash or a non-ASCII letter does not.
    /// </summary>
    private static bool IsPlainName(string text) =>
        text.Trim().Length is > 0 and <= 64 && text.Trim().All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>
    /// Returns null, typed as the settings, so that callers can log and give up in one expression
    /// after "??".
    /// </summary>
    private static ServerMatchSettings? Refused(string error)
    {
        PlatformLog.LogError("The match settings are refused: " + error);
        return null;
    }

    /// <summary>Puts the match in the game record.</summary>
    public void Apply(GameInfo info)
    {
        info.GameID = GameId;
        info.Map = Map;
        // Null is written too, so applying a match without a time limit or warm-up clears any
        // override already in the record.
        info.TimeLimitOverride = TimeLimit;
        info.WarmupOverride = Warmup;
    }

    /// <summary>The match-ready records of the players.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, object?>> MatchReadyRecords() =>
        Players.Select(p => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>
        {
            ["playfab_id"] = p.UserId,
            ["playfab_unit_id"] = p.Character,
            ["team"] = p.Team,
        }).ToList();
}

/// <summary>
/// Building one checks nothing; a non-empty UserId and a Team of 1 or 2 hold once Check has
/// accepted the list.
/// </summary>
public sealed record ServerMatchPlayer(string UserId, string Character, int Team);
