/*
 * Turns the command line into one recorded match and one JSON object for the clients. Run has
 * TryRead check the options into a MatchSpec, maps unit ids to catalog tokens with SoldierTokens,
 * and has Prepare find or make an account and soldiers per player. Only then does it record the
 * match, because the record needs the account and character ids; tickets and sessions follow once
 * the record is accepted. State lives in the stores of the opened installation, so accounts and
 * soldiers outlast the run while the specs do not.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Contracts;

namespace Ostrelan.Services.Commands;

/// <summary>
/// "local-match": records a match on this machine (game id, map, its server's address, the players with
/// their soldiers), issues each player's match ticket and makes the session its client presents, and
/// prints what the clients need as one JSON object. Each player name is one local account, made on its
/// first match and kept for the next; its listed soldiers are granted once, and the first is the one it
/// brings. The soldiers come from the catalog the services last took from their content.
/// </summary>
public static class LocalMatchCommand
{
    public const string Usage =
        "local-match --Map=MAP --Player=NAME:UNIT[,UNIT…] [--Player=…] [--GameId=ID] [--Host=127.0.0.1] [--GamePort=25006] [--TicketMinutes=60]";

    /// <summary>The kind of linked id that names a local-match player; no log-in takes it.</summary>
    public const string LocalKind = "local";

    private const string SoldierIdKey = "soldier_id";

    /// <summary>
    /// Handed to CommandOptions.Parse as the option names of this command; an option added to
    /// TryRead belongs here and in Usage too.
    /// </summary>
    private static readonly string[] Names = ["Map", "Player", "GameId", "Host", "GamePort", "TicketMinutes"];

    /// <summary>
    /// Returns 0 once the JSON is printed, 1 when the game id is already recorded, and 2 for bad
    /// options or a unit without a token. Messages go to errors, so output carries nothing but the
    /// JSON.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var options = CommandOptions.Parse(args, Names, out var error);
        if (options is null || !TryRead(options, out var match, out error))
        {
            errors.WriteLine(error);
            errors.WriteLine("Usage: " + Usage);
            return 2;
        }

        // The running services' catalog stands; the content is read only when the services never ran here.
        var installation = Installation.Open(options.Settings, TimeProvider.System);
        // With an empty catalog every unit would fail the check below. The ContentStore
        // constructor throws when its directory is missing, so the content folder has to exist
        // only in this case.
        if (installation.GameData.Catalog().Count == 0)
            installation.GameData.Import(new ContentStore(options.Settings.ContentRoot));
        var tokens = SoldierTokens(installation);
        foreach (var player in match.Players)
        {
            // Units are checked for every player before Prepare makes the first account, so a
            // mistyped unit leaves no accounts or soldiers behind. Prepare relies on this when it
            // indexes the tokens without a test.
            foreach (var unit in player.Units)
            {
                if (!tokens.ContainsKey(unit))
                {
                    errors.WriteLine($"No soldier token in the catalog grants unit {unit} (player \"{player.Name}\").");
                    return 2;
                }
            }
        }

        // ToList runs Prepare once per player, here. The result is walked twice below, and a lazy
        // query would repeat the account and soldier writes on the second walk.
        var placed = match.Players.Select(player => Prepare(installation, tokens, player)).ToList();
        // A false result ends the run before any ticket or session is made.
        if (!installation.Matches.Record(match.GameId, match.Map, match.Host, match.Port, [.. placed.Select(p => (p.AccountId, p.CharacterId))]))
        {
            errors.WriteLine($"A game \"{match.GameId}\" is recorded already; choose another --GameId.");
            return 1;
        }

        // Taken once, so the tickets of one match share a single expiry.
        var expires = installation.Clock.GetUtcNow().AddMinutes(match.TicketMinutes);
        var players = new JsonArray();
        // Zip pairs by position: placed was built from match.Players in the same order, so each
        // name meets its own account and character.
        foreach (var (player, p) in match.Players.Zip(placed))
        {
            // The ticket is issued for this game id and this account together, so each player
            // needs its own.
            var ticket = MatchTicket.Issue(installation.MatchSecret.Key, match.GameId, p.AccountId, expires);
            players.Add(new JsonObject
            {
                ["name"] = player.Name,
                ["userId"] = p.AccountId,
                ["characterId"] = p.CharacterId,
                ["unitId"] = player.Units[0],
                ["ticket"] = new JsonObject { ["expiresAt"] = ticket.ExpiresAt, ["code"] = Convert.ToBase64String(ticket.Code) },
                ["session"] = installation.Sessions.Create(p.AccountId),
            });
        }

        // The services address is the loopback address with the port from the settings, while host
        // and port name the game server given by the options.
        output.WriteLine(new JsonObject
        {
            ["services"] = $"http://127.0.0.1:{options.Settings.Port.ToString(CultureInfo.InvariantCulture)}",
            ["gameId"] = match.GameId,
            ["map"] = match.Map,
            ["host"] = match.Host,
            ["port"] = match.Port,
            ["players"] = players,
        }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    /// <summary>
    /// TryRead builds these with at least one unit, each above 0, which is why Run may read
    /// Units[0]. The order matters: the first unit is the one brought.
    /// </summary>
    private sealed record PlayerSpec(string Name, IReadOnlyList<int> Units);

    private sealed record MatchSpec(string GameId, string Map, string Host, int Port, int TicketMinutes, IReadOnlyList<PlayerSpec> Players);

    /// <summary>
    /// On true, match is filled and error is empty; on false, match is null and error holds the
    /// text to print, so the result must be tested before match is used.
    /// </summary>
    private static bool TryRead(CommandOptions options, out MatchSpec match, out string error)
    {
        match = null!;
        // Without --GameId, four random bytes become eight hex digits after "local-", which also
        // passes the plain-name check below.
        var gameId = options.One("GameId") ?? "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        var map = options.One("Map");
        var host = options.One("Host") ?? "127.0.0.1";
        // These defaults survive only when the option is absent, because the pattern then fails
        // before TryParse writes to the variable. NumberStyles.None refuses signs and spaces, so
        // "+80" is an error.
        int port = 25006, minutes = 60;
        if (!ContentStore.IsPlainName(gameId))
            error = $"--GameId \"{gameId}\" must be a plain name (letters, digits, '.', '_', '-').";
        else if (string.IsNullOrWhiteSpace(map) || !ContentStore.IsPlainName(map))
            error = "--Map must name the map (letters, digits, '.', '_', '-').";
        else if (string.IsNullOrWhiteSpace(host) || host.Length > 253 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            error = $"--Host \"{host}\" is no host name or address.";
        else if (options.One("GamePort") is { } portText && !(int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535))
            error = $"--GamePort \"{portText}\" is not a port number (1 to 65535).";
        else if (options.One("TicketMinutes") is { } minutesText && !(int.TryParse(minutesText, NumberStyles.None, CultureInfo.InvariantCulture, out minutes) && minutes is > 0 and <= 24 * 60))
            error = $"--TicketMinutes \"{minutesText}\" must be 1 to 1440.";
        else if (options.All("Player").Count == 0)
            error = "Name at least one --Player=NAME:UNIT.";
        else
            error = "";
        // The chain above stops at the first broken rule, so one problem is reported per run.
        if (error.Length > 0)
            return false;

        var players = new List<PlayerSpec>();
        foreach (var text in options.All("Player"))
        {
            // "Ann:3,5" splits into the name "Ann" and the units 3 and 5. Without a colon there
            // are no units, and the text is refused below.
            var parts = text.Split(':', 2);
            var units = parts.Length == 2 ? parts[1].Split(',') : [];
            var ids = new List<int>();
            foreach (var unit in units)
            {
                if (int.TryParse(unit, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0)
                    ids.Add(id);
            }

            // Unreadable ids were left out of ids, so a differing count reveals them: "Ann:3,x"
            // gives one id for two units and is refused rather than shortened.
            if (!ContentStore.IsPlainName(parts[0]) || parts[0].Length > 25 || ids.Count == 0 || ids.Count != units.Length)
            {
                error = $"--Player \"{text}\" must be NAME:UNIT[,UNIT…], a plain name of at most 25 characters and unit ids.";
                return false;
            }

            // A name stands for one account, so a repeated name would enter the same account
            // twice.
            if (players.Any(p => p.Name == parts[0]))
            {
                error = $"The player \"{parts[0]}\" is named twice.";
                return false;
            }

            players.Add(new PlayerSpec(parts[0], ids));
        }

        match = new MatchSpec(gameId, map!, host, port, minutes, players);
        return true;
    }

    // Unit id to its soldier token (item id and display name), the first token of the catalog for each unit.
    private static Dictionary<int, (string ItemId, string Name)> SoldierTokens(Installation installation)
    {
        var tokens = new Dictionary<int, (string, string)>();
        foreach (var item in installation.GameData.Catalog())
        {
            if (item.ItemClass != Http.CloudScript.SoldierTokenClass || item.CustomData is null)
                continue;
            // The id must be a JSON string of digits: {"soldier_id":"12"} maps unit 12, while the
            // bare number 12 is passed over.
            if (JsonNode.Parse(item.CustomData)?[SoldierIdKey] is JsonValue v && v.TryGetValue<string>(out var text) &&
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var unit))
            {
                tokens.TryAdd(unit, (item.ItemId, item.DisplayName));
            }
        }

        return tokens;
    }

    // The player's local account (made on its first match) with a soldier of each listed unit; the first brought.
    private static (string AccountId, string CharacterId) Prepare(Installation installation, Dictionary<int, (string ItemId, string Name)> tokens, PlayerSpec player)
    {
        // The lookup goes by the linked id, not the display name, so the link made below is what
        // lets the next run find this account again.
        var account = installation.Accounts.FindByLinkedId(LocalKind, player.Name)?.Id;
        if (account is null)
        {
            account = installation.Accounts.Create(player.Name);
            installation.Accounts.Link(account, LocalKind, player.Name, force: false);
        }

        var owned = installation.PlayerData.Characters(account);
        var brought = "";
        foreach (var unit in player.Units)
        {
            var (type, name) = tokens[unit];
            // A soldier is owned already when a character's type equals the token's item id;
            // AddCharacter runs only when none matches, which keeps later runs from granting it
            // again.
            var character = owned.FirstOrDefault(c => c.Type == type)?.Id ?? installation.PlayerData.AddCharacter(account, name, type);
            if (brought.Length == 0)
                brought = character;
        }

        // Written on each run, so the stored choice follows the first unit listed this time. The
        // value is a character id, although the key speaks of a unit.
        installation.PlayerData.UpdateUserData(account, new Dictionary<string, string> { ["CurrentUnitId"] = brought }, [], "Public");
        return (account, brought);
    }
}
