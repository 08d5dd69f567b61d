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

    /// <summary>The server sets a player's statistics after a match: "Value" sets one, "Delta" adds to it.</summary>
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
            updates.Add((name, value, delta));
        }

        call.Services.GetRequiredService<PlayerDataStore>().UpdateStatistics(accountId, updates);
        return [];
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
