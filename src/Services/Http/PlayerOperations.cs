using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>A player's data: its combined information, soldiers, user data and statistics, and the backend's time.</summary>
public static class PlayerOperations
{
    public const int MaxUserDataKeys = 50;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 100_000;

    private static readonly string[] Permissions = ["Private", "Public"];

    /// <summary>A player reads its own account in full and another player's public part; the server reads any in full.</summary>
    public static JsonObject CombinedInfo(BackendCall call)
    {
        var flags = InfoRequest.From(call.Body.Object("InfoRequestParameters"));
        if (OtherPlayer(call) is { } other)
            return new JsonObject { ["PlayFabId"] = other, ["InfoResultPayload"] = Http.CombinedInfo.BuildPublic(call.Services, other, flags) };
        var accountId = call.Caller.AccountFor(call.Body.Text("PlayFabId"));
        return new JsonObject
        {
            ["PlayFabId"] = accountId,
            ["InfoResultPayload"] = Http.CombinedInfo.Build(call.Services, accountId, flags, ownAccount: call.Caller.IsPlayer),
        };
    }

    /// <summary>Soldiers are public: any player may list another's, as profiles and the match lobby show them.</summary>
    public static JsonObject Characters(BackendCall call)
    {
        var accountId = OtherPlayer(call) is { } other
            ? call.Services.GetRequiredService<AccountStore>().Find(other)?.Id ?? throw ServiceError.AccountNotFound("No such player.").ToException()
            : ExistingAccount(call);
        return new JsonObject { ["Characters"] = Http.CombinedInfo.Characters(call.Services.GetRequiredService<PlayerDataStore>().Characters(accountId)) };
    }

    public static JsonObject GetUserData(BackendCall call)
    {
        var accountId = ExistingAccount(call);
        var entries = call.Services.GetRequiredService<PlayerDataStore>().UserData(accountId, call.Body.Texts("Keys"));
        return new JsonObject { ["Data"] = Http.CombinedInfo.UserData(entries) };
    }

    /// <summary>
    /// Writes the texts of "Data" (a null value removes its key) and removes "KeysToRemove"; other keys
    /// stay. Keys are plain and short, values bounded, so one account cannot fill the disk.
    /// </summary>
    public static JsonObject UpdateUserData(BackendCall call)
    {
        var accountId = ExistingAccount(call);
        var permission = call.Body.Text("Permission") ?? "Private";
        if (!Permissions.Contains(permission))
            throw ServiceError.InvalidParams("\"Permission\" must be \"Private\" or \"Public\".").ToException();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var remove = new List<string>(call.Body.Texts("KeysToRemove") ?? []);
        foreach (var (key, value) in call.Body.Object("Data") ?? [])
        {
            if (value is null)
                remove.Add(key);
            else if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length <= MaxValueLength)
                values[key] = v.GetValue<string>();
            else
                throw ServiceError.InvalidParams($"The value of \"{Shorten(key)}\" must be a text of at most {MaxValueLength} characters.").ToException();
        }

        if (values.Count + remove.Count > MaxUserDataKeys)
            throw ServiceError.InvalidParams($"At most {MaxUserDataKeys} keys per call.").ToException();
        foreach (var key in values.Keys.Concat(remove))
        {
            if (key.Length is 0 or > MaxKeyLength || key.Any(char.IsControl))
                throw ServiceError.InvalidParams($"The key \"{Shorten(key)}\" must be 1 to {MaxKeyLength} characters without control characters.").ToException();
        }

        call.Services.GetRequiredService<PlayerDataStore>().UpdateUserData(accountId, values, remove, permission);
        return new JsonObject { ["DataVersion"] = 0 };
    }

    /// <summary>The statistics' names that earlier servers posted, each with the name the game reads.</summary>
    public static readonly IReadOnlyDictionary<string, string> LegacyStatisticNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["games_played"] = "GamesPlayed",
        ["games_won"] = "GamesWon",
        ["kills"] = "Kills",
        ["score"] = "Score",
        ["xp"] = "XP",
    };

    public const string XP = "XP";
    public const string RankXP = "RankXP";
    public const string Rank = "Rank";

    /// <summary>
    /// The server sets a player's statistics after a match: "Value" sets one, "Delta" adds to it. The names
    /// earlier servers posted are taken under the names the game reads. XP added by a delta also moves
    /// "RankXP" and "Rank" along the title data's "RankToXP", in the same transaction, unless the call sets
    /// either itself; a missing or malformed table is logged and leaves the rank where it is.
    /// </summary>
    public static JsonObject UpdateStatistics(BackendCall call)
    {
        var accountId = ExistingAccount(call);
        if (call.Body["Statistics"] is not JsonArray list)
            throw ServiceError.InvalidParams("\"Statistics\" must be an array.").ToException();
        var updates = new List<(string Name, long? Value, long? Delta)>();
        foreach (var entry in list)
        {
            if (entry is not JsonObject statistic)
                throw ServiceError.InvalidParams("Each statistic must be an object.").ToException();
            var name = statistic.RequiredText("StatisticName", MaxKeyLength);
            var value = statistic.Integer("Value");
            var delta = statistic.Integer("Delta");
            if (value is null == delta is null)
                throw ServiceError.InvalidParams($"The statistic \"{name}\" needs \"Value\" or \"Delta\", not both.").ToException();
            updates.Add((LegacyStatisticNames.GetValueOrDefault(name, name), value, delta));
        }

        call.Services.GetRequiredService<PlayerDataStore>().UpdateStatistics(accountId, updates, RankFollower(call, updates));
        return [];
    }

    // What "RankXP" and "Rank" become once the call's XP is added, or null when the call adds none or sets them itself.
    private static Func<IReadOnlyDictionary<string, long>, IEnumerable<(string Name, long Value)>>? RankFollower(
        BackendCall call, IReadOnlyList<(string Name, long? Value, long? Delta)> updates)
    {
        if (updates.Any(u => u.Name is RankXP or Rank) || !updates.Any(u => u.Name == XP && u.Delta is not null))
            return null;
        long earned = updates.Where(u => u.Name == XP).Sum(u => u.Delta ?? 0);
        var log = call.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Backend");
        var titleData = call.Services.GetRequiredService<GameDataStore>().TitleData([RankTable.TitleDataKey]);
        var table = RankTable.Parse(titleData.GetValueOrDefault(RankTable.TitleDataKey), problem => log.LogWarning("{Problem}", problem));
        return before =>
        {
            long rank = before.GetValueOrDefault(Rank, 1);
            long rankXp = before.GetValueOrDefault(RankXP, 0);
            var (newRank, newRankXp) = table?.Advance(rank, rankXp, earned) ?? (Math.Max(rank, 1), Math.Max(0, rankXp + earned));
            return [(RankXP, newRankXp), (Rank, newRank)];
        };
    }

    public static JsonObject Time(BackendCall call) =>
        new() { ["Time"] = AccountOperations.Iso(call.Services.GetRequiredService<TimeProvider>().GetUtcNow()) };

    // The account a player's call names when it is not the player's own; null otherwise.
    private static string? OtherPlayer(BackendCall call) =>
        call.Caller.IsPlayer && call.Body.Text("PlayFabId") is { Length: > 0 } named && named != call.Caller.AccountId ? named : null;

    private static string ExistingAccount(BackendCall call)
    {
        var accountId = call.Caller.AccountFor(call.Body.Text("PlayFabId"));
        return call.Services.GetRequiredService<AccountStore>().Find(accountId) is null
            ? throw ServiceError.AccountNotFound("No such player.").ToException()
            : accountId;
    }

    private static string Shorten(string key) => key.Length <= MaxKeyLength ? key : key[..MaxKeyLength] + "…";
}
